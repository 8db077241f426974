using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Content;

/// <summary>
/// The checked content as delivered. It is never played on directly: each run works on one working
/// copy, so unlock flags, seeds and generation values never leak back into the asset.
/// </summary>
public sealed class CatalogueAsset
{
    private readonly CatalogueFile file;
    private readonly List<Localization> localizations;

    internal CatalogueAsset(string folder, CatalogueFile file, List<Localization> localizations)
    {
        Folder = folder;
        this.file = file;
        this.localizations = localizations;
    }

    /// <summary>The content folder it was read from.</summary>
    public string Folder { get; }

    /// <summary>Number of languages.</summary>
    public int LanguageCount => localizations.Count;

    /// <summary>A fresh, independent working copy; its texts follow the language stored in <paramref name="settings"/>.</summary>
    public Database CreateWorkingCopy(StoredSettings settings)
    {
        var database = new Database(settings)
        {
            fluidImage = file.fluidImage,
            defImage = file.defImage,
            fluidWall = file.fluidWall,
            underGroundWall = file.underGroundWall,
            gameSettings = file.gameSettings.Clone(),
        };
        foreach (var recipe in file.buildingRecipes)
        {
            database.buildingRecipes.Add(recipe.Clone());
        }
        foreach (var item in file.item)
        {
            database.item.Add(item.Clone());
        }
        foreach (var fluid in file.fluid)
        {
            database.fluid.Add(fluid.Clone());
        }
        foreach (var category in file.buildingCategories)
        {
            database.buildingCategories.Add(category.Clone());
        }
        foreach (var research in file.researches)
        {
            database.researches.Add(research.Clone());
        }
        foreach (var localization in localizations)
        {
            database.localizations.Add(localization.Clone());
        }
        foreach (var planet in file.planets)
        {
            database.planets.Add(planet.Clone());
        }
        return database;
    }

    /// <summary>Makes this asset the source of the run's working copy, made at the first access.</summary>
    public void Install(GameRuntime runtime, StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        runtime.Service<SingletonDatabaseObject<Database>>().SetSource(() => CreateWorkingCopy(settings));
    }
}
