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

    /// <summary>Path of the catalogue file, for messages about its entries.</summary>
    public string CataloguePath => Path.Combine(Folder, CatalogueLoader.CatalogueFileName);

    /// <summary>Every template key the catalogue names, with the entry that names it (optional keys only when set).</summary>
    public IEnumerable<CatalogueTemplateKey> TemplateKeys()
    {
        yield return new CatalogueTemplateKey("(catalogue)", "fluidWall", file.fluidWall);
        yield return new CatalogueTemplateKey("(catalogue)", "underGroundWall", file.underGroundWall);
        for (var i = 0; i < file.item.Count; i++)
        {
            yield return new CatalogueTemplateKey($"item[{i}]", "objectItem", file.item[i].objectItem);
            yield return new CatalogueTemplateKey($"item[{i}]", "hologramItem", file.item[i].hologramItem);
        }
        for (var i = 0; i < file.fluid.Count; i++)
        {
            yield return new CatalogueTemplateKey($"fluid[{i}]", "hologramItem", file.fluid[i].hologramItem);
        }
        for (var c = 0; c < file.buildingCategories.Count; c++)
        {
            var buildings = file.buildingCategories[c].building;
            for (var b = 0; b < buildings.Count; b++)
            {
                var entry = $"buildingCategories[{c}].building[{b}]";
                yield return new CatalogueTemplateKey(entry, "buildingLvl0", buildings[b].buildingLvl0);
                if (buildings[b].buildingLvl1.Length > 0)
                {
                    yield return new CatalogueTemplateKey(entry, "buildingLvl1", buildings[b].buildingLvl1);
                }
            }
        }
        for (var p = 0; p < file.planets.Count; p++)
        {
            var kinds = file.planets[p].objectGenerations;
            for (var k = 0; k < kinds.Count; k++)
            {
                for (var t = 0; t < kinds[k].templates.Count; t++)
                {
                    yield return new CatalogueTemplateKey($"planets[{p}].objectGenerations[{k}]", $"templates[{t}]", kinds[k].templates[t]);
                }
            }
        }
    }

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
