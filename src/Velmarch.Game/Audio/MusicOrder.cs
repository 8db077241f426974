namespace Velmarch.Game.Audio;

/// <summary>How the music player picks the next piece.</summary>
public enum MusicOrder
{
    /// <summary>The pieces in list order, starting over after the last.</summary>
#pragma warning disable CA1707, IDE1006 // The name is the game's own.
    next = 0,
#pragma warning restore CA1707, IDE1006

    /// <summary>Any piece, chosen evenly each time (one may come twice in a row).</summary>
    Random = 1,
}
