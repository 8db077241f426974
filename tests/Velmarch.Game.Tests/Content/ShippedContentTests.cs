/*
 * Tests the shipped catalogue as data: amounts, planets, the building menu, production chains,
 * research order, the tutorial, early prices, template keys and translations. The asset is loaded
 * once and shared, while each test takes its own working copy through Catalogue(). Entries refer
 * to each other by list position, so an item, fluid, research or text id is an index, and a
 * negative research id means that none is needed. The research checks build on AncestorsOrSelf,
 * which collects prerequisites, and Reached, which asks whether one research implies another. A
 * failure here usually calls for a look at the content first, since many asserts pin exact
 * positions and keys.
 */
using Velmarch.Game.Content;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Tests.Content;

/// <summary>The content the game ships: complete, consistent and playable from the first minute.</summary>
public sealed class ShippedContentTests
{
    /// <summary>
    /// Lazy runs the loader at first use and keeps the result, so the files are read once for the
    /// whole class. If loading throws, the tests that use it fail with that same exception.
    /// </summary>
    private static readonly Lazy<CatalogueAsset> Shipped = new(CatalogueLoader.LoadShipped);

    private static Database Catalogue() => Shipped.Value.CreateWorkingCopy(new StoredSettings(null));

    [Fact]
    public void HoldsAFullGameWorthOfContent()
    {
        var db = Catalogue();

        Assert.True(db.item.Count >= 30, $"{db.item.Count} items");
        Assert.True(db.buildingRecipes.Count >= 30, $"{db.buildingRecipes.Count} recipes");
        Assert.Equal(20, db.researches.Count);
        // Pins the position as well as the name: fluids are cited by index, so inserting one
        // before index 4 would shift this entry and fail here.
        Assert.Equal("Rocket fuel", English(db, db.fluid[4].nameId));
        Assert.True(db.fluid.Count >= 4);
        Assert.All(db.buildingRecipes, r => Assert.InRange(r.time, 1f, 20f));

        // A set, so an ore that lies on both planets counts once.
        var depositItems = new HashSet<int>();
        foreach (var planet in db.planets)
        {
            foreach (var kind in planet.objectGenerations)
            {
                if (kind.typeOfMapObject == TypeOfMapObject.Ore)
                {
                    depositItems.Add(kind.oreID);
                }
            }
        }
        Assert.True(depositItems.Count >= 5, $"{depositItems.Count} items lie in deposits");
        Assert.Contains(db.item, i => i.typeOfBuyer == TypeOfBuyer.Robot);
        Assert.All(db.item, i => Assert.True(i.itemForSale, English(db, i.nameId)));
    }

    [Fact]
    public void PlanetZeroIsTheHomeWorldAndPlanetOneASmallerWorldWithoutUnderground()
    {
        var db = Catalogue();
        Assert.Equal(2, db.planets.Count);

        var home = db.planets[0];
        Assert.True(home.isMainPlanet);
        Assert.True(home.hasUnderGround);
        Assert.Equal(8, home.mapSize);
        // Runs over the enum itself, so a new TypeOfMapObject member fails here until the home
        // world has a kind of that type.
        foreach (var type in Enum.GetValues<TypeOfMapObject>())
        {
            Assert.Contains(home.objectGenerations, k => k.typeOfMapObject == type);
        }

        var second = db.planets[1];
        Assert.False(second.isMainPlanet);
        Assert.False(second.hasUnderGround);
        Assert.True(second.mapSize < home.mapSize);
        Assert.Contains(second.objectGenerations, k => k.typeOfMapObject == TypeOfMapObject.Ore);

        foreach (var planet in db.planets)
        {
            // Exactly one default kind per planet, the same state that ObjectGenerationSetDefault
            // leaves behind.
            Assert.Single(planet.objectGenerations, k => k.isDefault);
            Assert.True(planet.regions[^1].height >= 1f, "noise values near 1 must still fall in a band");
            foreach (var kind in planet.objectGenerations)
            {
                // The world settings' density slider runs mirrored; only a value at its middle survives an untouched confirm.
                if (kind.useDensity)
                {
                    // The mirrored value is max + min - density, which equals the density only at
                    // the middle. With 10 to 50, a density of 30 gives 50 + 10 - 30 = 30 and
                    // passes, while 20 would come back as 40. The casts drop fractions of the
                    // bounds before the sum.
                    Assert.Equal(kind.density, (int)kind.maxDensity + (int)kind.minDensity - kind.density);
                }
            }
        }
    }

