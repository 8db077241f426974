using System.Globalization;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Scene;

namespace Velmarch.Headless;

/// <summary>
/// What a run did, in one line that scripts and tests read, the same for headless and windowed runs:
/// slot, money, time played, buildings, items on belts, the sales made during the run (with what they
/// earned and when the first came), rockets that came down and train vehicles out on the line.
/// Sales are counted from the run's start, so a world opened from the menu counts from its first frame.
/// </summary>
internal sealed class RunSummary : IDisposable
{
    /// <summary>Template of the depot, whose own track does not count as the line.</summary>
    private const string TrainDepotTemplate = "building/train-depot";

    private readonly GameRuntime runtime;
    private readonly BuildingNotices notices;
    private readonly List<ConveyorSystem> conveyors = new();
    private readonly List<RailSystem> rails = new();
    private GameGlobal? watched;

    private RunSummary(GameRuntime runtime)
    {
        this.runtime = runtime;
        notices = BuildingNotices.Of(runtime);
        notices.RocketFlight += OnRocketFlight;
    }

    public int Sales { get; private set; }

    public double Earned { get; private set; }

    /// <summary>Game time played when the first sale of the run was made, or null before it.</summary>
    public double? FirstSaleAt { get; private set; }

    public int RocketsLanded { get; private set; }

    /// <summary>Starts counting for <paramref name="runtime"/>; call <see cref="Watch"/> after every frame.</summary>
    public static RunSummary Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new RunSummary(runtime);
    }

    /// <summary>Follows the world that is open now: each world (after the menu, a load) has its own money.</summary>
    public void Watch()
    {
        var global = GameGlobal.Instance();
        if (ReferenceEquals(global, watched))
        {
            return;
        }
        if (watched is not null)
        {
            watched.SaleMade -= OnSale;
        }
        watched = global;
        if (global is not null)
        {
            global.SaleMade += OnSale;
        }
    }

    public void Dispose()
    {
        notices.RocketFlight -= OnRocketFlight;
        if (watched is not null)
        {
            watched.SaleMade -= OnSale;
            watched = null;
        }
    }

    /// <summary>The line for the world open now, or for no world when the run ended in the menu.</summary>
    public string Line()
    {
        Watch();
        var global = GameGlobal.Instance();
        var saver = SaveLoadSystem.Instance();
        var totals = Totals();
        if (global is null || saver is null)
        {
            return "no world open: " + totals;
        }
        var slot = GameMapSettings.Instance()?.saveSlot ?? -1;
        var buildings = 0;
        foreach (var child in saver.BuildingsParent.Children)
        {
            // One still following the pointer (picked, not yet confirmed) does not stand yet.
            if (child.GetComponent<BuildingMain>() is { isMoveEnabled: false })
            {
                buildings++;
            }
        }
        var slotName = slot >= 0 ? (slot + 1).ToString(CultureInfo.InvariantCulture) : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"slot {slotName}: money {global.currentMoney:0.##}, time played {SlotIndex.FormatPlayTime(global.timePlayed)} ({global.timePlayed:0} s), buildings {buildings}, items on belts {ItemsOnBelts()}, {totals}");
    }

    private string Totals()
    {
        var first = FirstSaleAt is { } at ? string.Create(CultureInfo.InvariantCulture, $" ({Earned:0.##} earned, first at {at:0} s)") : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"sales {Sales}{first}, rocket landings {RocketsLanded}, vehicles out {VehiclesOut()}");
    }

    private int ItemsOnBelts()
    {
        conveyors.Clear();
        runtime.Scenes.FindObjectsOfType(conveyors);
        var items = 0;
        foreach (var conveyor in conveyors)
        {
            var bodies = ItemBodies.Of(conveyor.SceneObject.Scene);
            foreach (var item in conveyor.items)
            {
                if (bodies.IsAlive(item.itemTransform))
                {
                    items++;
                }
            }
        }
        return items;
    }

    /// <summary>Train vehicles on track pieces other than a depot's own: trains that have left.</summary>
    private int VehiclesOut()
    {
        rails.Clear();
        runtime.Scenes.FindObjectsOfType(rails);
        var vehicles = 0;
        foreach (var rail in rails)
        {
            if (rail.wagons.Count == 0)
            {
                continue;
            }
            var building = rail.SceneObject.Parent?.GetComponent<BuildingMain>()?.CatalogueBuilding;
            if (building?.buildingLvl0 == TrainDepotTemplate)
            {
                continue;
            }
            foreach (var wagon in rail.wagons)
            {
                if (wagon.itemTransform.IsAlive())
                {
                    vehicles++;
                }
            }
        }
        return vehicles;
    }

    private void OnSale(System.Numerics.Vector3 at, float amount)
    {
        Sales++;
        Earned += amount;
        FirstSaleAt ??= watched?.timePlayed;
    }

    private void OnRocketFlight(BuildingMain building, bool up)
    {
        // The cargo pads announce a landing as it begins; the buyer's own rocket goes up and down in one place.
        if (!up && building.GetComponent<CargoRocketPlatform>() is not null)
        {
            RocketsLanded++;
        }
    }
}
