namespace Velmarch.Game.Persistence;

/// <summary>Why a world file could not be loaded.</summary>
public enum LoadProblemKind
{
    None = 0,
    Missing = 1,
    Empty = 2,
    TooLarge = 3,

    /// <summary>The file exists but the system refused to read it.</summary>
    Unreadable = 4,

    /// <summary>Not JSON, truncated, or a value of the wrong type.</summary>
    Damaged = 5,

    /// <summary>Well-formed, but its ids or sizes do not fit this catalogue.</summary>
    DoesNotFit = 6,

    /// <summary>Read and checked, yet the world could not be rebuilt from it.</summary>
    RebuildFailed = 7,

    /// <summary>JSON, but not the outline of a world: a section missing, given twice or of the wrong kind, or bytes that are not UTF-8.</summary>
    Incomplete = 8,
}
