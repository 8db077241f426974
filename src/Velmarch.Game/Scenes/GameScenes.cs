/*
 * Binds each scene index to a name and a build routine, so the menu can load the game by index
 * alone.
 */
using Velmarch.Game.Core;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Scenes;

/// <summary>The game's three scenes by index: 0 start, 1 "Menu", 2 the game.</summary>
public static class GameScenes
{
    public const int Start = SceneIds.Start;
    public const int Menu = SceneIds.Menu;
    public const int Game = SceneIds.Game;

    /// <summary>
    /// GameBoot.Install calls this last, after its other setup steps; the Build methods are passed
    /// as delegates, not called here.
    /// </summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Start, "Start", StartScene.Build);
        runtime.Scenes.Register(Menu, "Menu", MenuScene.Build);
        runtime.Scenes.Register(Game, "Game", GameScene.Build);
    }
}
