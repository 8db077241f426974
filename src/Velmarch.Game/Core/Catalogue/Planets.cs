using System.Numerics;

namespace Velmarch.Game.Core.Catalogue;

/// <summary>One planet; planet 0 is the first world.</summary>
public sealed class Planets
{
    public int nameId = -1;
    public int gameVersion;

    /// <summary>Icon key.</summary>
    public string image = "";

    /// <summary>The home planet: only its parcel grid takes its size from <see cref="mapSize"/>.</summary>
    public bool isMainPlanet;
    public bool hasUnderGround;

    /// <summary>Parcels per side of the home planet's grid.</summary>
    public int mapSize = 1;
    public Vector3 camOffset;

    /// <summary>Height bands of the ground colouring, in ascending height.</summary>
    public List<TerrainType> regions = new();
    public List<ObjectGeneration> objectGenerations = new();

    public Planets Clone()
    {
        var copy = (Planets)MemberwiseClone();
        copy.regions = new List<TerrainType>(regions.Count);
        foreach (var region in regions)
        {
            copy.regions.Add(region.Clone());
        }
        copy.objectGenerations = new List<ObjectGeneration>(objectGenerations.Count);
        foreach (var kind in objectGenerations)
        {
            copy.objectGenerations.Add(kind.Clone());
        }
        return copy;
    }
}
