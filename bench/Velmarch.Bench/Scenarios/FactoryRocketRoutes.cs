using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Transport;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// Rocket routes of the factory: on the first planet an iron ore miner loads a launch pad by belt, on
/// the second planet the landing pad unloads onto belts into two item buyers. A fuel tank piped into
/// each pad keeps it fuelled. The launch pad leaves at half a bay, the landing pad sends the rocket
/// straight back. Everything is placed as build mode places it, the pair linked as the second half of
/// a pair links itself.
/// </summary>
internal sealed class FactoryRocketRoutes : IDisposable
{
    public const int Routes = 8;
    private const float RouteSpacing = 16f;
    private const int IronOre = 0;
    private const int RocketFuel = 4;
    private const float TankFuel = 100_000f;
    private const int DepositAmount = 1_000_000;
    private const int PadCategory = 7;
    private const int PadBuilding = 2;

    /// <summary>The launch pads stand south of the factory; the landing pads on the second planet.</summary>
    private static readonly Vector3 SendOrigin = new(8f, 0f, -40f);
    private static readonly Vector3 ReceiveOrigin = new(MapGenerator.PlanetSpacing + 8f, 0f, 0f);

    private readonly GameRuntime runtime;
    private readonly GameGlobal global;
    private readonly string ironOreName;
    private readonly Action<MoneyTransactions> handler;
    private readonly List<CargoRocketPlatform> launchPads = new();
    private readonly List<CargoRocketPlatform> landingPads = new();
    private readonly List<BuildingMain> linePieces = new();
    private readonly List<bool> linePlaced = new();
    private readonly List<ConveyorPos> lineRoles = new();
    private bool counting;

    public FactoryRocketRoutes(GameRuntime runtime, GameGlobal global)
    {
        this.runtime = runtime;
        this.global = global;
        var db = Database.Instance();
        ironOreName = db.GetLocaleText(db.item[IronOre].nameId);
        handler = OnTransaction;
        global.TransactionLogged += handler;
    }

    /// <summary>Buildings, belt or pipe pieces that could not be placed, or pads that did not pair.</summary>
    public int Refused { get; private set; }

    public long IronOreSold { get; private set; }

    public void Build()
    {
        Plate(SendOrigin + new Vector3(RouteSpacing * Routes * 0.5f, 0f, 0f), new Vector3((RouteSpacing * Routes) + 20f, 1f, 40f));
        Plate(ReceiveOrigin + new Vector3(RouteSpacing * Routes * 0.5f, 0f, 0f), new Vector3((RouteSpacing * Routes) + 20f, 1f, 40f));
        for (var r = 0; r < Routes; r++)
        {
            Route(SendOrigin + new Vector3(r * RouteSpacing, 0f, 0f), ReceiveOrigin + new Vector3(r * RouteSpacing, 0f, 0f));
        }
    }

    /// <summary>Sales before this call (building and setup) are not counted.</summary>
    public void Start() => counting = true;

