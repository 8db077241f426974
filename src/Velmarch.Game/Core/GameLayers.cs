using System.Runtime.CompilerServices;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core;

/// <summary>
/// The game's layer names, registered into the engine's layer table when the game's code is first
/// loaded. The order is part of the save format and of every camera mask: append, never reorder.
/// </summary>
public static class GameLayers
{
    /// <summary>The names after the engine's "Default", in layer order (layer 1 onwards).</summary>
    public static readonly IReadOnlyList<string> Names =
    [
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

    /// <summary>
    /// Registers every game layer; safe to call again. Throws when the table already holds other names
    /// at these numbers, since masks and saves would then mean different layers.
    /// </summary>
    public static void Register()
    {
        for (var i = 0; i < Names.Count; i++)
        {
            var layer = Layers.Register(Names[i]);
            if (layer != i + 1)
            {
                throw new InvalidOperationException($"Layer \"{Names[i]}\" is number {layer}, but the game needs it as number {i + 1}.");
            }
        }
    }

    // Every entry into the game's code (the program, tools, tests) finds the layer names in place.
#pragma warning disable CA2255 // The game assembly owns these names; registering them as it loads is the point.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
