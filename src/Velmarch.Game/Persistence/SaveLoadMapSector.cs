namespace Velmarch.Game.Persistence;

/// <summary>Row a of a sector map: entry b is cell (a, b), 0 locked, 1 owned, 2 purchasable.</summary>
public sealed class SaveLoadMapSector
{
    public List<int> valueList = new();
}
