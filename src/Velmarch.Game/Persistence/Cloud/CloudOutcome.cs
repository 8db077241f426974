namespace Velmarch.Game.Persistence.Cloud;

public enum CloudOutcome
{
    Done,

    /// <summary>The server cannot be reached, or the folder is missing: the player is "without internet".</summary>
    Unreachable,

    Failed,
}