    [Fact]
    public void EveryBuildingKindTheGameNeedsIsInTheMenu()
    {
        var db = Catalogue();
        var byKey = new Dictionary<string, Building>();
        foreach (var category in db.buildingCategories)
        {
            foreach (var building in category.building)
            {
                // Add throws on a key already present, so two menu entries sharing a level 0
                // template also fail here.
                byKey.Add(building.buildingLvl0, building);
            }
        }

        string[] expected =
        {
            "miner", "fluid-rig", "item-warehouse", "fluid-tank", "conveyor", "conveyor-ramp", "item-elevator", "pipe", "pipe-ramp",
            "rail", "item-buyer", "robot-buyer", "space-buyer", "generator", "wind-turbine", "electric-pole", "substation",
            "cargo-rocket-launch-pad",
        };
        foreach (var key in expected)
        {
            Assert.True(byKey.ContainsKey("building/" + key), key);
        }

        Assert.Equal((TypeOfBuild.Line, TypeOfBuilding.Conveyor), Shape(byKey["building/conveyor"]));
        Assert.Equal((TypeOfBuild.Line, TypeOfBuilding.Pipe), Shape(byKey["building/pipe"]));
        Assert.Equal((TypeOfBuild.Line, TypeOfBuilding.Rail), Shape(byKey["building/rail"]));
        Assert.True(byKey["building/item-elevator"].isConnectionBetweenGroundUnderground);
        Assert.True(byKey["building/cargo-rocket-launch-pad"].haveSecondary);
        Assert.Equal(BuildingButtons.Rocket, byKey["building/cargo-rocket-launch-pad"].buildingButtons);
        foreach (var buyer in new[] { "item-buyer", "robot-buyer", "space-buyer" })
        {
            Assert.Equal(BuildingButtons.Shop, byKey["building/" + buyer].buildingButtons);
        }

        // Production buildings are expected in the third category, in the order of the recipe
        // types. The next test but one and the pricing test also read index 2, so moving the
        // category breaks them too.
        var production = db.buildingCategories[2].building;
        Assert.Equal(8, production.Count);
        for (var k = 0; k < production.Count; k++)
        {
            // Position k must hold the recipe type with value k + 1: the first building has value
            // 1 and the eighth has value 8. Reordering either the menu or the enum breaks this.
            Assert.Equal((TypeOfRecipes)(k + 1), production[k].typeOfRecipe);
            Assert.Equal(BuildingButtons.Settings, production[k].buildingButtons);
            // A production building without a recipe of its type would have nothing to be set to.
            Assert.Contains(db.buildingRecipes, r => r.typeOfRecipe == production[k].typeOfRecipe);
        }
    }

