/*
 * Turns layer names into numbers and masks once, when the type is first initialised, so placement
 * checks and drawing code need no lookup by name. Masks choose what a ray or overlap box can meet,
 * tags tell apart what was met, and layer numbers are assigned to objects.
 */
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>Layer numbers, tags and masks the buildings use, looked up once.</summary>
public static class BuildingLayers
{
    public static readonly int Default = Layers.Of("Default");
    public static readonly int Ground = Layers.Of("Ground");
    public static readonly int UnderGround = Layers.Of("UnderGround");
    public static readonly int Tree = Layers.Of("Tree");
    public static readonly int Building = Layers.Of("Building");
    public static readonly int Wall = Layers.Of("Wall");
    public static readonly int BuildingNeedElectricity = Layers.Of("BuildingNeedElectricity");
    public static readonly int Fluid = Layers.Of("Fluid");
    public static readonly int UnderGroundWall = Layers.Of("UnderGroundWall");
    public static readonly int Pillar = Layers.Of("Pillar");
    public static readonly int Generator = Layers.Of("Generator");
    public static readonly int ElectricPole = Layers.Of("ElectricPole");
    /// <summary>
    /// BuildingMain.ChangeLayer picks between the two model layers, and likewise the two mini-map
    /// ones, by the level the building stands on.
    /// </summary>
    public static readonly int ModelOnGround = Layers.Of("ModelOnGround");
    public static readonly int ModelOnUnderGround = Layers.Of("ModelOnUnderGround");
    public static readonly int MinimapIcon = Layers.Of("MinimapIcon");
    public static readonly int MinimapIconUnderGround = Layers.Of("MinimapIconUnderGround");
    public static readonly int HologramItem = Layers.Of("HologramItem");
    public static readonly int HologramItemUnder = Layers.Of("HologramItemUnder");

    public const string GroundTag = "Ground";
    public const string UnderGroundTag = "UnderGround";
    /// <summary>
    /// Marks the parts whose layer ChangeLayer may switch; objects with other tags keep theirs.
    /// </summary>
    public const string ModelTag = "Layer/Model";
    public const string MinimapIconTag = "Layer/MinimapIcon";
    public const string GeneratorTag = "Generator";
    public const string WindTurbineTag = "WindTurbine";

    /// <summary>
    /// Covers both levels, so a probe hits either and the tag of the hit then decides whether the
    /// building may stand there.
    /// </summary>
    public static readonly int GroundMask = Layers.Mask("Ground", "UnderGround");
    /// <summary>
    /// Ground is left out, so a footprint box touching the floor is not counted as blocked.
    /// </summary>
    public static readonly int CollisionMask = Layers.Mask("Tree", "Building", "Wall", "BuildingNeedElectricity", "Fluid", "UnderGroundWall");
    public static readonly int PillarMask = Layers.Mask("Pillar");
    public static readonly int BuildingMask = Layers.Mask("Building");
    public static readonly int GeneratorMask = Layers.Mask("Generator");

    /// <summary>Conveyor and pipe segments answer the neighbour rays on this layer, which nothing else of a building uses.</summary>
    public static readonly int SegmentLayer = Layers.Of("Default");
    /// <summary>
    /// Must stay below SegmentLayer, since static fields are initialised in the order they are
    /// written.
    /// </summary>
    public static readonly int SegmentMask = Layers.MaskOf(SegmentLayer);
}
