namespace Velmarch.Game.Core.Catalogue;

/// <summary>The unlock flag of one research as the world file stores it.</summary>
public sealed class SaveLoadResearch
{
    /// <summary>Position of the research in the catalogue.</summary>
    public int id;
    public bool unlocked;
}
