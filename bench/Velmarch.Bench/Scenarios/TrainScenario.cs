/*
 * Compares the cost of a conveyor step and of a rendered frame with trains held and with trains
 * running. MeasureConveyors and MeasureRender each set up a game through NewGame and rail loops
 * through BuildLoops, warm up, and then alternate Hold and Release on one TrainLoops object. Steps
 * and Frames add times and counts to one totals object per state, which the tables turn into
 * averages. CountMoved compares positions with those of its previous call, so it has to follow
 * each step or frame for its counts to be per step.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmarch.Game.Buildings;
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Scenes;
using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Rendering;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;
using PlatformColor = Velmarch.Platform.Rendering.Color;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// 50 trains (a locomotive and two wagons each) running round 50 closed loops of real rail pieces: a
/// depot, four curves and three straight pieces a loop. Two measurements, each in alternating rounds
/// in one world so drift hits both paths alike: the conveyor step over 100k flowing belt items with
/// the trains held and with them running (the trains' own channel timed apart), and a frame of the
/// game's renderer over 10k cubes and the loops with the trains held and running. Counts of moving
/// items and vehicles show that both paths do the same belt work and that the trains really run.
/// </summary>
internal sealed class TrainScenario : IBenchScenario
{
    private const int Loops = 50;
    private const int LoopsPerRow = 10;
    private const int Logistics = 7;
    private const int StraightRail = 0;
    private const int Depot = 1;
    private const int Curve = 3;
    private const float StepSeconds = 0.02f;
    private const int WarmUpSteps = 250;
    private const int Rounds = 5;
    private const int StepsPerRound = 40;
    /// <summary>
    /// Segments must be a multiple of this: 68,000 / 68 gives 1,000 whole rings, while a shorter
    /// last ring would link its last piece to an index past the array. With the spacing of 0.68 a
    /// ring holds 68 / 0.68 = 100 items, 100,000 in all.
    /// </summary>
    private const int RingLength = 68;
    private const int Segments = 68_000;
    private const float ItemSpacing = 0.68f;
    private const int Cubes = 10_000;
    private const int WarmUpFrames = 10;
    private const int FrameRounds = 3;
    private const int FramesPerRound = 20;

    public string Name => "trains";

    public string Description => "50 running trains: conveyor step and render frame with them held and running";

    public int Run(TextWriter output)
    {
        MeasureConveyors(output);
        output.WriteLine();
        MeasureRender(output);
        return 0;
    }

    // ---- conveyors ------------------------------------------------------------------------------

    private static void MeasureConveyors(TextWriter output)
    {
        using var runtime = NewGame();
        var belts = new Belts(runtime);
        // Moved back by 200, the loops lie between about z = -266 and z = -134, clear of the belt
        // rings, which start at z = 0.
        var loops = BuildLoops(Vector3.Zero with { Z = -200f });
        runtime.Frame(0f);
        var channels = runtime.Service<TickChannels>();
        var clock = TimeTickSystem.Instance()!;
        var args = new OnTimeEventArgs { time = StepSeconds };

        // The channels are fired directly, without running frames, so the work is that of the belt
        // and train handlers. 250 steps of 0.02 s give 5 s of movement before timing starts, and
        // counting here brings both position records up to date.
        for (var i = 0; i < WarmUpSteps; i++)
        {
            channels.MoveItems.Fire(clock, args);
            channels.MoveTrains.Fire(clock, args);
            belts.CountMoved();
            loops.CountMoved();
        }

        var held = new Totals();
        var running = new Totals();
        for (var round = 0; round < Rounds; round++)
        {
            loops.Hold();
            // The result is dropped: if holding shifts a vehicle, that shift must not count as
            // movement in the held round.
            loops.CountMoved();
            Steps(channels, clock, args, belts, loops, held);
            loops.Release();
            Steps(channels, clock, args, belts, loops, running);
        }

        var steps = (double)Rounds * StepsPerRound;
        // Stopwatch timestamps count in units of 1 / Frequency seconds; at 10,000,000 per second
        // one tick is 0.0001 ms.
        var tickMs = 1e3 / Stopwatch.Frequency;
        var table = new BenchTable("trains", "items", "items moving/step", "belt ms/step", "belt ns/item", "vehicles moving/step", "train ms/step", "step ms total");
        foreach (var (name, totals) in new[] { ("held", held), ("running", running) })
        {
            // Average milliseconds per step. The table turns it into nanoseconds per item with the
            // factor 1e6: 2 ms over 100,000 items reads 20.0.
            var belt = totals.BeltTicks * tickMs / steps;
            var train = totals.TrainTicks * tickMs / steps;
            table.AddRow(
                name,
                belts.Items.ToString("N0", CultureInfo.InvariantCulture),
                (totals.ItemsMoved / steps).ToString("N0", CultureInfo.InvariantCulture),
                belt.ToString("F3", CultureInfo.InvariantCulture),
                (belt * 1e6 / belts.Items).ToString("F1", CultureInfo.InvariantCulture),
                (totals.VehiclesMoved / steps).ToString("F0", CultureInfo.InvariantCulture),
                train.ToString("F4", CultureInfo.InvariantCulture),
                (belt + train).ToString("F3", CultureInfo.InvariantCulture));
        }
        output.WriteLine($"Conveyor step: {Segments:N0} belt segments in rings of {RingLength}, items {ItemSpacing} apart, all moving; {Loops} loops with {loops.Vehicles} vehicles on {loops.Pieces} rail pieces.");
        output.Write(table.ToString());
        output.WriteLine($"Steps of {StepSeconds} s: {WarmUpSteps} warm-up, then {Rounds} alternating rounds of {StepsPerRound} held and {StepsPerRound} running.");
        var beltRatio = (double)running.BeltTicks / held.BeltTicks;
        var stepRatio = (double)(running.BeltTicks + running.TrainTicks) / (held.BeltTicks + held.TrainTicks);
        // The belts keep moving through both paths, so their queues differ a little from round to round.
        var workDifference = Math.Abs(held.ItemsMoved - running.ItemsMoved) / (double)held.ItemsMoved;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Belt step running/held: {beltRatio:F2}x; whole physics step (belts and trains) running/held: {stepRatio:F2}x; belt items moved differ by {workDifference:P2}."));
    }

    private sealed class Totals
    {
        public long BeltTicks;
        public long TrainTicks;
        public long ItemsMoved;
        public long VehiclesMoved;
    }

    private static void Steps(TickChannels channels, TimeTickSystem clock, OnTimeEventArgs args, Belts belts, TrainLoops loops, Totals totals)
    {
        for (var i = 0; i < StepsPerRound; i++)
        {
            // Three timestamps split the step into two adjacent intervals, belts first and trains
            // second. Counting comes after the last one, so the cost of reading 100,000 positions
            // is in neither time.
            var start = Stopwatch.GetTimestamp();
            channels.MoveItems.Fire(clock, args);
            var middle = Stopwatch.GetTimestamp();
            channels.MoveTrains.Fire(clock, args);
            var end = Stopwatch.GetTimestamp();
            totals.BeltTicks += middle - start;
            totals.TrainTicks += end - middle;
            totals.ItemsMoved += belts.CountMoved();
            totals.VehiclesMoved += loops.CountMoved();
        }
    }

    /// <summary>
    /// Sets up a game directly, with no scene load and no wait for a gate. Content and buildings
    /// are installed and the map settings made before the controllers are created, and a frame of
    /// zero length runs before the caller gets the runtime. The caller owns it and has to dispose
    /// it.
    /// </summary>
    private static GameRuntime NewGame()
    {
        var runtime = new GameRuntime();
        CatalogueLoader.LoadShipped().Install(runtime, runtime.Settings);
        BuildingsSetup.Install(runtime);
        GameMapSettings.GetOrCreate().SetGameMapSettings(0, 0, true, false);
        GameScene.CreateControllers();
        runtime.Frame(0f);
        return runtime;
    }

    /// <summary>Free belt segments closed into rings, 100 items on each ring, as the conveyor scenario's flowing set-up.</summary>
    private sealed class Belts
    {
        private readonly ItemBodies bodies;
        /// <summary>
        /// Positions seen by the previous count. It starts empty and is passed by ref, so the
        /// counting helper can put an array of the right size in its place.
        /// </summary>
        private Vector3[] drawn = [];

        public Belts(GameRuntime runtime)
        {
            bodies = ItemBodies.Of(runtime.Scenes.ActiveScene);
            var segments = new ConveyorSystem[Segments];
            SceneObject? holder = null;
            for (var s = 0; s < Segments; s++)
            {
                if (s % RingLength == 0)
                {
                    holder = new SceneObject("Ring");
                }
                var segment = new SceneObject("Conveyor") { Layer = BuildingLayers.SegmentLayer };
                segment.SetParent(holder, keepWorldPose: false);
                // Integer division picks the ring and the remainder the place in it: s = 135 is
                // ring 1, piece 67, at x = 2, z = 67. The pieces stand in a straight row; only the
                // links made further down close it into a ring.
                segment.Position = new Vector3(s / RingLength * 2f, 0.25f, s % RingLength);
                var conveyor = segment.AddComponent<ConveyorSystem>();
                conveyor.typeOfConveyor = TypeOfConveyor.Conveyor;
                conveyor.conveyorPos = ConveyorPos.Middle;
                conveyor.IPoints = [BeltBench.Anchor(segment, -0.5f), BeltBench.Anchor(segment, 0f), BeltBench.Anchor(segment, 0.5f)];
                conveyor.currentPoints = conveyor.IPoints;
                segments[s] = conveyor;
            }
            var perRing = (int)MathF.Round(RingLength / ItemSpacing);
            for (var s = 0; s < Segments; s++)
            {
                var ringStart = s / RingLength * RingLength;
                // The remainder wraps the last piece round to the first: s = 135 has ringStart 68,
                // and 68 + (68 % 68) = 68, so piece 135 leads to piece 68. An inner piece such as
                // 70 gets 71.
                var following = ringStart + ((s - ringStart + 1) % RingLength);
                segments[s].frontConveyor = segments[following];
                segments[following].backConveyor = segments[s];
                var along = s % RingLength;
                for (var k = perRing - 1; k >= 0; k--)
                {
                    var at = k * ItemSpacing;
                    // Each item belongs to the one piece whose span, from along up to but not
                    // including along + 1, holds it, so none is lost or placed twice. Counting k
                    // down hands over the furthest item first: piece 2 receives k = 4 at 0.72,
                    // then k = 3 at 0.04.
                    if (at >= along && at < along + 1f)
                    {
                        var body = bodies.Create(0, segments[s].SceneObject.Position, Quaternion.Identity);
                        segments[s].ReceivedItem(new BzItem(0, body, at - along));
                        Items++;
                    }
                }
            }
        }

        public int Items { get; }

        /// <summary>Bodies whose position changed since the last call, read as the renderer reads them.</summary>
        public int CountMoved()
        {
            return BeltBench.CountMoved(bodies, ref drawn);
        }

    }

    // ---- train loops ------------------------------------------------------------------------------

    /// <summary>
    /// One loop round a depot at <paramref name="at"/>: the depot up the middle, two curves over its
    /// front turning right, three straight pieces back down beside it, two curves under its back end.
    /// </summary>
    private static readonly (int Building, Vector3 Offset, float Heading)[] LoopPieces =
    [
        (Depot, new Vector3(0f, 0f, 0f), 0f),
        (Curve, new Vector3(0f, 0f, 6f), 0f),
        (Curve, new Vector3(3f, 0f, 6f), 90f),
        (StraightRail, new Vector3(3f, 0f, 3f), 180f),
        (StraightRail, new Vector3(3f, 0f, 0f), 180f),
        (StraightRail, new Vector3(3f, 0f, -3f), 180f),
        (Curve, new Vector3(3f, 0f, -6f), 180f),
        (Curve, new Vector3(0f, 0f, -6f), 270f),
    ];

    private static TrainLoops BuildLoops(Vector3 origin)
    {
        var ends = new List<RailSystem>();
        var mains = new List<RailSystem>();
        for (var loop = 0; loop < Loops; loop++)
        {
            // Ten loops a row in five rows: loop 37 is column 7, row 3, so x = 7 * 16 - 75 = 37
            // and z = 3 * 30 - 60 = 30 from the origin. Piece positions within a loop span only 3
            // by 12 units, which keeps neighbouring loops apart.
            var at = origin + new Vector3((loop % LoopsPerRow) * 16f - 75f, 0f, (loop / LoopsPerRow) * 30f - 60f);
            foreach (var (building, offset, heading) in LoopPieces)
            {
                var main = BuildingPlacement.Spawn(Logistics, building, at + offset, heading)
                    ?? throw new InvalidOperationException($"Rail piece {building} has no template.");
                // One spawned piece can hold several rail systems. Each of them has to be
                // connected, but only the main ones are passed on for holding, releasing and
                // checking.
                foreach (var rail in main.SceneObject.GetComponentsInChildren<RailSystem>())
                {
                    ends.Add(rail);
                    if (rail.isMainRail)
                    {
                        mains.Add(rail);
                    }
                }
            }
        }
        // Joined as a confirmation joins them, once every piece stands.
        foreach (var end in ends)
        {
            end.ConnectRail();
        }
        return new TrainLoops(mains);
    }

    private sealed class TrainLoops
    {
        private readonly List<RailSystem> mains;
        private readonly List<SceneObject> vehicles = new();
        private Vector3[] last = [];

        public TrainLoops(List<RailSystem> mains)
        {
            this.mains = mains;
            foreach (var rail in mains)
            {
                // Trains can only circle on a closed loop, so a main rail with a free end stops
                // the benchmark here instead of giving misleading running figures.
                if (rail.frontRail is null || rail.backRail is null)
                {
                    throw new InvalidOperationException($"A loop piece at {rail.SceneObject.Position} did not join.");
                }
                foreach (var wagon in rail.wagons)
                {
                    // The moving objects themselves are kept, not the rails they start on, so a
                    // vehicle stays in the count after it rolls on to another piece. The list is
                    // filled once, here.
                    vehicles.Add(wagon.itemTransform!);
                }
            }
        }

        public int Vehicles => vehicles.Count;

        public int Pieces => mains.Count;

        public void Hold()
        {
            foreach (var rail in mains)
            {
                rail.Hold();
            }
        }

        public void Release()
        {
            foreach (var rail in mains)
            {
                // Connecting again is what sets a held rail going; BuildLoops joins the rails with
                // the same call.
                rail.ConnectRail();
            }
        }

        public int CountMoved()
        {
            // The array is made at the first count and holds zero vectors, so that count reports
            // each vehicle away from the world's origin as moved. Both measurements discard it, in
            // the warm-up or right after the first Hold.
            if (last.Length != vehicles.Count)
            {
                last = new Vector3[vehicles.Count];
            }
            var moved = 0;
            for (var i = 0; i < vehicles.Count; i++)
            {
                var p = vehicles[i].Position;
                if (p != last[i])
                {
                    last[i] = p;
                    moved++;
                }
            }
            return moved;
        }
    }

    // ---- render ---------------------------------------------------------------------------------

    private static void MeasureRender(TextWriter output)
    {
        if (!DisplayCheck.HasDisplay())
        {
            output.WriteLine("trains render: skipped, no display (set DISPLAY, for example under Xvfb :99 & DISPLAY=:99).");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(960, 540, "Velmarch 2 trains benchmark");
        // InitWindow does not throw on failure, so the state is asked for. This return lies before
        // the try, so CloseWindow is not called for a window that did not open.
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("trains render: skipped, the window could not be opened.");
            return;
        }
        try
        {
            // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the wait would
            // count as frame time.
            Raylib.SetTargetFPS(0);
            using var runtime = NewGame();
            // Disposed when the try block is left, ahead of the runtime and before the finally
            // closes the window whose graphics context the renderer draws with.
            using var renderer = new SceneRenderer();
            var extent = AddCubes();
            // The loops stand on a deck over the cubes, in the middle of the view.
            var loops = BuildLoops(new Vector3(0f, 2f, 0f));
            // With an extent of 160 the camera is 120 up and 152 behind the centre; looking 38
            // degrees down, it meets the ground about 154 ahead, close to the middle of the grid.
            var cameraObject = new SceneObject("Camera") { Position = new Vector3(0f, extent * 0.75f, -extent * 0.95f) };
            cameraObject.Rotation = Rotations.FromEuler(38f, 0f, 0f);
            var camera = cameraObject.AddComponent<PlatformCamera>();
            camera.FieldOfView = 60f;
            camera.FarClip = extent * 4f;
            runtime.Scenes.ActiveScene.Lighting.FogDensity = 0f;

            for (var i = 0; i < WarmUpFrames; i++)
            {
                Frame(runtime, renderer);
            }
            var held = new FrameTotals();
            var running = new FrameTotals();
            for (var round = 0; round < FrameRounds; round++)
            {
                loops.Hold();
                loops.CountMoved();
                Frames(runtime, renderer, loops, held);
                loops.Release();
                Frames(runtime, renderer, loops, running);
            }
            var frames = (double)FrameRounds * FramesPerRound;
            var table = new BenchTable("trains", "ms/frame", "vehicles moving/frame", "uploaded/frame", "triangles");
            foreach (var (name, totals) in new[] { ("held", held), ("running", running) })
            {
                table.AddRow(
                    name,
                    (totals.Time.Elapsed.TotalMilliseconds / frames).ToString("F2", CultureInfo.InvariantCulture),
                    (totals.VehiclesMoved / frames).ToString("F0", CultureInfo.InvariantCulture),
                    (totals.Uploaded / frames).ToString("F0", CultureInfo.InvariantCulture),
                    totals.Triangles.ToString("N0", CultureInfo.InvariantCulture));
            }
            output.WriteLine($"Render: {Cubes:N0} cubes and the {Loops} loops ({loops.Vehicles} vehicles) through the game's renderer, window 960x540.");
            output.Write(table.ToString());
            output.WriteLine($"Frames of 1/60 s: {WarmUpFrames} warm-up, then {FrameRounds} alternating rounds of {FramesPerRound} held and {FramesPerRound} running.");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Frame running/held: {running.Time.Elapsed.TotalMilliseconds / held.Time.Elapsed.TotalMilliseconds:F2}x."));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The stopwatch is started and stopped around each frame and not reset, so it sums the rounds
    /// of one state, as the counters for vehicles and uploads do.
    /// </summary>
    private sealed class FrameTotals
    {
        public Stopwatch Time { get; } = new();

        public long VehiclesMoved;
        public long Uploaded;
        public long Triangles;
    }

    private static void Frames(GameRuntime runtime, SceneRenderer renderer, TrainLoops loops, FrameTotals totals)
    {
        for (var i = 0; i < FramesPerRound; i++)
        {
            totals.Time.Start();
            Frame(runtime, renderer);
            totals.Time.Stop();
            totals.VehiclesMoved += loops.CountMoved();
            totals.Uploaded += renderer.InstancesUploaded;
            // Overwritten, not summed: the table shows the count of the last frame, while the
            // other values are divided by the 60 frames of a state.
            totals.Triangles = renderer.TrianglesDrawn;
        }
    }

    private static void Frame(GameRuntime runtime, SceneRenderer renderer)
    {
        // Simulation, drawing and the end-of-frame work all fall into the measured time.
        // EndDrawing also flushes raylib's batch and swaps the buffers.
        runtime.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Render(runtime);
        Raylib.EndDrawing();
        runtime.EndFrame();
    }

    /// <summary>The render scenario's 10k cubes in a square grid; returns the grid's side length.</summary>
    private static float AddCubes()
    {
        const float spacing = 1.6f;
        var mesh = MeshBuilder.CreateBox(Vector3.One);
        var side = (int)MathF.Ceiling(MathF.Sqrt(Cubes));
        var extent = side * spacing;
        for (var i = 0; i < Cubes; i++)
        {
            var x = i % side;
            var z = i / side;
            var obj = new SceneObject("Cube") { Position = new Vector3((x * spacing) - (extent / 2f), 0f, (z * spacing) - (extent / 2f)) };
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // The product with 0.6f is a float before the division, so nothing is cut to an
            // integer: red rises from 0.4 to 0.994 along x, and blue does the same along z.
            r.Color = new PlatformColor(0.4f + (0.6f * x / side), 0.5f, 0.4f + (0.6f * z / side));
        }
        return extent;
    }
}
