/*
 * Builds a factory of repeated cells plus the rocket routes, plays it as fast as the machine
 * allows and reports its speed, cost and game results. The public Run owns the save folder; the
 * private one sets up the runtime, places the cells, steps the frames and prints the tables.
 * Counting of sales starts only after the layout is complete, and a refused piece ends the run
 * before anything is measured. Autosaves happen inside the measured frames, and their outcome
 * alone decides the exit code once the frames have run. The figures also go into Last as a
 * FactoryRun, so that other scenarios can compare runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Scenes;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// A generated factory of 2,000 machines placed as build mode places them, in three kinds of cell: item
/// cells (miner, furnace, buyer), chain cells (miner, furnace, part assembler, buyer) and fluid cells
/// (oil rig, pipe, refinery selling sulfur, pipe, solidifier fed coal by a miner, selling plastic), each
/// with its own generator. One hour of game time runs headless in 0.1 s frames; the figures are the
/// speed against real time, the money earned, what a tick allocates, what was sold per kind (over the
/// hour and in its last ten minutes) and which machines stand stalled at the end.
/// </summary>
internal sealed class FactoryScenario : IBenchScenario
{
    /// <summary>
    /// Counts and row lengths are those of scale 1. The two row lengths give bands of nearly the
    /// same width: 23 cells of 8 make 184, 12 cells of 15 make 180.
    /// </summary>
    private const int ItemCells = 165;
    private const int ChainCells = 100;
    private const int FluidCells = 120;
    private const int NarrowCellsPerRow = 23;
    private const int FluidCellsPerRow = 12;
    private const float NarrowCellWidth = 8f;
    private const float ItemCellDepth = 14f;
    private const float ChainCellDepth = 20f;
    private const float FluidCellWidth = 15f;
    private const float FluidCellDepth = 18f;
    private const float FrameSeconds = 0.1f;
    private const float HourSeconds = 3600f;
    private const float LateSeconds = 600f;
    private const int IronIngot = 6;
    private const int IronPlate = 12;
    private const int Sulfur = 5;
    private const int Plastic = 18;

    /// <summary>
    /// In the order of the stall values that MachineStatus.Of returns, from 1 up; value 0 is a
    /// machine that is not stalled. StallTable relies on this order for its columns.
    /// </summary>
    private static readonly string[] StallNames = ["no power", "no deposit", "output full", "wrong item"];

    /// <summary>Game time to run; an hour unless another scenario wants a factory that ran a while.</summary>
    public float GameSeconds { get; init; } = HourSeconds;

    /// <summary>Where the factory's first cell stands (the bands grow along +x and +z from it).</summary>
    public Vector3 Origin { get; init; }

    /// <summary>Folder the autosaves go to and stay in; null uses a temporary folder removed afterwards.</summary>
    public string? SaveFolder { get; init; }

    /// <summary>Size against the standard 2,000 machines; the runner's --scale unless set.</summary>
    public double? Scale { get; init; }

    /// <summary>The last run's figures, for scenarios that compare runs.</summary>
    public FactoryRun? Last { get; private set; }

    public string Name => "factory";

    public string Description => "2,000 machines (miners, oil rigs, belts, pipes, furnaces, assemblers, refineries, solidifiers, buyers, generators) for one hour of game time; --scale F for F times as many";

    public int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var folder = SaveFolder ?? Directory.CreateTempSubdirectory("velmarch-bench-factory-").FullName;
        try
        {
            return Run(output, folder);
        }
        finally
        {
            // By now the inner Run has returned and disposed its runtime, so the folder is deleted
            // only after the runtime that writes to it is gone. This also happens when the run
            // fails or throws; a folder given by the caller is left alone.
            if (SaveFolder is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private int Run(TextWriter output, string folder)
    {
        var scale = Scale ?? BenchOptions.Scale;
        // Cell counts grow with the scale, rows by its square root, so the factory stays about square.
        var itemCells = Scaled(ItemCells, scale);
        var chainCells = Scaled(ChainCells, scale);
        var fluidCells = Scaled(FluidCells, scale);
        // At scale 4 a row holds twice as many cells, 46 instead of 23, and the band has about
        // twice as many rows.
        var narrowPerRow = Scaled(NarrowCellsPerRow, Math.Sqrt(scale));
        var fluidPerRow = Scaled(FluidCellsPerRow, Math.Sqrt(scale));
        using var runtime = new GameRuntime { Files = new DataFolder(folder) };
        CatalogueLoader.LoadShipped().Install(runtime, runtime.Settings);
        // The program's start-up default: an autosave every ten minutes, of the whole factory, into the folder.
        runtime.Settings.SetFloat(GameGlobal.AutoSaveSettingKey, 10f);
        WorldTemplates.Register(runtime.Templates);
        BuildingsSetup.Install(runtime);
        GameMapSettings.GetOrCreate().SetGameMapSettings(0, 0, true, false);
        var global = GameScene.CreateControllers();
        // A frame of zero length lets the new controllers go through a frame without adding game
        // time, before anything is placed.
        runtime.Frame(0f);

        // Bands along z: item cells, then chain cells, then fluid cells.
        var chainZ = (Rows(itemCells, narrowPerRow) * ItemCellDepth) + 1f;
        // At scale 1 the 165 item cells take 8 rows of 14, so the chain cells start at z = 113.
        // Their 5 rows of 20 put the fluid cells at 215, and 10 rows of 18 end the factory at 395.
        var fluidZ = chainZ + (Rows(chainCells, narrowPerRow) * ChainCellDepth) + 2f;
        var endZ = fluidZ + (Rows(fluidCells, fluidPerRow) * FluidCellDepth);
        var endX = Math.Max(narrowPerRow * NarrowCellWidth, fluidPerRow * FluidCellWidth);
        var plate = new SceneObject("Ground") { Layer = Layers.Of("Ground"), Tag = "Ground" };
        // The box is 1 high and centred half a unit down, so its top lies at the height of Origin,
        // where the cells stand. The extra 20 in width and depth leaves a margin of 10 on each
        // side.
        plate.Position = Origin + new Vector3(endX * 0.5f, -0.5f, endZ * 0.5f);
        plate.AddComponent<BoxCollider>().Size = new Vector3(endX + 20f, 1f, endZ + 20f);

        var setup = Stopwatch.StartNew();
        var saver = SaveLoadSystem.Instance()!;
        var cells = new FactoryCells(runtime, saver.BuildingsParent);
        for (var c = 0; c < itemCells; c++)
        {
            // The remainder picks the column and the quotient the row: with 23 per row, cell 25
            // stands in column 2 of row 1, at x = 16, z = 14.
            cells.ItemCell(Origin + new Vector3((c % narrowPerRow) * NarrowCellWidth, 0f, (c / narrowPerRow) * ItemCellDepth));
        }
        for (var c = 0; c < chainCells; c++)
        {
            cells.ChainCell(Origin + new Vector3((c % narrowPerRow) * NarrowCellWidth, 0f, chainZ + ((c / narrowPerRow) * ChainCellDepth)));
        }
        for (var c = 0; c < fluidCells; c++)
        {
            cells.FluidCell(Origin + new Vector3((c % fluidPerRow) * FluidCellWidth, 0f, fluidZ + ((c / fluidPerRow) * FluidCellDepth)));
        }
        // The routes stand at fixed places of their own, so neither Origin nor the scale moves
        // them or changes their number.
        using var rockets = new FactoryRocketRoutes(runtime, global);
        rockets.Build();
        runtime.Frame(0f);
        setup.Stop();
        // A layout with gaps would give figures that cannot be compared, so the run stops here and
        // Last is not set.
        if (rockets.Refused > 0)
        {
            output.WriteLine($"The rocket routes are broken: {rockets.Refused} buildings, pieces or pairs could not be placed.");
            return 1;
        }
        if (cells.Refused > 0)
        {
            output.WriteLine($"The layout is broken: {cells.Refused} buildings, belt or pipe pieces could not be placed.");
            return 1;
        }

        // The order of the ids is the order of the rows in the sales table.
        using var sales = new FactorySales(global, Database.Instance(), IronIngot, IronPlate, Sulfur, Plastic);
        // Taken after building, so what the layout cost or earned does not enter the money earned.
        var startMoney = global.currentMoney;
        var frames = (int)(GameSeconds / FrameSeconds);
        // For the hour this is frame 30,000 of 36,000. A run of exactly 600 s is late from frame
        // 0; in a shorter one the value is negative, StartLate is not reached and the late counts
        // stay zero.
        var lateFrame = frames - (int)(LateSeconds / FrameSeconds);
        var clock = TimeTickSystem.Instance()!;
        var startTick = clock.tick;
        sales.Start();
        var saves = new List<(bool Saved, long Ticks)>();
        var savedInFrame = false;
        // The length of the saving frame is not known until Frame returns, so the handler stores 0
        // and the loop below fills in the time.
        saver.SaveFinished += saved =>
        {
            savedInFrame = true;
            saves.Add((saved, 0));
        };
        // Allocated before the byte counter is read, so the array does not count towards the bytes
        // per tick.
        var frameTicks = new long[frames];
        rockets.Start();
        // Covers this thread only, while the collection counts and the processor time below cover
        // the whole process.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            if (i == lateFrame)
            {
                sales.StartLate();
            }
            var frameStart = Stopwatch.GetTimestamp();
            runtime.Frame(FrameSeconds);
            frameTicks[i] = Stopwatch.GetTimestamp() - frameStart;
            // The time of a saving frame moves to its entry in saves, and -1 marks its place so
            // that SaveLine leaves it out of the usual frame time.
            if (savedInFrame)
            {
                savedInFrame = false;
                saves[^1] = (saves[^1].Saved, frameTicks[i]);
                frameTicks[i] = -1;
            }
        }
        watch.Stop();
        // On a shared machine the wall time also counts the time other programs had the core.
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var ticks = clock.tick - startTick;
        // Game seconds per real second: an hour played in 36 s is 100x.
        var speed = GameSeconds / watch.Elapsed.TotalSeconds;

        // Wall time in microseconds shared over machines and game seconds: 36 s for 2,000 machines
        // over 3,600 s is 36,000,000 / 7,200,000 = 5 µs. The Max keeps an empty factory from
        // dividing by zero.
        var perMachine = watch.Elapsed.TotalSeconds * 1e6 / (Math.Max(1, cells.Machines.Count) * (double)GameSeconds);
        var saveLine = SaveLine(saves, frameTicks, folder, out var savesOk);
        var gcLine = string.Create(CultureInfo.InvariantCulture,
            $"Collections in the run: {GC.CollectionCount(0) - gcBefore.Item1} / {GC.CollectionCount(1) - gcBefore.Item2} / {GC.CollectionCount(2) - gcBefore.Item3} (generations 0 / 1 / 2), {(GC.GetTotalPauseDuration() - gcBefore.Item4).TotalSeconds:F2} s of pauses.");
        var table = new BenchTable("machines", "setup s", "game s", "real s", "cpu s", "speed", "µs/machine/game s", "ticks", "money earned", "bytes/tick");
        table.AddRow(
            Count(cells.Machines.Count),
            setup.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture),
            GameSeconds.ToString("F0", CultureInfo.InvariantCulture),
            watch.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture),
            cpu.ToString("F2", CultureInfo.InvariantCulture),
            speed.ToString("F1", CultureInfo.InvariantCulture) + "x",
            perMachine.ToString("F2", CultureInfo.InvariantCulture),
            Count(ticks),
            (global.currentMoney - startMoney).ToString("F0", CultureInfo.InvariantCulture),
            (allocated / (double)Math.Max(1, ticks)).ToString("F0", CultureInfo.InvariantCulture));
        // The results text must hold only what the game produced, no timings, because
        // FactoryScalingScenario compares it letter for letter between rounds. Last is set even if
        // the autosaves failed; the exit code tells that.
        Last = new FactoryRun(cells.Machines.Count, watch.Elapsed.TotalSeconds, cpu, perMachine, global.currentMoney - startMoney, ticks, SalesTable(sales).ToString() + StallTable(cells) + rockets.Report());
        output.Write(table.ToString());
        output.WriteLine();
        output.Write(SalesTable(sales).ToString());
        output.WriteLine();
        output.Write(StallTable(cells).ToString());
        output.WriteLine();
        output.WriteLine(PipeLine(cells));
        output.WriteLine(saveLine);
        output.WriteLine(gcLine);
        output.WriteLine(rockets.Report());
        output.WriteLine($"{itemCells} item cells, {chainCells} chain cells, {fluidCells} fluid cells (scale {scale.ToString(CultureInfo.InvariantCulture)}), each with its own generator; frames of {FrameSeconds} s (five physics steps, a game tick every second frame).");
        output.WriteLine("A miner with a full output waits for a slower machine it feeds (coal miners outpace their solidifiers); any other stall means a chain stopped.");
        output.WriteLine("Money earned is sales less the electricity bills; it must be the same on every run.");
        // The goal is meant for a full hour, so runs of another length print no verdict. Missing
        // it does not change the exit code.
        if (GameSeconds == HourSeconds)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Goal: one hour in under 60 s: {watch.Elapsed.TotalSeconds:F2} s, {(watch.Elapsed.TotalSeconds < 60.0 ? "met" : "NOT met")}."));
        }
        return savesOk ? 0 : 1;
    }

    // The autosaves' pause is the frame that saved less a usual frame (the median of the others).
    private static string SaveLine(List<(bool Saved, long Ticks)> saves, long[] frameTicks, string folder, out bool ok)
    {
        // No save at all counts as a failure too, so a run must last long enough for its first
        // autosave.
        ok = saves.Count > 0 && saves.TrueForAll(s => s.Saved);
        // Path.Combine drops the folder when the second part starts with a slash, so the slash is
        // trimmed first.
        var file = new FileInfo(Path.Combine(folder, SaveFiles.WorldFileName(0).TrimStart('/')));
        if (!ok || !file.Exists)
        {
            ok = false;
            return $"Autosaves: {saves.Count(s => s.Saved)} of {saves.Count} written; the factory was NOT saved.";
        }
        // The median of the frames that did not save; the entries of -1 are filtered out of both
        // the sorted values and the count.
        var usual = frameTicks.Where(t => t >= 0).Order().ElementAt(frameTicks.Count(t => t >= 0) / 2);
        // A saving frame of 250 ms against a usual one of 2 ms is a pause of 248 ms. The list is
        // sorted, so its last entry is the longest pause.
        var pauses = saves.Select(s => (s.Ticks - usual) * 1000.0 / Stopwatch.Frequency).Order().ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"Autosaves: {saves.Count} of the whole factory to a temporary folder, each {file.Length / (1024.0 * 1024.0):F1} MB ({file.Length:N0} bytes); pause median {pauses[pauses.Count / 2]:F0} ms, longest {pauses[^1]:F0} ms.");
    }

    /// <summary>
    /// At least 1, so a tiny scale still builds one cell of each kind and the row lengths can be
    /// divided by. Math.Round takes halves to the even number: 23 x 0.5 = 11.5 becomes 12.
    /// </summary>
    private static int Scaled(int count, double scale) => Math.Max(1, (int)Math.Round(count * scale));

    /// <summary>
    /// Division rounded up, so a partly filled last row gets its full depth: (165 + 22) / 23 = 8.
    /// </summary>
    private static int Rows(int cells, int perRow) => (cells + perRow - 1) / perRow;

    private static string Count(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static BenchTable SalesTable(FactorySales sales)
    {
        var db = Database.Instance();
        var table = new BenchTable("item sold", "from", "sold in the hour", "in its last 10 min", "sales");
        for (var k = 0; k < sales.Kinds; k++)
        {
            var id = sales.ItemId(k);
            table.AddRow(
                db.GetLocaleText(db.item[id].nameId),
                id switch
                {
                    IronIngot => "item cells",
                    IronPlate => "chain cells",
                    _ => "fluid cells",
                },
                Count(sales.Sold(k)),
                Count(sales.SoldLate(k)),
                sales.Earned(k).ToString("F0", CultureInfo.InvariantCulture));
        }
        return table;
    }

    /// <summary>
    /// Reads each machine's state at the time of the call, which is after the last frame. Rows
    /// appear in the order in which the kinds are first met, so the same layout gives the same
    /// text.
    /// </summary>
    private static BenchTable StallTable(FactoryCells cells)
    {
        var kinds = new List<string>();
        var counts = new List<int[]>();
        foreach (var (main, kind) in cells.Machines)
        {
            var row = kinds.IndexOf(kind);
            if (row < 0)
            {
                kinds.Add(kind);
                // Column 0 is the total, column 1 the machines not stalled, and the rest follow
                // StallNames. A stall value above 4 would fall outside the array, so a new one
                // needs a name and a column here.
                counts.Add(new int[StallNames.Length + 2]);
                row = kinds.Count - 1;
            }
            var stall = MachineStatus.Of(main);
            counts[row][0]++;
            counts[row][(int)stall + 1]++;
        }
        var table = new BenchTable("machine", "count", "not stalled", StallNames[0], StallNames[1], StallNames[2], StallNames[3]);
        for (var r = 0; r < kinds.Count; r++)
        {
            var c = counts[r];
            table.AddRow(kinds[r], Count(c[0]), Count(c[1]), Count(c[2]), Count(c[3]), Count(c[4]), Count(c[5]));
        }
        return table;
    }

    /// <summary>
    /// Sums the pipe pieces and the amounts they hold per fluid; pieces without a fluid count only
    /// in the total at the front.
    /// </summary>
    private static string PipeLine(FactoryCells cells)
    {
        var db = Database.Instance();
        var held = new Dictionary<int, (int Pipes, float Amount)>();
        foreach (var pipe in cells.Pipes)
        {
            if (pipe.fluidID < 0 || pipe.fluidAmount <= 0f)
            {
                continue;
            }
            // For a fluid not met before, entry is left at zero pipes and zero amount, so the next
            // line needs no separate first case.
            held.TryGetValue(pipe.fluidID, out var entry);
            held[pipe.fluidID] = (entry.Pipes + 1, entry.Amount + pipe.fluidAmount);
        }
        var text = $"{Count(cells.Pipes.Count)} pipe pieces; holding fluid at the end:";
        foreach (var (id, entry) in held)
        {
            text += string.Create(CultureInfo.InvariantCulture, $" {db.GetLocaleText(db.fluid[id].nameId)} in {entry.Pipes} ({entry.Amount:F0} units);");
        }
        // Each fluid's part ends in a semicolon; the last one is replaced by a full stop.
        return held.Count == 0 ? text + " none." : text.TrimEnd(';') + ".";
    }
}

/// <summary>
/// One factory run: machines, wall and processor seconds of the hour, microseconds per machine per game second, the
/// money earned and ticks, and the game's results as text (sales, stalls, rocket deliveries).
/// </summary>
internal sealed record FactoryRun(int Machines, double RealSeconds, double CpuSeconds, double PerMachine, float MoneyEarned, long Ticks, string Results);