    [Fact]
    public void EveryGoodCanBeObtainedAndEveryRecipeInputComesFromSomewhere()
    {
        var db = Catalogue();
        // Sources are gathered over both planets: what lies in ore deposits and what comes from
        // fluid deposits. Recipe outputs are added below as the second way to obtain something.
        var minedItems = new HashSet<int>();
        var pumpedFluids = new HashSet<int>();
        foreach (var kind in db.planets.SelectMany(p => p.objectGenerations))
        {
            if (kind.typeOfMapObject == TypeOfMapObject.Ore)
            {
                minedItems.Add(kind.oreID);
            }
            else if (kind.typeOfMapObject == TypeOfMapObject.Fluid)
            {
                pumpedFluids.Add(kind.fluidID);
            }
        }
        var madeItems = db.buildingRecipes.SelectMany(r => r.itemOutput).Select(s => s.itemID).ToHashSet();
        var madeFluids = db.buildingRecipes.SelectMany(r => r.fluidOutput).Select(s => s.fluidID).ToHashSet();

        // Going through the whole item list covers recipe inputs as well, because an input is an
        // index into the same list. The check looks one step back only: an output counts as
        // obtainable without asking about the inputs of its own recipe, and the order of unlocking
        // is left to the research test.
        for (var i = 0; i < db.item.Count; i++)
        {
            Assert.True(minedItems.Contains(i) || madeItems.Contains(i), $"nothing yields {English(db, db.item[i].nameId)}");
        }
        for (var f = 0; f < db.fluid.Count; f++)
        {
            Assert.True(pumpedFluids.Contains(f) || madeFluids.Contains(f), $"nothing yields {English(db, db.fluid[f].nameId)}");
        }
    }

    [Fact]
    public void ResearchUnlocksThingsOnlyOnceTheirBuildingAndInputsAreAvailable()
    {
        var db = Catalogue();
        var before = AncestorsOrSelf(db);
        // Maps each recipe type to the research that unlocks its building. ToDictionary throws if
        // two production buildings share a type, so the mapping is one to one.
        var productionResearch = db.buildingCategories[2].building.ToDictionary(b => b.typeOfRecipe, b => b.researchId);
        var fluidRigResearch = db.buildingCategories.SelectMany(c => c.building).Single(b => b.buildingLvl0 == "building/fluid-rig").researchId;
        var mined = db.planets.SelectMany(p => p.objectGenerations).Where(k => k.typeOfMapObject == TypeOfMapObject.Ore).Select(k => k.oreID).ToHashSet();

        // An item is ready at a research if it is mined, or if some recipe yielding it is unlocked
        // by that research or one of its prerequisites. If research 5 needs 3, a recipe of
        // research 3 makes its output ready at 5, but one of research 6 does not unless 5 also
        // needs 6. At a negative research only ores and recipes that need no research count.
        bool ItemReady(int item, int atResearch) =>
            mined.Contains(item) || db.buildingRecipes.Any(r => r.itemOutput.Any(o => o.itemID == item) && Reached(before, r.researchId, atResearch));
        // The && binds tighter than the ||, so there are two ways: a deposit holds the fluid and
        // the rig's research is reached, or a reached recipe puts it out. A deposit alone is not
        // enough.
        bool FluidReady(int fluid, int atResearch) =>
            db.planets.SelectMany(p => p.objectGenerations).Any(k => k.typeOfMapObject == TypeOfMapObject.Fluid && k.fluidID == fluid) && Reached(before, fluidRigResearch, atResearch)
            || db.buildingRecipes.Any(r => r.fluidOutput.Any(o => o.fluidID == fluid) && Reached(before, r.researchId, atResearch));

        foreach (var recipe in db.buildingRecipes)
        {
            var name = English(db, recipe.nameId);
            // A recipe may not unlock before the building that runs it. The lookup throws for a
            // recipe type without a production building, which fails the test as well.
            Assert.True(Reached(before, productionResearch[recipe.typeOfRecipe], recipe.researchId), $"{name} comes before its building");
            Assert.All(recipe.itemInput, s => Assert.True(ItemReady(s.itemID, recipe.researchId), $"{name}: {English(db, db.item[s.itemID].nameId)} is not available yet"));
            Assert.All(recipe.fluidInput, s => Assert.True(FluidReady(s.fluidID, recipe.researchId), $"{name}: {English(db, db.fluid[s.fluidID].nameId)} is not available yet"));
        }
        for (var i = 0; i < db.item.Count; i++)
        {
            // An item's research gates its sale, so by then the item must already be mined or have
            // a reachable recipe.
            Assert.True(ItemReady(i, db.item[i].researchId), $"{English(db, db.item[i].nameId)} is sellable before it can be made");
        }

        // Every research opens something: a building, a recipe or an item.
        for (var r = 0; r < db.researches.Count; r++)
        {
            // Research ids are list positions, so r is compared directly with the ids stored in
            // buildings, recipes and items.
            var gates = db.buildingCategories.SelectMany(c => c.building).Any(b => b.researchId == r)
                || db.buildingRecipes.Any(x => x.researchId == r)
                || db.item.Any(x => x.researchId == r);
            Assert.True(gates, $"{English(db, db.researches[r].nameId)} unlocks nothing");
        }
    }

