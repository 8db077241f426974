using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>One fluid slot of a building, tied to one of the building's own pipe segments.</summary>
public sealed class FluidBuildingStorage
{
    /// <summary>Fluid id; -1 while the slot is not configured.</summary>
    public int ID = -1;
    public Color color = Color.White;
    public float fluidAmount;
    public float fluidStackSize;
    public IPipePort? inputPipe;
    public IPipePort? outputPipe;
    public SceneObject? hologramPos;

    /// <summary>The slot survives a reset of the storage unchanged.</summary>
    public bool keepValues;
}
