using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Core.Catalogue;

/// <summary>
/// The working copy of the catalogue: everything the game knows before a world exists, plus the few
/// values that change during play (research flags, world seed, generation values, content version).
/// Every entry is referred to by its position in its list, and saves store those positions.
/// </summary>
public sealed class Database
{
    /// <summary>Stored setting holding the language index of every text.</summary>
    public const string LocalizationSettingKey = "LocalizationID";

    /// <summary>Price factor of space buyers.</summary>
    public const int spaceBuyerPriceModifier = 2;

    private readonly StoredSettings settings;

    /// <summary>Icon key of fluid slots in panels.</summary>
    public string fluidImage = "";

    /// <summary>Icon key of an empty storage slot.</summary>
    public string defImage = "";

    /// <summary>Template key of the block placed around fluid deposits.</summary>
    public string fluidWall = "";

    /// <summary>Template key of a removable rock block of the underground layer.</summary>
    public string underGroundWall = "";

    /// <summary>Seed of the running world.</summary>
    public int MapSeed;

    /// <summary>Content version of the running application; entries of later versions are not offered.</summary>
    public int currentGameVersion;
    public GameTuning gameSettings = new();
    public List<Recipe> buildingRecipes = new();
    public List<Item> item = new();
    public List<FluidDb> fluid = new();
    public List<BuildingCategory> buildingCategories = new();
    public List<Research> researches = new();

    /// <summary>One entry per language; language 0 fills every gap of the others.</summary>
    public List<Localization> localizations = new();
    public List<Planets> planets = new();

    /// <param name="settings">Stored settings; the language is read from them at every text request.</param>
    public Database(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
    }

    /// <summary>The working copy of the current run.</summary>
    public static Database Instance() => GameRuntime.Current.Service<SingletonDatabaseObject<Database>>().Instance;

    public Recipe GetRecipe(int recipe) => buildingRecipes[recipe];

    public Item GetItem(int idItem) => item[idItem];

    public List<Item> GetItems() => item;

    public FluidDb GetFluid(int idFluid) => fluid[idFluid];

    public Color GetFluidColor(int fluidID) => fluid[fluidID].color;

    public string GetFluidImage() => fluidImage;

    public Research GetResearch(int idResearch) => researches[idResearch];

    public List<Research> GetResearches() => researches;

    public List<BuildingCategory> GetBuildingCategories() => buildingCategories;

    public BuildingCategory GetBuildingCategory(int category) => buildingCategories[category];

    public Building GetBuilding(int idCategory, int idBuilding) => buildingCategories[idCategory].building[idBuilding];

    public bool CategoryHighLevel(int idCategory) => buildingCategories[idCategory].heightLevel;

    public int GetSeed() => MapSeed;

    public int GetSpaceBuyerPriceModifier() => spaceBuyerPriceModifier;

    /// <summary>
    /// Text <paramref name="localeID"/> in the language of the stored setting, read at every call so a
    /// language change shows at the next request. An empty text comes from language 0 instead. An
    /// unknown language counts as language 0 and an unknown id as an empty text, so a damaged settings
    /// file can never take the game down.
    /// </summary>
    public string GetLocaleText(int localeID)
    {
        var language = settings.GetInt(LocalizationSettingKey, 0);
        if (language < 0 || language >= localizations.Count)
        {
            language = 0;
        }
        var text = TextAt(language, localeID);
        return text.Length == 0 && language != 0 ? TextAt(0, localeID) : text;
    }

    /// <summary>Locks every research: a new normal world or the tutorial starts.</summary>
    public void ResetResearchDatabase()
    {
        foreach (var research in researches)
        {
            research.isUnlocked = false;
        }
    }

    /// <summary>Unlocks every research: a new sandbox world starts.</summary>
    public void UnlockAllResearchDatabase()
    {
        foreach (var research in researches)
        {
            research.isUnlocked = true;
        }
    }

