namespace Velmarch.Game.Persistence;

/// <summary>
/// World settings and per-planet map state. The two top-level lists belong to the older single-planet
/// layout: they are read (and converted) but always written empty.
/// </summary>
public sealed class SaveLoadMapSettings
{
    public int seed;
    public bool isSandbox;
    public List<SaveLoadMapObjectGenerationValues> objectGenerationValues = new();
    public List<SaveLoadMapSector> sectorMapList = new();
    public List<SaveLoadPlanets> planets = new();
}