    [Fact]
    public void TheTutorialCanClearWallsMineConveyProduceAndSell()
    {
        var db = Catalogue();

        // The tutorial counts the category buttons it shows, in screen order.
        var shown = db.buildingCategories.Select(c => c.building.Where(b => b.isInTutorial).ToList()).Where(l => l.Count > 0).ToList();
        Assert.True(shown.Count >= 5, $"{shown.Count} categories in the tutorial");

        Assert.Equal((TypeOfBuild.Line, TypeOfBuilding.Conveyor), Shape(shown[0][0]));
        Assert.True(shown[0][1].isConnectionBetweenGroundUnderground, "second conveyor entry links surface and underground");
        var production = shown[1][0];
        Assert.NotEqual(TypeOfRecipes.None, production.typeOfRecipe);
        Assert.Equal(BuildingButtons.Settings, production.buildingButtons);
        Assert.Equal("building/miner", shown[2][0].buildingLvl0);
        Assert.True(shown[2][0].onUnderGround);
        Assert.Equal("building/generator", shown[3][0].buildingLvl0);
        Assert.Equal(BuildingButtons.Shop, shown[4][0].buildingButtons);

        // The research bought in the tutorial is its first listed one: available, so without prerequisites.
        var research = db.researches.FindIndex(r => r.isInTutorial && r.researchesId.Count == 0);
        Assert.True(research >= 0);
        Assert.Equal(research, production.researchId);
        // The production building is the one exception, as its research is bought on the way. Any
        // other tutorial building behind a research would leave the player stuck.
        foreach (var building in shown.SelectMany(l => l).Where(b => b != production))
        {
            Assert.True(building.researchId < 0, $"{English(db, building.nameId)} would need a research the tutorial never buys");
        }

        // Assert.Single returns the one match, so the chain can be followed from here: one recipe
        // for the tutorial building, one tutorial ore that is its sole input, and one output. A
        // second tutorial recipe of this type would make the choice ambiguous and fails.
        var recipe = Assert.Single(db.buildingRecipes, r => r.isInTutorial && r.typeOfRecipe == production.typeOfRecipe);
        Assert.Equal(research, recipe.researchId);
        var ore = Assert.Single(db.planets[0].objectGenerations, k => k.isInTutorial && k.typeOfMapObject == TypeOfMapObject.Ore);
        Assert.Equal(ore.oreID, Assert.Single(recipe.itemInput).itemID);
        Assert.Contains(db.planets[0].objectGenerations, k => k.isInTutorial && k.isDefault);
        var sold = db.item[Assert.Single(recipe.itemOutput).itemID];
        // The product must be of the kind an item buyer takes, otherwise the tutorial could make
        // it but not sell it there.
        Assert.Equal(TypeOfBuyer.Item, sold.typeOfBuyer);
    }

