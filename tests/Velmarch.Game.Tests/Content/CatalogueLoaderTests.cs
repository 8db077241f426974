/*
 * Checks that the content loader refuses damaged content with a message that helps to find the
 * damage, and that it accepts files with a byte order mark. Each loading test works on its own
 * ContentFixture, a temporary copy of the shipped content, which it changes on disk before calling
 * Load, so the shipped files stay untouched. BrokenContent supplies the damage and the expected
 * message parts to one theory; a separate test puts several faults in one file. The last test
 * covers the search for the content folder and builds its own directory tree instead.
 */
using System.Text.Json.Nodes;
using Velmarch.Game.Content;

namespace Velmarch.Game.Tests.Content;

public sealed class CatalogueLoaderTests
{
    /// <summary>
    /// Each row holds a case name, an edit to the fixture's files and the fragments that must all
    /// appear in the error message. The indexes point into the shipped catalogue, so reordering it
    /// can break rows: recipe 0 must have one item input for the added one to give "needs 2 item",
    /// recipe 24 two fluid inputs to give 3, and research 5 must lead back to research 1 for the
    /// circle to close. English is language 0 and Polish language 1, so moving Polish to 0 collides
    /// and moving it to 2 leaves 1 without a file. The device row needs a system that has
    /// /dev/zero.
    /// </summary>
    public static TheoryData<string, Action<ContentFixture>, string[]> BrokenContent() => new()
    {
        { "JSON syntax error", f => File.WriteAllText(f.CataloguePath, "{ \"item\": [ }"), new[] { "catalogue.json", "line 1" } },
        { "catalogue missing", f => File.Delete(f.CataloguePath), new[] { "catalogue.json", "is missing" } },
        { "locales missing", f => Directory.Delete(Path.GetDirectoryName(f.LocalePath("en.json"))!, true), new[] { "locales", "language 0 is required" } },
        { "wrong value type", f => f.Edit(f.CataloguePath, c => c["item"]![0]!["price"] = "cheap"), new[] { "catalogue.json", "$.item[0].price" } },
        { "list given as null", f => f.Edit(f.CataloguePath, c => c["buildingRecipes"] = null), new[] { "catalogue.json", "buildingRecipes" } },
        { "entry given as null", f => f.Edit(f.CataloguePath, c => c["buildingCategories"]![1]!["building"]![0] = null), new[] { "buildingCategories[1].building[0]", "is null" } },
        { "text given as null", f => f.Edit(f.LocalePath("pl.json"), l => l["texts"]!["80"] = null), new[] { "pl.json", "texts[\"80\"]", "not null" } },
        { "unknown field", f => f.Edit(f.CataloguePath, c => c["item"]![0]!["prize"] = 3), new[] { "catalogue.json", "prize" } },
        { "unknown enumeration name", f => f.Edit(f.CataloguePath, c => c["buildingRecipes"]![0]!["typeOfRecipe"] = "Oven"), new[] { "$.buildingRecipes[0].typeOfRecipe" } },
        { "recipe names no item", f => f.Edit(f.CataloguePath, c => c["buildingRecipes"]![0]!["itemInput"]![0]!["itemID"] = 999), new[] { "buildingRecipes[0]", "item 999" } },
        { "recipe too big for its building", f => f.Edit(f.CataloguePath, c => c["buildingRecipes"]![0]!["itemInput"]!.AsArray().Add(JsonNode.Parse("{\"itemID\":1,\"itemAmount\":1}"))), new[] { "buildingRecipes[0]", "needs 2 item" } },
        { "fluid recipe too big for its building", f => f.Edit(f.CataloguePath, c => c["buildingRecipes"]![24]!["fluidInput"]!.AsArray().Add(JsonNode.Parse("{\"fluidID\":1,\"fluidAmount\":1}"))), new[] { "buildingRecipes[24]", "needs 0 item and 3 fluid" } },
        { "item names no research", f => f.Edit(f.CataloguePath, c => c["item"]![0]!["researchId"] = 20), new[] { "item[0]", "researchId 20" } },
        { "prerequisite out of range", f => f.Edit(f.CataloguePath, c => c["researches"]![3]!["researchesId"] = new JsonArray(77)), new[] { "researches[3]", "research 77" } },
        { "research cycle", f => f.Edit(f.CataloguePath, c => c["researches"]![1]!["researchesId"] = new JsonArray(5)), new[] { "researches[", "circle" } },
        { "production category out of order", f => f.Edit(f.CataloguePath, SwapFirstTwoProductionBuildings), new[] { "buildingCategories[2]", "kind order" } },
        { "rocket fuel missing", f => f.Edit(f.CataloguePath, c => c["fluid"]!.AsArray().RemoveAt(4)), new[] { "fluid 4 is the rocket fuel" } },
        { "malformed template key", f => f.Edit(f.CataloguePath, c => c["item"]![0]!["objectItem"] = "Item/Iron Ore"), new[] { "item[0]", "objectItem \"Item/Iron Ore\"" } },
        { "deposit names no item", f => f.Edit(f.CataloguePath, c => c["planets"]![0]!["objectGenerations"]![3]!["oreID"] = 99), new[] { "planets[0].objectGenerations[3]", "oreID 99" } },
        { "zero noise frequency", f => f.Edit(f.CataloguePath, c => c["planets"]![0]!["objectGenerations"]![0]!["frequency"] = 0), new[] { "planets[0].objectGenerations[0]", "frequency 0" } },
        { "name text missing", f => f.Edit(f.CataloguePath, c => c["item"]![0]!["nameId"] = 9999), new[] { "item[0]", "nameId 9999" } },
        { "cited text missing", f => f.Edit(f.LocalePath("en.json"), l => l["texts"]!.AsObject().Remove("87")), new[] { "en.json", "texts[\"87\"]", "cites" } },
        { "translated format broken", f => f.Edit(f.LocalePath("pl.json"), l => l["texts"]!["88"] = "Brakuje {1} €."), new[] { "pl.json", "texts[\"88\"]", "placeholder {0}" } },
        { "text id not a number", f => f.Edit(f.LocalePath("pl.json"), l => l["texts"]!["eighty"] = "x"), new[] { "pl.json", "texts[\"eighty\"]" } },
        { "language index used twice", f => f.Edit(f.LocalePath("pl.json"), l => l["language"] = 0), new[] { "index 0 is already used" } },
        { "language index leaves a gap", f => f.Edit(f.LocalePath("pl.json"), l => l["language"] = 2), new[] { "pl.json", "language 1 has no file" } },
        // Read as it stands, a device would never end and a pipe would wait for a writer for ever.
        { "catalogue is a device", f => { File.Delete(f.CataloguePath); File.CreateSymbolicLink(f.CataloguePath, "/dev/zero"); }, new[] { "catalogue.json", "is not a regular file" } },
    };

