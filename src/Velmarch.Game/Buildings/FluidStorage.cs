using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>The stock of a fluid tank: one fluid, one pipe in and one out.</summary>
public sealed class FluidStorage
{
    public IPipePort? outputPipe;
    public IPipePort? inputPipe;
    public float fluidAmount;

    /// <summary>Capacity; 1 while no fluid is assigned.</summary>
    public float maxfluidStorage = 1f;
    public Color color = Color.White;
    public SceneObject? hologramPosInput;
    public SceneObject? hologramPosOutput;

    /// <summary>The visible fluid surface in the tank, shown only while a fluid is assigned.</summary>
    public SceneObject? fluidPlate;
}
