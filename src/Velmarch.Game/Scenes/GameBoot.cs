using Velmarch.Game.Buildings;
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Persistence;
using Velmarch.Game.Ui.BuildingInfo;
using Velmarch.Game.Ui.Settings;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Tutorial;
using Velmarch.Game.Buildings.Templates;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Scenes;

/// <summary>
/// What the program does once before the first scene: load the content (a broken file stops the start
/// with a message naming it), hand the catalogue to the runtime, apply the start-up defaults of the
/// stored settings, and register the scenes.
/// </summary>
public static class GameBoot
{
    /// <summary>Loads the content folder and prepares the runtime; throws <see cref="ContentLoadException"/> for broken content.</summary>
    public static void Install(GameRuntime runtime, string contentFolder) => Install(runtime, CatalogueLoader.Load(contentFolder));

    /// <summary>Prepares the runtime with content already loaded.</summary>
    public static void Install(GameRuntime runtime, CatalogueAsset asset)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(asset);
        asset.Install(runtime, runtime.Settings);
        ShellContent.Install(runtime, ShellContent.For(asset));
        var db = Database.Instance();
        db.currentGameVersion = ContentVersion(ApplicationInfo.Version);
        GameMapSettings.GetOrCreate().gameVersion = db.currentGameVersion;
        // The shipped generation values, before any loaded world overwrites the working copy.
        runtime.Service<PersistenceState>().RememberDefaults(db);
        // Stored preferences are put into shape and applied: volumes, picture, window, autosave.
        SettingsApply.LoadSettingOnStartApp(runtime);
        WorldScene.Install(runtime);
        WorldViewSetup.Install(runtime);
        BuildingsSetup.Install(runtime);
        ProgressionPanels.Install(runtime);
        GameSceneParts.Building += BuildModeSetup.Create;
        BuildingPanels.Install(runtime);
        ShellSetup.Install(runtime);
        TutorialManager.Install(runtime);
        GameScenes.Register(runtime);
    }

    /// <summary>
    /// Every template key the catalogue names must be one the game registers; a misspelt model key would
    /// otherwise start the program and fail only when a player places that building or a world grows that
    /// tree. Throws <see cref="ContentLoadException"/> naming each unknown key.
    /// </summary>
    public static void CheckTemplateKeys(CatalogueAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // A throwaway runtime: the factories are only registered here, never run.
        using var scratch = new GameRuntime();
        var registry = scratch.Templates;
        RegisterTemplates(registry);
        var problems = new List<ContentProblem>();
        foreach (var (entry, field, key) in asset.TemplateKeys())
        {
            if (!registry.Contains(key))
            {
                problems.Add(new ContentProblem(asset.CataloguePath, entry, $"{field} \"{key}\" is not a template the game knows"));
            }
        }
        if (problems.Count > 0)
        {
            throw new ContentLoadException(problems);
        }
    }

    /// <summary>Every template the game registers, into one registry.</summary>
    public static void RegisterTemplates(TemplateRegistry registry)
    {
        WorldTemplates.Register(registry);
        BuildingTemplates.Register(registry);
    }

    /// <summary>The content version of a version text major.minor.patch: minor + 2 × major; 0 if it cannot be read.</summary>
    public static int ContentVersion(string versionText)
    {
        var parts = (versionText ?? "").Split('.');
        if (parts.Length < 2 || !int.TryParse(parts[0], out var major) || !int.TryParse(parts[1], out var minor))
        {
            return 0;
        }
        return minor + (2 * major);
    }

    /// <summary>Sets up the run to go straight into a new world in a slot, skipping the menu.</summary>
    public static void PrepareNewWorld(int slot, int seed, bool sandbox)
    {
        var settings = GameMapSettings.GetOrCreate();
        settings.SetGameMapSettings(slot, Database.Instance().currentGameVersion, true, false);
        var planets = new List<Planets>();
        foreach (var planet in Database.Instance().planets)
        {
            planets.Add(planet.Clone());
        }
        settings.SetWorldSettings(seed, sandbox, planets);
    }
}
