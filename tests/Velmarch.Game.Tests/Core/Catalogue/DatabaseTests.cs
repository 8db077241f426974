/*
 * Tests how Database answers lookups, picks the language, tracks research flags and decides what
 * menus offer, and how its working copies come about. Most tests build a small Database by hand
 * and add just the entries they need, since ids are list positions and a short list makes them
 * easy to follow. The last ones go through CatalogueLoader or GameRuntime to show that copies
 * share nothing and that Database.Instance() hands out one copy per run, made from a source set
 * beforehand.
 */
using Velmarch.Game.Content;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Tests.Core.Catalogue;

public sealed class DatabaseTests
{
    /// <summary>
    /// Positions in the locale lists that TwoLanguages builds, named after which languages have a
    /// text there. Constants and lists have to stay in step.
    /// </summary>
    private const int Both = 0;
    private const int EnglishOnly = 1;
    private const int Neither = 2;

    /// <summary>
    /// Three fallbacks are covered. No stored language, or one without a list such as 7 or -3,
    /// reads language 0. A text that is empty in Polish is taken from English. An id outside the
    /// list, or empty in both languages, gives an empty string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(null, Both, "Yes")]
    [InlineData(0, Both, "Yes")]
    [InlineData(1, Both, "Tak")]
    [InlineData(1, EnglishOnly, "Only English")]
    [InlineData(1, Neither, "")]
    [InlineData(1, 99, "")]
    [InlineData(1, -1, "")]
    [InlineData(7, Both, "Yes")]
    [InlineData(-3, Both, "Yes")]
    public void LocaleTextComesFromTheStoredLanguageAndFallsBackToLanguageZero(int? language, int textId, string expected)
    {
        var settings = new StoredSettings(null);
        // A null row leaves the key unset, which is different from storing 0.
        if (language is int value)
        {
            settings.SetInt(Database.LocalizationSettingKey, value);
        }

        Assert.Equal(expected, TwoLanguages(settings).GetLocaleText(textId));
    }

    [Fact]
    public void ALanguageChangeShowsAtTheVeryNextText()
    {
        var settings = new StoredSettings(null);
        var db = TwoLanguages(settings);
        Assert.Equal("Yes", db.GetLocaleText(Both));

        // The setting changes after the Database was built and has already answered once, so a
        // language cached at construction or at the first text would fail here.
        settings.SetInt(Database.LocalizationSettingKey, 1);
        Assert.Equal("Tak", db.GetLocaleText(Both));

        settings.DeleteKey(Database.LocalizationSettingKey);
        Assert.Equal("Yes", db.GetLocaleText(Both));
    }

    [Fact]
    public void LookupsReturnTheEntriesAtTheirListPositions()
    {
        var db = new Database(new StoredSettings(null)) { MapSeed = 4242 };
        var fuel = new FluidDb { color = new Color(1f, 0.5f, 0f) };
        db.fluid.AddRange(new[] { new FluidDb(), fuel });
        var ramp = new Building { nameId = 7 };
        db.buildingCategories.Add(new BuildingCategory { heightLevel = false });
        // The wanted entries sit at index 1 behind a plain first one, so a lookup that ignored its
        // index would return the wrong object and fail.
        db.buildingCategories.Add(new BuildingCategory { heightLevel = true, building = { new Building(), ramp } });
        db.item.Add(new Item());
        db.buildingRecipes.Add(new Recipe());
        db.researches.Add(new Research());

        Assert.Same(ramp, db.GetBuilding(1, 1));
        Assert.Same(db.buildingCategories[1], db.GetBuildingCategory(1));
        Assert.True(db.CategoryHighLevel(1));
        Assert.False(db.CategoryHighLevel(0));
        Assert.Same(fuel, db.GetFluid(1));
        Assert.Equal(fuel.color, db.GetFluidColor(1));
        Assert.Same(db.item[0], db.GetItem(0));
        // Assert.Same: callers get the live list itself, not a copy, so changes made through it
        // reach the catalogue.
        Assert.Same(db.item, db.GetItems());
        Assert.Same(db.buildingRecipes[0], db.GetRecipe(0));
        Assert.Same(db.researches[0], db.GetResearch(0));
        Assert.Equal(4242, db.GetSeed());
        Assert.Equal(2, db.GetSpaceBuyerPriceModifier());
    }

