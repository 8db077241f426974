namespace Velmarch.Tests;

/// <summary>
/// Every play script of tests/scripts played by the real program on the virtual screen, as a player
/// would with mouse and keys: each must end without a problem, with a summary line showing it did what
/// it is for, and with a screenshot that shows a picture.
/// </summary>
[Trait("Category", "Slow")]
public sealed class PlayScriptTests : IClassFixture<ScriptRuns>
{
    private const double StartMoney = 5000;

    private readonly ScriptRuns runs;

    public PlayScriptTests(ScriptRuns runs) => this.runs = runs;

    /// <summary>How a script is played, and what its end must show.</summary>
    public sealed record Play(string Name, int Width, int Height, int Frames, string[] Options, Action<ScriptRun, Func<string, ScriptRun>> Check);

    private static readonly string[] NewWorld = ["--new-world", "--seed", "42"];
    private static readonly string[] Sandbox = ["--new-world", "--seed", "42", "--sandbox"];

    public static readonly Play[] Plays =
    [
        // From the menu with the default settings: the first sale comes within five minutes of play.
        new("first-sale", 960, 540, 6600, [], (run, _) =>
        {
            var s = World(run);
            Assert.Equal("1", s.Slot);
            Assert.True(s.Sales > 0 && s.FirstSaleAt < 300, $"no sale within 300 s of play: {run}");
            Assert.True(s.Money > StartMoney - 2120, $"the sale brought nothing back: {run}");
        }),
        // A generator, a miner, a buyer and a belt with a turn, all paid for.
        new("small-base", 1920, 1080, 480, NewWorld, (run, _) => SmallBase(World(run), run)),
        new("small-base-menu", 1920, 1080, 540, NewWorld, (run, _) => SmallBase(World(run), run)),
        // The miner put down across the line stays a red ghost: nothing more stands and nothing is paid.
        new("small-base-placing", 1920, 1080, 530, NewWorld, (run, other) =>
        {
            var s = World(run);
            var plain = World(other("small-base"));
            SmallBase(s, run);
            Assert.Equal(plain.Buildings, s.Buildings);
            Assert.Equal(plain.Money, s.Money);
        }),
        // The line sells two batches of copper ore and is rebuilt round a furnace; five minutes in, the
        // furnace's ingots have sold too.
        new("factory", 960, 540, 13520, NewWorld, (run, _) => Factory(World(run), run, sales: 2)),
        new("factory-money", 960, 540, 18080, NewWorld, (run, _) => Factory(World(run), run, sales: 3)),
        // Belt and fluid line in a sandbox: everything stands, ore is on the belt, money never moves.
        new("factory-fluids", 960, 540, 1600, Sandbox, (run, _) =>
        {
            var s = World(run);
            Assert.True(s.Buildings >= 14, $"buildings missing: {run}");
            Assert.True(s.ItemsOnBelts > 0, $"nothing on the belt: {run}");
            Assert.Equal(StartMoney, s.Money);
        }),
        new("rails", 960, 540, 3600, Sandbox, (run, _) =>
        {
            var s = World(run);
            Assert.True(s.VehiclesOut >= 3, $"the train did not leave its depot: {run}");
        }),
        // The cargo comes down on the first planet and its buyer sells it.
        new("rocket", 960, 540, 7800, Sandbox, (run, _) =>
        {
            var s = World(run);
            Assert.True(s.RocketLandings >= 1, $"no rocket came down: {run}");
            Assert.True(s.Sales > 0, $"the delivered goods were not sold: {run}");
        }),
        // The whole tutorial from the menu's offer back to the menu: done, and no world saved.
        new("tutorial", 1600, 900, 1900, [], (run, _) =>
        {
            Assert.False(run.Summary!.WorldOpen, $"the run did not end in the menu: {run}");
            var settings = File.ReadAllText(Path.Combine(run.DataFolder, "settings.json"));
            Assert.Contains("\"IsTutorialCompleted\": 1", settings, StringComparison.Ordinal);
            // Only the menu's slot index may exist: the tutorial world writes no slot file.
            var worlds = Directory.GetFiles(run.DataFolder, "Velmarch2_*.json").Select(Path.GetFileName).Where(n => n != "Velmarch2_GameData.json");
            Assert.Empty(worlds);
        }),
    ];

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var play in Plays)
        {
            names.Add(play.Name);
        }
        return names;
    }

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public void The_script_does_what_it_is_for(string name)
    {
        var reason = runs.Prepare();
        Skip.If(reason is not null, reason);
        var run = runs.Get(name);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.Summary is not null, $"no summary line: {run}");
        run.Play.Check(run, runs.Get);
        AssertShowsAPicture(run);
    }

    private static RunSummaryLine World(ScriptRun run)
    {
        Assert.True(run.Summary is { WorldOpen: true }, $"no world open at the end: {run}");
        return run.Summary!;
    }

    private static void SmallBase(RunSummaryLine s, ScriptRun run)
    {
        // Three machines (2 100 €) and at least the belt's two legs.
        Assert.True(s.Buildings >= 8, $"buildings missing: {run}");
        Assert.True(s.Money <= StartMoney - 2100, $"the machines were not paid for: {run}");
    }

    private static void Factory(RunSummaryLine s, ScriptRun run, int sales)
    {
        Assert.True(s.Buildings >= 6, $"buildings missing: {run}");
        Assert.True(s.ItemsOnBelts > 0, $"nothing on the belts: {run}");
        Assert.True(s.Sales >= sales && s.Earned > 0, $"the factory did not earn: {run}");
    }

    /// <summary>The screenshot is there, as large as the window, and not one flat colour.</summary>
    private static void AssertShowsAPicture(ScriptRun run)
    {
        Assert.True(File.Exists(run.Screenshot), $"no screenshot: {run}");
        var png = PngImage.Read(run.Screenshot);
        Assert.Equal((run.Play.Width, run.Play.Height), (png.Width, png.Height));
        var colours = new HashSet<int>();
        const int Grid = 24;
        for (var gy = 0; gy < Grid; gy++)
        {
            for (var gx = 0; gx < Grid; gx++)
            {
                var (r, g, b) = png.Pixel((gx * png.Width / Grid) + (png.Width / (2 * Grid)), (gy * png.Height / Grid) + (png.Height / (2 * Grid)));
                // Near shades count as one, so noise on a flat picture does not pass.
                colours.Add(((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3));
            }
        }
        Assert.True(colours.Count >= 12, $"{run.Play.Name}: the screenshot has only {colours.Count} colours in {Grid * Grid} samples");
    }
}
