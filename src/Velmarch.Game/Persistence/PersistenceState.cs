using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Persistence;

/// <summary>
/// What persistence hands from one scene to the next within a run: a load that failed (shown by the
/// menu), the player's choice to load a slot's backup, and the catalogue's own generation values
/// before any load changed them (what a new world starts from).
/// </summary>
public sealed class PersistenceState
{
    private List<Planets>? defaultPlanets;

    /// <summary>Set by a failed load; the menu shows it once and clears it.</summary>
    public LoadProblem? PendingProblem { get; set; }

    /// <summary>The next load reads this earlier save of the slot (1 = the backup); 0 for its world file.</summary>
    public int LoadGeneration { get; set; }

    /// <summary>The next load reads the slot's backup instead of its world file.</summary>
    public bool LoadBackup
    {
        get => LoadGeneration > 0;
        set => LoadGeneration = value ? 1 : 0;
    }

    /// <summary>Remembers the catalogue's planets the first time it is called in a run.</summary>
    public void RememberDefaults(Database db)
    {
        ArgumentNullException.ThrowIfNull(db);
        if (defaultPlanets is not null)
        {
            return;
        }
        defaultPlanets = new List<Planets>(db.planets.Count);
        foreach (var planet in db.planets)
        {
            defaultPlanets.Add(planet.Clone());
        }
    }

    /// <summary>Fresh copies of the planets as the catalogue had them before any load of this run.</summary>
    public List<Planets> DefaultPlanets(Database db)
    {
        RememberDefaults(db);
        var copies = new List<Planets>(defaultPlanets!.Count);
        foreach (var planet in defaultPlanets)
        {
            copies.Add(planet.Clone());
        }
        return copies;
    }
}
