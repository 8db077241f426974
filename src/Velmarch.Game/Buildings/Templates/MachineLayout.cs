using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// What a machine template is made of: footprint, the two models, and its ports. Item inputs sit on
/// the back edge, fluid inputs on the left, item outputs on the front, fluid outputs on the right.
/// </summary>
internal sealed record MachineLayout(Vector3 Size, Mesh Body, Mesh Detail, Color Tint)
{
    public TypeOfStorage Storage { get; init; } = TypeOfStorage.building;
    public TypeOfRecipes Recipe { get; init; }
    public bool NeedElectricity { get; init; }
    public bool OnUnderGround { get; init; } = true;
    public int ItemInputs { get; init; }
    public int FluidInputs { get; init; }
    public int ItemOutputs { get; init; }
    public int FluidOutputs { get; init; }

    /// <summary>Kind of the item input ports.</summary>
    public Velmarch.Game.Transport.TypeOfConveyor InputKind { get; init; } = Velmarch.Game.Transport.TypeOfConveyor.Input;

    /// <summary>Fluid output ports on the front instead of the right (fluid rigs).</summary>
    public bool FluidOutputsInFront { get; init; }

    /// <summary>Chimney tops that smoke while the machine works.</summary>
    public Vector3[] Smoke { get; init; } = [];
    public Color SmokeColor { get; init; } = new(0.55f, 0.55f, 0.55f, 0.7f);
}