    [Fact]
    public void ResearchFlagsFollowNewWorldsSandboxAndSaves()
    {
        var db = new Database(new StoredSettings(null));
        for (var i = 0; i < 4; i++)
        {
            db.researches.Add(new Research());
        }

        db.UnlockAllResearchDatabase();
        Assert.All(db.researches, r => Assert.True(r.isUnlocked));
        db.ResetResearchDatabase();
        Assert.All(db.researches, r => Assert.False(r.isUnlocked));

        // A save lists research 0 and 2; research 3 keeps its flag, and unknown ids are skipped.
        db.researches[3].isUnlocked = true;
        // The list is applied as a patch over the current flags. Ids 9 and -1 lie outside the four
        // researches and must not throw.
        db.SetSaveLoadResearches(new[]
        {
            new SaveLoadResearch { id = 0, unlocked = true },
            new SaveLoadResearch { id = 2, unlocked = false },
            new SaveLoadResearch { id = 9, unlocked = true },
            new SaveLoadResearch { id = -1, unlocked = true },
        });
        // All flags start false except 3. Entry 0 sets its flag, entry 2 writes false, and 1 and 3
        // are not listed, which gives true, false, false, true.
        Assert.Equal(new[] { true, false, false, true }, db.researches.Select(r => r.isUnlocked));

        // Saving, unlike loading, covers the whole list: each research gets an entry with its
        // position as id, locked ones included.
        var saved = db.GetSaveLoadResearches();
        Assert.Equal(new[] { 0, 1, 2, 3 }, saved.Select(s => s.id));
        Assert.Equal(new[] { true, false, false, true }, saved.Select(s => s.unlocked));
        Assert.Empty(db.GetSaveLoadItemsCurrentPrice());
        Assert.Empty(db.GetSaveLoadFluidCurrentPrice());
    }

    [Fact]
    public void SettingTheDefaultKindLeavesExactlyOneOnThatPlanet()
    {
        var db = new Database(new StoredSettings(null));
        var planet = new Planets();
        for (var i = 0; i < 4; i++)
        {
            // Starts with two defaults, at 0 and 3, so the call has to clear more than one flag,
            // before and after the chosen index.
            planet.objectGenerations.Add(new ObjectGeneration { isDefault = i is 0 or 3 });
        }
        var other = new Planets { objectGenerations = { new ObjectGeneration { isDefault = true } } };
        db.planets.AddRange(new[] { other, planet });

        db.ObjectGenerationSetDefault(1, 2);

        Assert.Equal(new[] { false, false, true, false }, planet.objectGenerations.Select(k => k.isDefault));
        // The other planet keeps its own default, as the clearing stays within the planet at the
        // given index.
        Assert.True(other.objectGenerations[0].isDefault);
    }

