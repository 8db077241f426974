namespace Velmarch.Game.Persistence;

/// <summary>One planet: the working values of each of its map object kinds, and its sector map row by row.</summary>
public sealed class SaveLoadPlanets
{
    public List<SaveLoadMapObjectGenerationValues> objectGenerationValues = new();
    public List<SaveLoadMapSector> sectorMapList = new();
}
