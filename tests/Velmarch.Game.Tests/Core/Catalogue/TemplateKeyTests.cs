/*
 * Pins the format TemplateKey.IsWellFormed accepts: at least two parts joined by single slashes,
 * each made of lower-case words or digits joined by single hyphens.
 */
using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Tests.Core.Catalogue;

public sealed class TemplateKeyTests
{
    /// <summary>
    /// Null and empty keys must give false, not throw. "building/iron--ore" fails because the
    /// doubled hyphen leaves an empty word.
    /// </summary>
    [Theory]
    [InlineData("building/miner", true)]
    [InlineData("mapobject/tree-1", true)]
    [InlineData("hologram/item/iron-ore", true)]
    [InlineData("miner", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("building/", false)]
    [InlineData("/miner", false)]
    [InlineData("building//miner", false)]
    [InlineData("building/Miner", false)]
    [InlineData("building/iron ore", false)]
    [InlineData("building/-miner", false)]
    [InlineData("building/miner-", false)]
    [InlineData("building/iron--ore", false)]
    [InlineData("building/miner_2", false)]
    public void KeysAreLowerCaseWordsJoinedBySlashes(string? key, bool wellFormed) => Assert.Equal(wellFormed, TemplateKey.IsWellFormed(key));
}
