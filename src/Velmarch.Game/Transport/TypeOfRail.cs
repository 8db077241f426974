namespace Velmarch.Game.Transport;

/// <summary>The kind of a rail piece, set by its template. Nothing in the game reads it yet.</summary>
public enum TypeOfRail
{
    None = 0,
    IRail = 1,
    LRail = 2,
    PlusRail = 3,
    StationIn = 4,
    StationOut = 5,
}
