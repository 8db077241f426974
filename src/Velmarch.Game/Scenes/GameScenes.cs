using Velmarch.Platform.Scene;

namespace Velmarch.Game.Scenes;

/// <summary>The game's three scenes by index: 0 start, 1 "Menu", 2 the game.</summary>
public static class GameScenes
{
    public const int Start = 0;
    public const int Menu = 1;
    public const int Game = 2;

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Start, "Start", StartScene.Build);
        runtime.Scenes.Register(Menu, "Menu", MenuScene.Build);
        runtime.Scenes.Register(Game, "Game", GameScene.Build);
    }
}
