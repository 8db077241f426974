using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Scenes;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// A generated factory of 2,000 machines placed as build mode places them: in each cell a miner on an
/// iron deposit, a belt to a furnace, a belt on to an item buyer, and a generator powering the cell.
/// One hour of game time runs headless in 0.1 s frames; the figures are the speed against real time,
/// the money earned and what a tick allocates.
/// </summary>
internal sealed class FactoryScenario : IBenchScenario
{
    private const int Cells = 500;
    private const int CellsPerRow = 23;
    private const float CellWidth = 8f;
    private const float CellDepth = 14f;
    private const float FrameSeconds = 0.1f;
    private const float GameSeconds = 3600f;
    private const int IronOre = 0;
    private const int IronIngotRecipe = 12;

    public string Name => "factory";

    public string Description => "2,000 machines (miners, belts, furnaces, buyers, generators) for one hour of game time";

    public int Run(TextWriter output)
    {
        using var runtime = new GameRuntime();
        CatalogueLoader.LoadShipped().Install(runtime, runtime.Settings);
        WorldTemplates.Register(runtime.Templates);
        BuildingsSetup.Install(runtime);
        GameMapSettings.GetOrCreate().SetGameMapSettings(0, 0, true, false);
        var global = GameScene.CreateControllers();
        runtime.Frame(0f);
        var plate = new SceneObject("Ground") { Layer = Layers.Of("Ground"), Tag = "Ground" };
        plate.Position = new Vector3(CellsPerRow * CellWidth * 0.5f, -0.5f, Cells / CellsPerRow * CellDepth * 0.5f);
        plate.AddComponent<BoxCollider>().Size = new Vector3((CellsPerRow + 2) * CellWidth, 1f, ((Cells / CellsPerRow) + 2) * CellDepth);

        var setup = Stopwatch.StartNew();
        var machines = 0;
        for (var c = 0; c < Cells; c++)
        {
            machines += Cell(runtime, new Vector3((c % CellsPerRow) * CellWidth, 0f, (c / CellsPerRow) * CellDepth));
        }
        runtime.Frame(0f);
        setup.Stop();

        var startMoney = global.currentMoney;
        var frames = (int)(GameSeconds / FrameSeconds);
        var clock = TimeTickSystem.Instance()!;
        var startTick = clock.tick;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(FrameSeconds);
        }
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var ticks = clock.tick - startTick;
        var speed = GameSeconds / watch.Elapsed.TotalSeconds;

        var table = new BenchTable("machines", "setup s", "game s", "real s", "speed", "ticks", "money earned", "bytes/tick");
        table.AddRow(
            machines.ToString("N0", CultureInfo.InvariantCulture),
            setup.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture),
            GameSeconds.ToString("F0", CultureInfo.InvariantCulture),
            watch.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture),
            speed.ToString("F1", CultureInfo.InvariantCulture) + "x",
            ticks.ToString("N0", CultureInfo.InvariantCulture),
            (global.currentMoney - startMoney).ToString("F0", CultureInfo.InvariantCulture),
            (allocated / (double)Math.Max(1, ticks)).ToString("F0", CultureInfo.InvariantCulture));
        output.Write(table.ToString());
        output.WriteLine();
        output.WriteLine($"{Cells} cells of miner, furnace, item buyer and generator with two belts each; frames of {FrameSeconds} s (five physics steps, a game tick every second frame).");
        output.WriteLine("Money earned is sales less the electricity bills; it must be the same on every run.");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Goal: one hour in under 60 s: {watch.Elapsed.TotalSeconds:F2} s, {(watch.Elapsed.TotalSeconds < 60.0 ? "met" : "NOT met")}."));
        return 0;
    }

    private static int Cell(GameRuntime runtime, Vector3 origin)
    {
        var deposit = runtime.Templates.Instantiate(DepositLooks.IronOre, origin, Quaternion.Identity).GetComponent<Vein>()!;
        deposit.SetupOreVein(IronOre, null);
        deposit.amount = 1_000_000;
        Place(4, 0, origin + new Vector3(4f, 0f, 4f));
        Place(3, 0, origin);
        Line(origin + new Vector3(0f, 0f, 2f), 2);
        var furnace = Place(2, 2, origin + new Vector3(0f, 0f, 5f));
        furnace?.ChooseRecipe(IronIngotRecipe);
        Line(origin + new Vector3(0f, 0f, 7f), 2);
        Place(5, 0, origin + new Vector3(0f, 0f, 10f));
        return 4;
    }

    private static BuildingMain? Place(int category, int building, Vector3 position)
    {
        var main = BuildingPlacement.Spawn(category, building, position, 0f);
        main?.OnSelectMove();
        main?.OnConfirm();
        return main;
    }

    private static void Line(Vector3 start, int count)
    {
        var pieces = new List<BuildingMain>();
        var placed = new List<bool>();
        for (var i = 0; i < count; i++)
        {
            var piece = BuildingPlacement.Spawn(0, 0, start + new Vector3(0f, 0f, i), 0f)!;
            piece.OnCreateLine();
            pieces.Add(piece);
            placed.Add(piece.canBePlaced);
        }
        var roles = new List<Velmarch.Game.Transport.ConveyorPos>();
        Velmarch.Game.Transport.ConveyorRoles.ForLine(placed, roles);
        for (var i = 0; i < count; i++)
        {
            BuildingPlacement.Segment(pieces[i].SceneObject)?.OnConfirmCreatingConveyor(roles[i]);
        }
    }
}
