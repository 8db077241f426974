/*
 * Builds a scene holding one loader component, whose Start, not Build itself, requests the menu
 * scene.
 */
using System.Collections;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Scenes;

/// <summary>The first scene: keeps the screen awake and opens the menu.</summary>
public static class StartScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        new SceneObject("Start").AddComponent<StartSceneLoader>();
        context.ReportProgress(1f);
        // Makes Build an iterator: nothing above runs until the caller first advances the returned
        // enumerator.
        yield break;
    }

    private sealed class StartSceneLoader : Component
    {
        public override void Start()
        {
            Runtime.KeepScreenAwake = true;
            Runtime.Scenes.LoadScene(GameScenes.Menu);
        }
    }
}
