using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>
/// The player's choices carried from the menu into the game scene: slot, new or continued world,
/// tutorial, seed, sandbox and the per-planet generation values. It outlives scene changes; a later
/// copy removes itself so the first one stays.
/// </summary>
public sealed class GameMapSettings : Component
{
    public int gameVersion = -1;
    public int saveSlot = -1;
    public bool isNew = true;
    public bool isTutorial;
    public int seed;
    public bool isSandbox;
    public List<Planets> planets = new();

    public static GameMapSettings? Instance() => GameRuntime.Current.Instances.Get<GameMapSettings>();

    /// <summary>The run's settings, made on first use on an object that survives scene changes.</summary>
    public static GameMapSettings GetOrCreate()
    {
        var existing = Instance();
        if (existing is not null)
        {
            return existing;
        }
        var obj = new SceneObject(nameof(GameMapSettings));
        GameRuntime.Current.Scenes.DontDestroyOnLoad(obj);
        return obj.AddComponent<GameMapSettings>();
    }

    public override void Awake()
    {
        var list = new List<GameMapSettings>();
        Runtime.Scenes.FindObjectsOfType(list);
        foreach (var other in list)
        {
            if (!ReferenceEquals(other, this) && other.IsAlive() && !other.SceneObject.IsDestroyPending)
            {
                SceneObject.Destroy();
                return;
            }
        }
    }

    public void SetGameMapSettings(int slot, int version, bool isNewWorld, bool tutorial)
    {
        saveSlot = slot;
        gameVersion = version;
        isNew = isNewWorld;
        isTutorial = tutorial;
    }

    public void SetWorldSettings(int worldSeed, bool sandbox, List<Planets> chosenPlanets)
    {
        seed = worldSeed;
        isSandbox = sandbox;
        planets = chosenPlanets;
    }

    /// <summary>Hands the seed and the chosen generation values to the catalogue's working copy.</summary>
    public void LoadMapSettings()
    {
        var db = Database.Instance();
        db.MapSeed = seed;
        for (var i = 0; i < planets.Count && i < db.planets.Count; i++)
        {
            var chosen = planets[i].objectGenerations;
            var target = db.planets[i].objectGenerations;
            for (var j = 0; j < chosen.Count && j < target.Count; j++)
            {
                target[j].noise = chosen[j].noise;
                target[j].frequency = chosen[j].frequency;
                target[j].density = chosen[j].density;
            }
        }
    }
}
