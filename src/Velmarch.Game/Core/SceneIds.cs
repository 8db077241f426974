namespace Velmarch.Game.Core;

/// <summary>The game's three scenes by index, for any code that changes scene: 0 start, 1 "Menu", 2 the game.</summary>
public static class SceneIds
{
    public const int Start = 0;
    public const int Menu = 1;
    public const int Game = 2;
}
