/*
 * Pins the layer table that other code addresses both by name and by number: names must map to
 * fixed numbers and back, a repeated GameLayers.Register() must leave the table as it was, and the
 * layer constants must agree with it.
 */
using Velmarch.Game.Buildings;
using Velmarch.Game.Core;
using Velmarch.Game.World;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Core;

public sealed class GameLayersTests
{
    [Theory]
    // Numbers saves and camera masks rely on: the table's order must never move.
    [InlineData("Ground", 4)]
    [InlineData("Building", 7)]
    [InlineData("BuildingNeedElectricity", 9)]
    [InlineData("ModelOnGround", 16)]
    [InlineData("ModelBoth", 28)]
    public void GameNamesAreRegisteredAtTheirNumbers(string name, int number)
    {
        Assert.Equal(number, Layers.Of(name));
        Assert.Equal(name, Layers.LayerToName(number));
    }

    [Fact]
    public void RegisteringAgainChangesNothingAndUnknownNamesAreRefused()
    {
        var count = Layers.Count;
        GameLayers.Register();
        Assert.Equal(count, Layers.Count);
        Assert.Equal(BuildingLayers.Building, Layers.Of("Building"));
        Assert.Equal(WorldLayers.ModelOnUnderGround, Layers.Of("ModelOnUnderGround"));

        // The second name is misspelt on purpose: a mask must refuse an unknown layer and quote
        // it, not quietly leave it out.
        var refused = Assert.Throws<ArgumentException>(() => Layers.Mask("Building", "Bulding"));
        Assert.Contains("\"Bulding\"", refused.Message, StringComparison.Ordinal);
    }
}
