/*
 * Times world generation in two stages, a new world and then the purchase of the parcels still for
 * sale on planet 0, repeating both in a fresh runtime on each run. Run loads the catalogue once,
 * collects the timings, prints a table with the goal verdicts, and hands over to MeasureViews.
 * With a display, that method builds one more world, switches the map view from state to state and
 * has Draw time a fixed number of frames in each. Both halves start their world through
 * StartNewWorld and extend it through BuyEveryParcel, so the world timed is built the same way as
 * the world drawn.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velmarch.Game.Content;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction;
using Velmarch.Game.Scenes;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Rendering;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// World generation on the shipped content: the default new world (through the game scene's start, as a
/// player gets it) and the main planet with every one of its 8 x 8 parcels owned (the remaining parcels
/// bought one by one). With a display it also draws the default view, the underground, the mini-map and
/// planet 1 at 1280x720, then the default view again with all of planet 0 owned, and prints frames per
/// second and triangles.
/// </summary>
internal sealed class WorldGenScenario : IBenchScenario
{
    private const int Seed = 42;
    /// <summary>
    /// The first run supplies the cold figure and the last one fills the table, while the best
    /// figures are taken over all of them.
    /// </summary>
    private const int Runs = 3;
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const int WarmUpFrames = 10;
    private const int MeasuredFrames = 60;

    /// <summary>Set to a folder to also get a PNG of every view drawn.</summary>
    public const string ShotsVariable = "VELMARCH_BENCH_SHOTS";

    public string Name => "worldgen";

    public string Description => "default new world and a fully owned main planet: ms per parcel, total; FPS of the views";

    /// <summary>
    /// Returns what MeasureViews returns, which is 0 on each path: a missed goal is only printed as
    /// "NOT met" and does not change the result.
    /// </summary>
    public int Run(TextWriter output)
    {
        var asset = CatalogueLoader.LoadShipped();
        var table = new BenchTable("world", "parcels", "objects", "total ms", "ms/parcel");
        var newWorldBest = double.MaxValue;
        var newWorldCold = 0.0;
        var ownedBest = double.MaxValue;
        for (var run = 0; run < Runs; run++)
        {
            using var runtime = new GameRuntime();
            var clock = Stopwatch.StartNew();
            var generator = StartNewWorld(runtime, asset);
            clock.Stop();
            var newWorld = clock.Elapsed.TotalMilliseconds;
            var newParcels = OwnedParcels(generator);
            // Taken before any parcel is bought, so that the second table row can subtract it and
            // show only the objects that buying added.
            var newObjects = generator.objectsParent!.ChildCount;

            // Restarting here keeps the parcel and object counting above out of the buying time.
            clock.Restart();
            var bought = BuyEveryParcel(generator, 0);
            clock.Stop();
            var buying = clock.Elapsed.TotalMilliseconds;
            var planetZero = CountOwned(generator, 0);
            newWorldBest = Math.Min(newWorldBest, newWorld);
            // Keeps the time of run 0 only, which includes first-time compilation; later runs
            // leave it alone.
            newWorldCold = run == 0 ? newWorld : newWorldCold;
            // Adds the two stages of the same run, so the best total is one that really occurred
            // and not a mix of the fastest halves.
            ownedBest = Math.Min(ownedBest, newWorld + buying);
            if (run == Runs - 1)
            {
                table.AddRow("default new world", Number(newParcels), Number(newObjects), Ms(newWorld), Ms(newWorld / newParcels));
                // Math.Max keeps the division defined when nothing was for sale and bought is 0.
                table.AddRow($"planet 0 bought up ({bought} parcels)", Number(bought), Number(generator.objectsParent.ChildCount - newObjects), Ms(buying), Ms(buying / Math.Max(1, bought)));
                // The parcel count and the divisor cover the owned parcels of all planets, because
                // newWorld includes generating every planet; only the label counts planet 0 alone.
                table.AddRow($"planet 0 fully owned ({planetZero} of 64)", Number(OwnedParcels(generator)), Number(generator.objectsParent.ChildCount), Ms(newWorld + buying), Ms((newWorld + buying) / OwnedParcels(generator)));
            }
        }
        output.Write(table.ToString());
        output.WriteLine();
        output.WriteLine($"Seed {Seed}; best of {Runs} runs for the goals, last run in the table; the new world is timed through the game scene's start (generation of every planet, markers included).");
        // The verdict tests the cold time of the first run; the best time is printed beside it for
        // comparison.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Goal: default new world under 1000 ms: {newWorldBest:F0} ms ({newWorldCold:F0} ms cold, with the first compilation), {(newWorldCold < 1000 ? "met" : "NOT met")}."));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Goal: fully owned main planet under 3000 ms: {ownedBest:F0} ms, {(ownedBest < 3000 ? "met" : "NOT met")}."));
        output.WriteLine();
        return MeasureViews(output, asset);
    }

    /// <summary>
    /// Installs the catalogue, scene and view into the given runtime, prepares the seeded world,
    /// creates the controllers and runs one frame of zero length. The generator is fetched only
    /// after that frame, and callers that time this method time the frame too.
    /// </summary>
    private static MapGenerator StartNewWorld(GameRuntime runtime, CatalogueAsset asset)
    {
        asset.Install(runtime, runtime.Settings);
        WorldScene.Install(runtime);
        WorldViewSetup.Install(runtime);
        GameBoot.PrepareNewWorld(0, Seed, false);
        GameScene.CreateControllers();
        runtime.Frame(0f);
        return MapGenerator.Instance()!;
    }

    // Buys purchasable parcels in grid order until none is left, as a player extending the map would.
    private static int BuyEveryParcel(MapGenerator generator, int planet)
    {
        var bought = 0;
        var s = generator.sizeMaps[planet];
        // Held across purchases, so the loop relies on CalculateSector updating this same array: a
        // cell that stayed Purchasable would be bought again without end.
        var sector = generator.sectorMaps[planet];
        var progress = true;
        while (progress)
        {
            // Another pass is needed after any purchase, since buying a parcel may open one the
            // scan has already gone by. If buying (3, 3) opened (2, 3), for instance, only the
            // next pass would reach it. A pass that buys nothing ends the loop.
            progress = false;
            for (var a = 0; a < s; a++)
            {
                for (var b = 0; b < s; b++)
                {
                    if (sector[a, b] == MapGenerator.Purchasable)
                    {
                        generator.CalculateSector(planet, (a, b));
                        bought++;
                        progress = true;
                    }
                }
            }
        }
        return bought;
    }

    private static int OwnedParcels(MapGenerator generator)
    {
        var owned = 0;
        for (var p = 0; p < generator.sectorMaps.Count; p++)
        {
            owned += CountOwned(generator, p);
        }
        return owned;
    }

    private static int CountOwned(MapGenerator generator, int planet)
    {
        var owned = 0;
        // foreach over a two-dimensional array visits every cell, so no size is needed here.
        foreach (var cell in generator.sectorMaps[planet])
        {
            owned += cell == MapGenerator.Owned ? 1 : 0;
        }
        return owned;
    }

    // ---- drawing ---------------------------------------------------------------------------------

    private static int MeasureViews(TextWriter output, CatalogueAsset asset)
    {
        if (!DisplayCheck.HasDisplay())
        {
            output.WriteLine("views: skipped, no display (set DISPLAY, for example under Xvfb :99 & DISPLAY=:99).");
            return 0;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Velmarch 2 world benchmark");
        // Leaves before the try block, so CloseWindow is called only for a window that did open.
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("views: skipped, the window could not be opened.");
            return 0;
        }
        try
        {
            // A target of 0 removes the frame cap; with one, the measured time would include
            // waiting.
            Raylib.SetTargetFPS(0);
            using var runtime = new GameRuntime();
            runtime.Input.ScreenSize = new System.Numerics.Vector2(WindowWidth, WindowHeight);
            // Declared inside the try block, so the renderer and then the runtime are disposed
            // before the finally block closes the window and its graphics context with it.
            using var renderer = new SceneRenderer();
            StartNewWorld(runtime, asset);
            var view = MapView.Instance()!;
            var table = new BenchTable("view", "ms/frame", "FPS", "draw calls", "triangles");
            var shots = Environment.GetEnvironmentVariable(ShotsVariable);
            var defaultFps = 0.0;
            void Measure(string name)
            {
                var (ms, calls, triangles) = Draw(runtime, renderer, shots, name);
                var fps = 1000.0 / ms;
                // Only the view with exactly this name feeds the 60 FPS goal; if the name changed
                // in one place only, defaultFps would stay 0 and the goal would read "NOT met".
                if (name == "surface")
                {
                    defaultFps = fps;
                }
                table.AddRow(name, ms.ToString("F2", CultureInfo.InvariantCulture), fps.ToString("F0", CultureInfo.InvariantCulture), Number(calls), Number((int)triangles));
            }

            Measure("surface");
            view.ChangeMap(true);
            Measure("underground");
            // Each switch is undone by a second call before the next view, so the order of these
            // calls matters: leaving one out would carry its state into the later measurements.
            view.ChangeMap(true);
            view.OpenMiniMap();
            Measure("mini-map");
            view.OpenMiniMap();
            view.ChangePlanet();
            Measure("planet 1");
            view.ChangePlanet();
            // Bought outside Draw, so the purchase itself is not part of the frame time.
            BuyEveryParcel(MapGenerator.Instance()!, 0);
            Measure("planet 0 owned");
            output.Write(table.ToString());
            output.WriteLine();
            output.WriteLine($"Window {WindowWidth}x{WindowHeight}, the world scene only (no screen controls); {WarmUpFrames} warm-up frames, then {MeasuredFrames} measured.");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Goal: 60 FPS on the default new-world view: {defaultFps:F0}, {(defaultFps >= 60 ? "met" : "NOT met")}."));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Returns the average time of a measured frame: 60 frames in 750 ms give 12.5 ms, which
    /// Measure turns into 80 FPS. The warm-up frames run before the clock starts, so one-off work
    /// after a change of view weighs less on the result.
    /// </summary>
    private static (double Ms, int Calls, long Triangles) Draw(GameRuntime runtime, SceneRenderer renderer, string? shots, string name)
    {
        for (var i = 0; i < WarmUpFrames; i++)
        {
            Frame(runtime, renderer);
        }
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            Frame(runtime, renderer);
        }
        clock.Stop();
        // Both counters are read before the optional screenshot, whose extra render could
        // otherwise change them.
        var calls = renderer.DrawCalls;
        var triangles = renderer.TrianglesDrawn;
        if (!string.IsNullOrEmpty(shots))
        {
            // Read back before the buffers swap: after EndDrawing the picture is gone.
            Directory.CreateDirectory(shots);
            runtime.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            runtime.EndFrame();
            // Spaces become hyphens, so "planet 1" is saved as world-planet-1.png.
            Raylib.ExportImage(image, Path.Combine(shots, "world-" + name.Replace(' ', '-') + ".png"));
            Raylib.UnloadImage(image);
        }
        return (clock.Elapsed.TotalMilliseconds / MeasuredFrames, calls, triangles);
    }

    private static void Frame(GameRuntime runtime, SceneRenderer renderer)
    {
        // The step is a fixed 1/60 s however long drawing takes, so each view simulates the same
        // amount of game time on a fast or a slow machine.
        runtime.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Render(runtime);
        Raylib.EndDrawing();
        runtime.EndFrame();
    }

    /// <summary>
    /// The invariant culture keeps the output alike on every machine: 12345 is always written
    /// 12,345.
    /// </summary>
    private static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static string Ms(double value) => value.ToString("F1", CultureInfo.InvariantCulture);
}
