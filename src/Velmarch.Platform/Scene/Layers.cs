namespace Velmarch.Platform.Scene;

/// <summary>
/// The one fixed table of layer names. Layer numbers index this table; masks are bit sets over it.
/// The order is fixed because colliders, renderers and camera masks all refer to it by number.
/// </summary>
public static class Layers
{
    private static readonly string[] Names =
    [
        "Default",
        "TransparentFX",
        "Ignore Raycast",
        "UI",
        "Ground",
        "UnderGround",
        "Tree",
        "Building",
        "Wall",
        "BuildingNeedElectricity",
        "Fluid",
        "Ore",
        "UnderGroundWall",
        "Pillar",
        "Generator",
        "ElectricPole",
        "ModelOnGround",
        "ModelOnUnderGround",
        "MinimapIcon",
        "MinimapIconUnderGround",
        "HologramItem",
        "HologramItemUnder",
        "Grid",
        "GridUnderGround",
        "PillarUnder",
        "Water",
        "Effects",
        "Conveyor",
        "ModelBoth",
    ];

    public const int Default = 0;

    /// <summary>Mask with every layer set.</summary>
    public const int Everything = -1;

    public static int Count => Names.Length;

    /// <summary>The layer number of a name, or -1 when the table has no such layer.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The layer number of a name; throws for a name outside the table, which is a programming error.</summary>
    public static int Of(string name)
    {
        var layer = NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"Unknown layer \"{name}\".", nameof(name));
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : string.Empty;

    /// <summary>A mask of the named layers; unknown names are an error.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            mask |= 1 << Of(name);
        }
        return mask;
    }

    public static int MaskOf(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
