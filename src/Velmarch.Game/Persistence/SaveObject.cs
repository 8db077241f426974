namespace Velmarch.Game.Persistence;

/// <summary>
/// The root of a world file. Field order is the key order of the file; every list is always written,
/// empty or not, and a key missing from a file keeps the default given here.
/// </summary>
public sealed class SaveObject
{
    public SaveLoadGameSettings gameSettings = new();
    public SaveLoadMapSettings mapSettings = new();
    public SaveLoadDatabase database = new();
    public List<SaveLoadBuilding> buildingList = new();
    public List<SaveLoadMapObject> mapObjectList = new();
}
