namespace Velmarch.Game.Ui.Research;

/// <summary>Where a research stands for the player, which decides its colour and its place in the list.</summary>
public enum ResearchState
{
    /// <summary>Bought.</summary>
    Unlocked = 0,

    /// <summary>Not bought, every prerequisite bought (or none needed).</summary>
    Available = 1,

    /// <summary>Not bought, some prerequisite still missing.</summary>
    Locked = 2,
}