    [Fact]
    public void TheFirstSaleComesWithinMinutesAndTheFirstResearchesSoonAfter()
    {
        var db = Catalogue();
        var buildings = db.buildingCategories.SelectMany(c => c.building).ToDictionary(b => b.buildingLvl0);
        int Price(string key) => buildings["building/" + key].price;
        var tuning = db.gameSettings;
        // The smallest working mine: a miner, a generator, an elevator and a buyer, plus 20
        // conveyor pieces and three cleared walls. With 1000 to start and a kit of 700, left would
        // be 300.
        var kit = Price("miner") + Price("generator") + Price("item-elevator") + Price("item-buyer") + (20 * Price("conveyor")) + (3 * tuning.underGroundWallPrice);
        var left = tuning.startingMoney - kit;
        Assert.True(left > 0, $"the first mine costs {kit} of {tuning.startingMoney}");

        // A miner yields one unit every 2 seconds; its ore is sold in batches.
        var ore = db.item[db.planets[0].objectGenerations.Single(k => k.isInTutorial && k.typeOfMapObject == TypeOfMapObject.Ore).oreID];
        // Time for one miner to fill a batch. A batch of 30 takes 60 seconds, and the allowed
        // range of 20 to 120 seconds means batches of 10 to 60 units.
        var firstSaleSeconds = ore.stackSizeBuyerStorage * 2f;
        Assert.InRange(firstSaleSeconds, 20f, 120f);

        // Only researches without prerequisites can be bought first, and the cheapest of them must
        // be covered by the leftover money plus one sold batch.
        var cheapestRoot = db.researches.Where(r => r.researchesId.Count == 0).Min(r => r.price);
        Assert.True(cheapestRoot <= left + (ore.price * ore.stackSizeBuyerStorage), "the first research follows the first sale");

        // Smelting and a furnace within ten minutes of one miner's ore sales.
        var smelting = db.researches.Single(r => r.isInTutorial);
        var furnace = db.buildingCategories[2].building.Single(b => b.isInTutorial);
        // 600 seconds at one unit every 2 seconds is 300 units, so an ore price of 2 would bring
        // in 600.
        var tenMinutesOfOre = 600f / 2f * ore.price;
        Assert.True(smelting.price + furnace.price <= left + tenMinutesOfOre);
        // Together with the line above this brackets the cost: more than the money left after the
        // first mine, yet no more than that plus ten minutes of ore.
        Assert.True(smelting.price + furnace.price > left, "smelting should take some selling first");
    }

    [Fact]
    public void TemplateKeysAreWellFormedAndNameOneTemplateEach()
    {
        var db = Catalogue();
        // Gathers the keys from the places in the catalogue that name a template. Nothing is made
        // distinct on the way, because the duplicate check below needs to see repeats.
        var keys = new List<string> { db.fluidWall, db.underGroundWall };
        keys.AddRange(db.item.SelectMany(i => new[] { i.objectItem, i.hologramItem }));
        keys.AddRange(db.fluid.Select(f => f.hologramItem));
        foreach (var building in db.buildingCategories.SelectMany(c => c.building))
        {
            keys.Add(building.buildingLvl0);
            // An empty level 1 key means the building has no such template. Adding it would fail
            // the format check, and two of them would count as duplicates.
            if (building.buildingLvl1.Length > 0)
            {
                keys.Add(building.buildingLvl1);
            }
        }
        keys.AddRange(db.planets.SelectMany(p => p.objectGenerations).SelectMany(k => k.templates));

        Assert.All(keys, k => Assert.True(TemplateKey.IsWellFormed(k), k));
        var duplicates = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);

