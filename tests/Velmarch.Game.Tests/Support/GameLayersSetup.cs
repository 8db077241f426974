using System.Runtime.CompilerServices;
using Velmarch.Game.Core;

namespace Velmarch.Game.Tests.Support;

/// <summary>Tests that name a layer before touching any game type still find the game's names, as the program does.</summary>
internal static class GameLayersSetup
{
#pragma warning disable CA2255 // Test set-up: runs once before the first test.
    [ModuleInitializer]
    internal static void Register() => GameLayers.Register();
#pragma warning restore CA2255
}
