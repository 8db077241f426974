using System.Text.Json.Serialization;

namespace Velmarch.Game.Core.Catalogue;

/// <summary>
/// One kind of scattered map object of a planet. <see cref="noise"/>, <see cref="frequency"/> and
/// <see cref="density"/> are working values: the world settings and saves overwrite them.
/// </summary>
public sealed class ObjectGeneration
{
    public int nameId = -1;
    public TypeOfMapObject typeOfMapObject;

    /// <summary>Template keys; one is chosen for each placed object.</summary>
    public List<string> templates = new();
    public int gameVersion;

    /// <summary>Noise value a cell must exceed to receive this kind.</summary>
    public float noise;

    /// <summary>Divisor of the cell coordinates: larger values give larger patches.</summary>
    public float frequency = 1f;

    /// <summary>A cell above the threshold receives the kind with chance 1 in density.</summary>
    public int density = 1;
    public float minNoise;
    public float maxNoise = 1f;
    public float minFrequency = 1f;
    public float maxFrequency = 1f;
    public float minDensity = 1f;
    public float maxDensity = 1f;
    public bool useNoise;
    public bool useFrequency;
    public bool useDensity;

    /// <summary>Item of an ore deposit kind.</summary>
    public int oreID = -1;

    /// <summary>Fluid of a fluid deposit kind.</summary>
    public int fluidID = -1;
    public bool isInTutorial;

    /// <summary>The kind whose noise map also drives the ground texture.</summary>
    public bool isDefault;

    /// <summary>Offset of the noise field, drawn at every world start.</summary>
    [JsonIgnore]
    public int seed;

    /// <summary>Noise values of the parcel being generated.</summary>
    [JsonIgnore]
    public float[,]? noiseMap;

    public ObjectGeneration Clone()
    {
        var copy = (ObjectGeneration)MemberwiseClone();
        copy.templates = new List<string>(templates);
        copy.noiseMap = noiseMap is null ? null : (float[,])noiseMap.Clone();
        return copy;
    }
}