    [Fact]
    public void ContentFilesSavedWithAByteOrderMarkLoad()
    {
        using var fixture = new ContentFixture();
        // The catalogue and one locale both get the mark, so the test covers reading either sort
        // of file.
        foreach (var path in new[] { fixture.CataloguePath, fixture.LocalePath("en.json") })
        {
            // The file is read in full while the new array is built, before WriteAllBytes opens
            // the same path for writing.
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);
        }
        // Two is the number of shipped locale files, so the marked one must have been counted
        // along with the unmarked one.
        Assert.Equal(2, fixture.Load().LanguageCount);
    }

    /// <summary>
    /// One fixture per row keeps the damage of one case out of the next. The case name has no part
    /// in the check itself and only labels the failure text.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void BrokenContentIsRefusedWithAMessageNamingFileEntryAndProblem(string caseName, Action<ContentFixture> breakIt, string[] expected)
    {
        using var fixture = new ContentFixture();
        breakIt(fixture);

        // Assert.Throws accepts this exact exception type only, so a JSON or file error that
        // escaped the loader unwrapped would fail the test.
        var error = Assert.Throws<ContentLoadException>(fixture.Load);

        Assert.NotEmpty(error.Problems);
        foreach (var part in expected)
        {
            // The comparison is ordinal, so the fragments must match in case and punctuation. The
            // full message is printed on failure, because a fragment alone would not show what was
            // reported instead.
            Assert.True(error.Message.Contains(part, StringComparison.Ordinal), $"{caseName}: expected \"{part}\" in:\n{error.Message}");
        }
    }

    /// <summary>
    /// The three edits keep the file readable and the value types right, so the faults lie in the
    /// values alone. They sit in two lists and three entries, which shows that checking goes on
    /// after the first problem.
    /// </summary>
    [Fact]
    public void EveryProblemOfAFileIsReportedAtOnce()
    {
        using var fixture = new ContentFixture();
        fixture.Edit(fixture.CataloguePath, c =>
        {
            c["item"]![0]!["researchId"] = 50;
            c["item"]![1]!["stackSizeStorage"] = 0;
            c["researches"]![2]!["price"] = -5;
        });

        var error = Assert.Throws<ContentLoadException>(fixture.Load);

        // The exact count also rules out duplicates and follow-on problems: three faults must give
        // three reports. The checks below then look for each by entry, without relying on their
        // order.
        Assert.Equal(3, error.Problems.Count);
        Assert.Contains(error.Problems, p => p.Entry == "item[0]" && p.Problem.Contains("researchId 50", StringComparison.Ordinal));
        Assert.Contains(error.Problems, p => p.Entry == "item[1]" && p.Problem.Contains("stackSizeStorage 0", StringComparison.Ordinal));
        Assert.Contains(error.Problems, p => p.Entry == "researches[2]" && p.Problem.Contains("price -5", StringComparison.Ordinal));
        Assert.All(error.Problems, p => Assert.EndsWith("catalogue.json", p.File, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a root with the content folder directly inside it, then searches once from three
    /// levels further down and once from the root. Both searches must return the same full path.
    /// </summary>
    [Fact]
    public void ContentFolderIsFoundFromTheFolderItselfAndFromAnyFolderBelowIt()
    {
        var root = Directory.CreateTempSubdirectory("velmarch-root-");
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(root.FullName, ContentFolder.FolderName));
            // An empty JSON object is enough here, since the search must succeed without a
            // catalogue that could be loaded.
            File.WriteAllText(Path.Combine(content.FullName, CatalogueLoader.CatalogueFileName), "{}");
            var below = Directory.CreateDirectory(Path.Combine(root.FullName, "bin", "Debug", "net10.0"));

            Assert.Equal(content.FullName, ContentFolder.Find(below.FullName));
            Assert.Equal(content.FullName, ContentFolder.Find(root.FullName));
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary tree does not stay on disk.
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Puts two otherwise intact buildings in the wrong order, so the order of kinds is the one
    /// rule the edit breaks.
    /// </summary>
    private static void SwapFirstTwoProductionBuildings(JsonNode catalogue)
    {
        var list = catalogue["buildingCategories"]![2]!["building"]!.AsArray();
        // A JsonNode can have only one parent, and assigning one that is still attached throws, so
        // copies are moved instead. The first entry has to be copied before it is overwritten:
        // from [A, B] the list becomes [B, B] and then [B, A].
        var first = list[0]!.DeepClone();
        list[0] = list[1]!.DeepClone();
        list[1] = first;
    }
}
