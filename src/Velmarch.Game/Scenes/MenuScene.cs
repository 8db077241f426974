using System.Collections;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Menu;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Scenes;

/// <summary>The main menu scene: the menu with its panels, and the dialog service above them.</summary>
public static class MenuScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Scene.Lighting.SkyColor = new Color(0.06f, 0.07f, 0.09f);
        new SceneObject(nameof(Menu)).AddComponent<Menu>();
        new SceneObject(nameof(SaveLoadData)).AddComponent<SaveLoadData>();
        UICloud.Create();
        UIEmail.Create();
        UIMessageBox.Create();
        ShellSetup.CreateShared();
        context.ReportProgress(1f);
        yield break;
    }
}