    /// <summary>One line for the benchmark report.</summary>
    public string Report()
    {
        int there = 0, back = 0, delivered = 0;
        foreach (var pad in launchPads)
        {
            there += pad.flightsLaunched;
        }
        foreach (var pad in landingPads)
        {
            back += pad.flightsLaunched;
            delivered += pad.cargoReceived;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{Routes} rocket routes between the planets: rocket flights {there + back} ({there} out loaded, {back} back empty), goods delivered {delivered}, iron ore sold on the second planet {IronOreSold}.");
    }

    public void Dispose() => global.TransactionLogged -= handler;

    // Launch pad P: its back inputs at P + (±3, 0, -3) and fuel port at P + (-3, 0, 0). The miner at
    // P + (-3, 0, -7) belts into the left input; a tank at P + (-6, 0, 0) pipes fuel in through one
    // pipe piece. Landing pad Q: its front outputs at Q + (±3, 0, 3) belt into buyers at Q + (±3, 0, 7).
    private void Route(Vector3 p, Vector3 q)
    {
        var minerAt = p + new Vector3(-3f, 0f, -7f);
        Deposit(minerAt);
        Place(4, 0, minerAt + new Vector3(-4f, 0f, 0f));
        Place(3, 0, minerAt);
        Line(minerAt + new Vector3(0f, 0f, 2f), 2);
        var launch = Place(PadCategory, PadBuilding, p);
        FuelTank(p);

        var picked = global.pickedBuilding;
        picked.mainBuildingCreatedForSecondary = true;
        picked.selectedBuildingMainForSecondary = launch?.SceneObject;
        var landing = BuildingPlacement.Spawn(PadCategory, PadBuilding, q, 0f, null, lvl1: true);
        landing?.OnSelectMove();
        // The landing pad links itself when it starts.
        runtime.Frame(0f);
        landing?.OnConfirm();
        picked.mainBuildingCreatedForSecondary = false;
        picked.selectedBuildingMainForSecondary = null;
        FuelTank(q);
        for (var side = -1; side <= 1; side += 2)
        {
            Line(q + new Vector3(3f * side, 0f, 4f), 2);
            Place(5, 0, q + new Vector3(3f * side, 0f, 7f));
        }

        var launchPad = launch?.GetComponent<CargoRocketPlatform>();
        var landingPad = landing is { canBePlaced: true } ? landing.GetComponent<CargoRocketPlatform>() : null;
        if (launchPad is null || landingPad is null || !ReferenceEquals(launchPad.Partner, landingPad))
        {
            Refused++;
            return;
        }
        launchPad.SetSettings(50);
        landingPad.SetSettings(0);
        launchPads.Add(launchPad);
        landingPads.Add(landingPad);
    }

    private void FuelTank(Vector3 pad)
    {
        var tank = Place(6, 1, pad + new Vector3(-6f, 0f, 0f));
        PipePiece(pad + new Vector3(-4f, 0f, 0f));
        if (tank?.buildingStorage is { } storage)
        {
            storage.SetUpFluidStorage(RocketFuel);
            storage.storageFluidList.fluidAmount = TankFuel;
        }
    }

    private static void Plate(Vector3 center, Vector3 size)
    {
        var plate = new SceneObject("Ground") { Layer = Layers.Of("Ground"), Tag = "Ground" };
        plate.Position = new Vector3(center.X, -0.5f, center.Z);
        plate.AddComponent<BoxCollider>().Size = size;
    }

    private void Deposit(Vector3 position)
    {
        var vein = runtime.Templates.Instantiate(DepositLooks.IronOre, position, Quaternion.Identity).GetComponent<Vein>()!;
        vein.SetupOreVein(IronOre, null);
        vein.amount = DepositAmount;
    }

    private BuildingMain? Place(int category, int building, Vector3 position)
    {
        var main = BuildingPlacement.Spawn(category, building, position, 0f);
        main?.OnSelectMove();
        main?.OnConfirm();
        if (main is null || !main.canBePlaced)
        {
            Refused++;
            return null;
        }
        return main;
    }

    private void Line(Vector3 start, int count)
    {
        linePieces.Clear();
        linePlaced.Clear();
        for (var i = 0; i < count; i++)
        {
            var piece = BuildingPlacement.Spawn(0, 0, start + new Vector3(0f, 0f, i), 0f)!;
            piece.OnCreateLine();
            linePieces.Add(piece);
            linePlaced.Add(piece.canBePlaced);
            if (!piece.canBePlaced)
            {
                Refused++;
            }
        }
        ConveyorRoles.ForLine(linePlaced, lineRoles);
        for (var i = 0; i < count; i++)
        {
            BuildingPlacement.Segment(linePieces[i].SceneObject)?.OnConfirmCreatingConveyor(lineRoles[i]);
        }
    }

    private void PipePiece(Vector3 at)
    {
        var piece = BuildingPlacement.Spawn(1, 0, at, 0f)!;
        piece.SceneObject.GetComponentInChildren<Pipe>()!.ChangeShowFluid();
        piece.OnCreateLinePipes();
        if (!piece.canBePlaced)
        {
            Refused++;
        }
    }

    private void OnTransaction(MoneyTransactions transaction)
    {
        if (counting && transaction.money > 0f && string.Equals(transaction.txt, ironOreName, StringComparison.Ordinal))
        {
            var price = Database.Instance().item[IronOre].price;
            IronOreSold += price > 0f ? (long)MathF.Round(transaction.money / price) : 0;
        }
    }
}