        // Item and building icons are thumbnails rendered from their own models.
        var icons = db.item.Select(i => i.image)
            .Concat(db.buildingCategories.SelectMany(c => c.building).Select(b => b.image))
            .Concat(db.researches.Select(r => r.image))
            .Concat(db.buildingRecipes.Select(r => r.image));
        foreach (var icon in icons)
        {
            if (icon.StartsWith("icon/item/", StringComparison.Ordinal) || icon.StartsWith("icon/building/", StringComparison.Ordinal))
            {
                // Cutting the "icon/" prefix leaves the model's own key: "icon/building/miner"
                // becomes "building/miner". It must be among the collected keys, or there would be
                // no model to render the thumbnail from.
                Assert.Contains(icon["icon/".Length..], keys);
            }
            else
            {
                // Any icon outside those two groups has to be the shared fluid image, so a
                // mistyped prefix ends up here and fails.
                Assert.Equal(db.fluidImage, icon);
            }
        }
    }

    [Fact]
    public void EveryTextHasAnEnglishAndAPolishVersion()
    {
        var db = Catalogue();
        Assert.Equal(2, db.localizations.Count);
        // The order matters: English is language 0, which GetLocaleText falls back to, and Polish
        // is language 1.
        var english = db.localizations[0].locale;
        var polish = db.localizations[1].locale;

        var named = db.item.Select(i => i.nameId)
            .Concat(db.fluid.Select(f => f.nameId))
            .Concat(db.buildingRecipes.Select(r => r.nameId))
            .Concat(db.buildingCategories.SelectMany(c => c.building).Select(b => b.nameId))
            .Concat(db.researches.Select(r => r.nameId))
            .Concat(db.planets.Select(p => p.nameId))
            .Concat(db.planets.SelectMany(p => p.objectGenerations).Select(k => k.nameId));
        // Joins the ids cited in code with those named by catalogue entries. Each must have a text
        // in both languages, and an id outside the lists throws and fails the test too.
        foreach (var id in TextIds.Cited.Concat(named))
        {
            Assert.False(string.IsNullOrEmpty(english[id]), $"text {id} has no English");
            Assert.False(string.IsNullOrEmpty(polish[id]), $"text {id} (\"{english[id]}\") has no Polish");
        }
        for (var id = 0; id < english.Count; id++)
        {
            // Ids that nothing cites may stay blank, but then in both languages. A text filled in
            // only one of them is a forgotten translation.
            Assert.Equal(english[id].Length == 0, polish[id].Length == 0);
        }

        var months = Enumerable.Range(TextIds.FirstMonth, TextIds.MonthCount).Select(id => polish[id]).ToList();
        // Twelve different names rule out a month copied twice, and the first one pins where the
        // run starts.
        Assert.Equal(12, months.Distinct().Count());
        Assert.Equal("Styczeń", months[0]);
        Assert.Equal("Loading... 40%", string.Format(System.Globalization.CultureInfo.InvariantCulture, english[TextIds.LoadingProgress], 40));
    }

    private static (TypeOfBuild, TypeOfBuilding) Shape(Building building) => (building.typeOfBuild, building.typeOfBuilding);

    private static string English(Database db, int id) => db.localizations[0].locale[id];

    /// <summary>For each research, itself and every research that must be bought before it.</summary>
    private static List<HashSet<int>> AncestorsOrSelf(Database db)
    {
        // The index in the result is the research id. If research 2 needs 1 and 1 needs 0, entry 2
        // holds 2, 1 and 0.
        var result = new List<HashSet<int>>();
        for (var r = 0; r < db.researches.Count; r++)
        {
            var set = new HashSet<int>();
            var stack = new Stack<int>();
            stack.Push(r);
            while (stack.Count > 0)
            {
                var next = stack.Pop();
                // Add returns false for a research already seen, so one reached by two paths is
                // expanded once, and a loop of prerequisites cannot keep the walk going forever.
                if (set.Add(next))
                {
                    foreach (var prerequisite in db.researches[next].researchesId)
                    {
                        stack.Push(prerequisite);
                    }
                }
            }
            result.Add(set);
        }
        return result;
    }

    /// <summary>Whether <paramref name="needed"/> is unlocked whenever <paramref name="at"/> is (no research needed always is).</summary>
    private static bool Reached(List<HashSet<int>> before, int needed, int at) => needed < 0 || (at >= 0 && before[at].Contains(needed));
}
