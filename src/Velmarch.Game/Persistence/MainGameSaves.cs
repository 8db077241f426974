namespace Velmarch.Game.Persistence;

/// <summary>What the menu shows of one slot without opening its world file.</summary>
public sealed class MainGameSaves
{
    public bool saveExists;
    public string dateSaved = "";
    public double timePlayed;
    public bool isSandbox;
}
