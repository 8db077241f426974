/*
 * Checks that GameBoot.CheckTemplateKeys accepts the shipped catalogue and rejects one that names
 * a template nobody registered. Each bad case edits one key in a fixture's catalogue file, loads
 * it and expects a single problem that points to the edited entry.
 */
using System.Text.Json.Nodes;
using Velmarch.Game.Content;
using Velmarch.Game.Scenes;
using Velmarch.Game.Tests.Content;

namespace Velmarch.Game.Tests.Scenes;

public sealed class TemplateKeyCheckTests
{
    [Fact]
    public void ShippedContentNamesOnlyRegisteredTemplates() => GameBoot.CheckTemplateKeys(CatalogueLoader.LoadShipped());

    /// <summary>
    /// Each row holds the edit, the entry path expected in the error and a part of its message. A
    /// key at the top level has no entry path and is reported under "(catalogue)".
    /// </summary>
    public static TheoryData<Action<JsonNode>, string, string> UnknownKeys() => new()
    {
        { c => c["buildingCategories"]![0]!["building"]![0]!["buildingLvl0"] = "building/no-such-model", "buildingCategories[0].building[0]", "buildingLvl0 \"building/no-such-model\"" },
        { c => c["item"]![2]!["hologramItem"] = "item/ghost-of-nothing", "item[2]", "hologramItem \"item/ghost-of-nothing\"" },
        { c => c["planets"]![0]!["objectGenerations"]![0]!["templates"]![0] = "world/no-such-tree", "planets[0].objectGenerations[0]", "templates[0] \"world/no-such-tree\"" },
        { c => c["underGroundWall"] = "world/no-wall", "(catalogue)", "underGroundWall \"world/no-wall\"" },
    };

    [Theory]
    [MemberData(nameof(UnknownKeys))]
    public void AWellFormedButUnknownTemplateKeyStopsTheStartNamingItsEntry(Action<JsonNode> edit, string entry, string problem)
    {
        using var fixture = new ContentFixture();
        fixture.Edit(fixture.CataloguePath, edit);
        // Loading must succeed here: the keys are well formed, so the fault comes out in the
        // template check alone.
        var content = fixture.Load();

        var error = Assert.Throws<ContentLoadException>(() => GameBoot.CheckTemplateKeys(content));

        var only = Assert.Single(error.Problems);
        Assert.Equal(entry, only.Entry);
        Assert.Contains(problem, only.Problem, StringComparison.Ordinal);
        Assert.EndsWith("catalogue.json", only.File, StringComparison.Ordinal);
    }
}
