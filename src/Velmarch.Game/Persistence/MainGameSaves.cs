namespace Velmarch.Game.Persistence;

/// <summary>What the menu shows of one slot without opening its world file.</summary>
public sealed class MainGameSaves
{
    public bool saveExists;
    public string dateSaved = "";
    public double timePlayed;
    public bool isSandbox;

    /// <summary>Seed of the slot's world; -1 where an older index did not record it.</summary>
    public int seed = -1;
}
