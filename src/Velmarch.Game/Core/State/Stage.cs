namespace Velmarch.Game.Core.State;

/// <summary>What the player is doing with buildings right now.</summary>
public enum Stage
{
    None = 0,
    Create = 1,
    Select = 2,
    Created = 3,
    DeleteOne = 4,
    DeleteMore = 5,
    InMiniMap = 6,
    Picking = 7,
}
