using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Core.Catalogue;

/// <summary>A height band of the ground colouring: a cell takes the first band whose height reaches its noise value.</summary>
public sealed class TerrainType
{
    public string name = "";
    public int gameVersion;
    public float height;
    public Color color = Color.White;

    /// <summary>Used where another map object occupies the cell.</summary>
    public Color oreColor = Color.White;

    public TerrainType Clone() => (TerrainType)MemberwiseClone();
}