    /// <summary>
    /// A version equal to the current one is still listed, as 3 against 3 shows. In the tutorial
    /// the version plays no part: 9 is listed against 0 because the entry carries the tutorial
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2, true)]
    [InlineData(false, 3, 3, true)]
    [InlineData(false, 3, 4, false)]
    [InlineData(true, 0, 9, true)]
    public void BuildingsOfLaterContentVersionsAreNotListedOutsideTheTutorial(bool tutorial, int current, int introduced, bool listed)
    {
        var db = new Database(new StoredSettings(null)) { currentGameVersion = current };
        var building = new Building { gameVersion = introduced, isInTutorial = true };

        Assert.Equal(listed, db.IsBuildingListed(building, tutorial));
        Assert.Equal(listed, db.IsResearchListed(new Research { gameVersion = introduced, isInTutorial = true }, tutorial));
        // Within the tutorial the flag alone decides, so an entry without it stays hidden even at
        // version 0.
        Assert.False(db.IsBuildingListed(new Building { gameVersion = 0, isInTutorial = false }, isTutorial: true));
    }

    [Fact]
    public void RecipesAndBuyerItemsAreOfferedOnlyOnceUnlockedAndOfTheRightKind()
    {
        var db = new Database(new StoredSettings(null)) { currentGameVersion = 2 };
        db.researches.Add(new Research());
        var recipe = new Recipe { typeOfRecipe = TypeOfRecipes.Furnace, researchId = 0, gameVersion = 2 };
        var robot = new Item { typeOfBuyer = TypeOfBuyer.Robot, researchId = 0, itemForSale = true };

        // Everything but the unlock already fits here, so these two refusals can come only from
        // research 0 being locked. The asserts after the unlock then vary the kind and the
        // tutorial flag.
        Assert.False(db.IsRecipeOffered(recipe, TypeOfRecipes.Furnace, isTutorial: false));
        Assert.False(db.IsItemOffered(robot, TypeOfBuyer.Robot, isTutorial: false));
        db.researches[0].isUnlocked = true;

        Assert.True(db.IsRecipeOffered(recipe, TypeOfRecipes.Furnace, isTutorial: false));
        Assert.False(db.IsRecipeOffered(recipe, TypeOfRecipes.Mixer, isTutorial: false));
        Assert.False(db.IsRecipeOffered(recipe, TypeOfRecipes.Furnace, isTutorial: true));
        Assert.True(db.IsItemOffered(robot, TypeOfBuyer.Robot, isTutorial: false));
        // Outside the tutorial the space buyer also takes robot goods, while the plain item buyer
        // does not. In the tutorial the space buyer refuses them, even with the tutorial flag set.
        Assert.True(db.IsItemOffered(robot, TypeOfBuyer.Space, isTutorial: false));
        Assert.False(db.IsItemOffered(robot, TypeOfBuyer.Item, isTutorial: false));
        robot.isInTutorial = true;
        Assert.True(db.IsItemOffered(robot, TypeOfBuyer.Robot, isTutorial: false));
        Assert.True(db.IsItemOffered(robot, TypeOfBuyer.Robot, isTutorial: true));
        Assert.False(db.IsItemOffered(robot, TypeOfBuyer.Space, isTutorial: true));
        // A negative id means no research is needed and counts as unlocked. An id past the end of
        // the list counts as locked and does not throw.
        Assert.True(db.IsResearchUnlocked(-1));
        Assert.False(db.IsResearchUnlocked(5));
    }

    [Fact]
    public void EachWorkingCopyIsIndependentOfTheAssetAndOfOtherCopies()
    {
        var asset = CatalogueLoader.LoadShipped();
        var settings = new StoredSettings(null);
        var first = asset.CreateWorkingCopy(settings);

        // The edits reach different depths: flags, nested objects, a list inside a list entry, a
        // recipe amount and a text. A copy that shared any of these levels with the asset would
        // show the change in the second copy.
        first.UnlockAllResearchDatabase();
        first.planets[0].objectGenerations[0].noise = 0.99f;
        first.planets[0].objectGenerations[0].templates.Clear();
        first.buildingRecipes[0].itemInput[0].itemAmount = 1000;
        first.localizations[0].locale[TextIds.Ok] = "changed";
        // Moves the default from kind 0 to kind 1. The last assert finds it at kind 0 again in the
        // second copy.
        first.ObjectGenerationSetDefault(0, 1);

        var second = asset.CreateWorkingCopy(settings);
        Assert.All(second.researches, r => Assert.False(r.isUnlocked));
        Assert.NotEqual(0.99f, second.planets[0].objectGenerations[0].noise);
        Assert.NotEmpty(second.planets[0].objectGenerations[0].templates);
        Assert.NotEqual(1000, second.buildingRecipes[0].itemInput[0].itemAmount);
        Assert.Equal("OK", second.GetLocaleText(TextIds.Ok));
        Assert.True(second.planets[0].objectGenerations[0].isDefault);
    }

    [Fact]
    public void TheRunKeepsOneWorkingCopyMadeAtFirstAccess()
    {
        using var runtime = new GameRuntime();
        // A runtime alone is not enough: until a source is set, asking for the instance throws.
        Assert.Throws<InvalidOperationException>(() => Database.Instance());

        var made = 0;
        var holder = runtime.Service<SingletonDatabaseObject<Database>>();
        holder.SetSource(() =>
        {
            made++;
            return new Database(new StoredSettings(null));
        });
        // Setting the source only stores the function. It runs at the first Instance() call, so
        // made is still 0 here.
        Assert.False(holder.IsCreated);

        var first = Database.Instance();
        first.researches.Add(new Research { isUnlocked = true });

        Assert.Same(first, Database.Instance());
        Assert.Equal(1, made);
        // Once the copy exists the source is fixed, because a later one could not affect the
        // object callers already hold.
        Assert.Throws<InvalidOperationException>(() => holder.SetSource(() => new Database(new StoredSettings(null))));
    }

    [Fact]
    public void AnInstalledAssetBecomesTheWorkingCopyOfTheRun()
    {
        using var runtime = new GameRuntime();
        var settings = new StoredSettings(null);
        // The language is stored before installing, and the Polish answer below shows that the
        // working copy reads the settings passed to Install.
        settings.SetInt(Database.LocalizationSettingKey, 1);
        CatalogueLoader.LoadShipped().Install(runtime, settings);

        Assert.Equal("Tak", Database.Instance().GetLocaleText(TextIds.Yes));
        Assert.Same(Database.Instance(), Database.Instance());
    }

    private static Database TwoLanguages(StoredSettings settings)
    {
        var db = new Database(settings);
        // List positions count twice here: the order of Add gives the language number, and the
        // order of texts gives the text id used by the constants at the top.
        db.localizations.Add(new Localization { name = "English", locale = { "Yes", "Only English", "" } });
        db.localizations.Add(new Localization { name = "Polski", locale = { "Tak", "", "" } });
        return db;
    }
}
