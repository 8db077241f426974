namespace Velmarch.Game.Persistence;

/// <summary>The slot index: one entry per save slot (slot n at index n) and one flag per level entry of the menu.</summary>
public sealed class GameData
{
    public string dateSaved = "";
    public List<MainGameSaves> mainGameSaves = new();
    public List<bool> levelGameSaves = new();
}
