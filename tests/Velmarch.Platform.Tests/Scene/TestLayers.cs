using System.Runtime.CompilerServices;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Scene;

/// <summary>The layer names these tests put objects on, registered before any test runs, as a game would at start-up.</summary>
internal static class TestLayers
{
    public static readonly string[] Names = ["Ground", "Tree", "Building", "Wall", "Ore", "ElectricPole", "Pillar", "Water"];

#pragma warning disable CA2255 // Test set-up: the table must hold these names before the first test asks for one.
    [ModuleInitializer]
    internal static void Register()
    {
        foreach (var name in Names)
        {
            Layers.Register(name);
        }
    }
#pragma warning restore CA2255
}
