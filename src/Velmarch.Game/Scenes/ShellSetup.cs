using Velmarch.Game.Audio;
using Velmarch.Game.Core;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Scenes;

/// <summary>
/// What every scene shares around the game itself: the music player with the interface sounds, the
/// developer's frame-rate label, and in the game scene the factory's own sounds.
/// </summary>
public static class ShellSetup
{
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameSceneParts.Building += static _ =>
        {
            CreateShared();
            var sounds = new SceneObject("Sounds");
            sounds.AddComponent<GameSounds>();
            sounds.AddComponent<MachineSounds>();
            new SceneObject(nameof(LongPressDetails)).AddComponent<LongPressDetails>();
        };
    }

    /// <summary>The music player and the frame-rate label, when they do not exist yet.</summary>
    public static void CreateShared()
    {
        MusicAudioSystem.Ensure();
        FPSDisplay.Ensure();
    }
}
