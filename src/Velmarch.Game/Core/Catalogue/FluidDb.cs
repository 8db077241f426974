using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Core.Catalogue;

/// <summary>A fluid kind. Fluid 4 is the rocket fuel burnt by cargo rockets and space buyers.</summary>
public sealed class FluidDb
{
    public int nameId = -1;
    public int gameVersion;
    public int researchId = -1;
    public bool itemForSale;
    public float price;

    /// <summary>Colour in pipes, storages and panels.</summary>
    public Color color = Color.White;

    /// <summary>Capacity of one storage slot holding this fluid.</summary>
    public float stackSizeStorage = 1f;
    public TypeOfFluidSize typeOfFluidSize = TypeOfFluidSize.Medium;
    public float temperature;

    /// <summary>Template key of the hologram above a storage slot set to this fluid.</summary>
    public string hologramItem = "";

    public FluidDb Clone() => (FluidDb)MemberwiseClone();
}
