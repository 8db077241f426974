namespace Velmarch.Game.Persistence;

/// <summary>
/// Worlds of the older single-planet layout kept planet 0's generation values and sector map at the top
/// of <see cref="SaveLoadMapSettings"/>. They become planet 0's entry. Only a world in that layout (no
/// planet entries, an old sector map present) is touched, so a current file can never lose its planets.
/// </summary>
public static class OldLayoutConversion
{
    /// <summary>Content version given to a converted world.</summary>
    public const int ConvertedGameVersion = 3;

    public static bool IsOldLayout(SaveObject save)
    {
        ArgumentNullException.ThrowIfNull(save);
        var map = save.mapSettings;
        return map is not null
            && (map.planets is null || map.planets.Count == 0)
            && map.sectorMapList is { Count: > 0 };
    }

    /// <summary>Moves the top-level values into one planet entry; returns false (and changes nothing) for any other layout.</summary>
    public static bool Convert(SaveObject save)
    {
        if (!IsOldLayout(save))
        {
            return false;
        }
        var map = save.mapSettings;
        var planet = new SaveLoadPlanets();
        foreach (var values in map.objectGenerationValues ?? new List<SaveLoadMapObjectGenerationValues>())
        {
            planet.objectGenerationValues.Add(values is null ? null! : new SaveLoadMapObjectGenerationValues
            {
                noise = values.noise,
                frequency = values.frequency,
                density = values.density,
            });
        }
        foreach (var row in map.sectorMapList)
        {
            planet.sectorMapList.Add(row is null ? null! : new SaveLoadMapSector { valueList = new List<int>(row.valueList ?? new List<int>()) });
        }
        map.planets = new List<SaveLoadPlanets> { planet };
        map.objectGenerationValues = new List<SaveLoadMapObjectGenerationValues>();
        map.sectorMapList = new List<SaveLoadMapSector>();
        return true;
    }
}