    /// <summary>A new list with one record per research, in catalogue order, for the save writer.</summary>
    public List<SaveLoadResearch> GetSaveLoadResearches()
    {
        var list = new List<SaveLoadResearch>(researches.Count);
        for (var i = 0; i < researches.Count; i++)
        {
            list.Add(new SaveLoadResearch { id = i, unlocked = researches[i].isUnlocked });
        }
        return list;
    }

    /// <summary>
    /// Sets the flags stored in a save. Researches the save does not list keep their flag, and records
    /// naming no research of this catalogue are skipped: a save is outside input and must not crash the game.
    /// </summary>
    public void SetSaveLoadResearches(IReadOnlyList<SaveLoadResearch>? saved)
    {
        if (saved is null)
        {
            return;
        }
        foreach (var record in saved)
        {
            if (record is not null && record.id >= 0 && record.id < researches.Count)
            {
                researches[record.id].isUnlocked = record.unlocked;
            }
        }
    }

    /// <summary>Always empty: prices never change during play, so the save keeps no current prices.</summary>
    public List<float> GetSaveLoadItemsCurrentPrice() => new();

    /// <summary>Always empty, as <see cref="GetSaveLoadItemsCurrentPrice"/>.</summary>
    public List<float> GetSaveLoadFluidCurrentPrice() => new();

    /// <summary>Makes kind <paramref name="i"/> the only default kind of planet <paramref name="planetId"/>.</summary>
    public void ObjectGenerationSetDefault(int planetId, int i)
    {
        var kinds = planets[planetId].objectGenerations;
        foreach (var kind in kinds)
        {
            kind.isDefault = false;
        }
        kinds[i].isDefault = true;
    }

    /// <summary>True when research <paramref name="researchId"/> is unlocked; a negative id names no research.</summary>
    public bool IsResearchUnlocked(int researchId) =>
        researchId < 0 || (researchId < researches.Count && researches[researchId].isUnlocked);

    /// <summary>The content version filter: entries introduced after the running version are not offered.</summary>
    public bool IsVersionAvailable(int gameVersion) => gameVersion <= currentGameVersion;

    /// <summary>Whether the build menu lists the building.</summary>
    public bool IsBuildingListed(Building building, bool isTutorial)
    {
        ArgumentNullException.ThrowIfNull(building);
        return isTutorial ? building.isInTutorial : IsVersionAvailable(building.gameVersion);
    }

    /// <summary>Whether the research list shows the research (hidden entries keep their place).</summary>
    public bool IsResearchListed(Research research, bool isTutorial)
    {
        ArgumentNullException.ThrowIfNull(research);
        return isTutorial ? research.isInTutorial : IsVersionAvailable(research.gameVersion);
    }

    /// <summary>Whether a production building of <paramref name="kind"/> offers the recipe.</summary>
    public bool IsRecipeOffered(Recipe recipe, TypeOfRecipes kind, bool isTutorial)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return recipe.typeOfRecipe == kind
            && IsResearchUnlocked(recipe.researchId)
            && (isTutorial ? recipe.isInTutorial : IsVersionAvailable(recipe.gameVersion));
    }

    /// <summary>Whether a buyer of kind <paramref name="buyer"/> offers the item in its item list.</summary>
    public bool IsItemOffered(Item offered, TypeOfBuyer buyer, bool isTutorial)
    {
        ArgumentNullException.ThrowIfNull(offered);
        if (isTutorial)
        {
            return offered.isInTutorial && buyer == offered.typeOfBuyer;
        }
        // The tutorial marks ordinary goods (ore and ingots), so the mark never hides an item elsewhere.
        return IsVersionAvailable(offered.gameVersion)
            && offered.itemForSale
            && (buyer == TypeOfBuyer.Space || buyer == offered.typeOfBuyer)
            && IsResearchUnlocked(offered.researchId);
    }

    private string TextAt(int language, int localeID)
    {
        if (language >= localizations.Count)
        {
            return string.Empty;
        }
        var texts = localizations[language].locale;
        return localeID >= 0 && localeID < texts.Count ? texts[localeID] ?? string.Empty : string.Empty;
    }
}
