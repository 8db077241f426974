using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Scenes;
using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Scene;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// Conveyor items moved through the real step channel (every free segment started as in the game, item
/// bodies in the scene's body store, as storages and the loader make them) against a bare
/// struct-of-arrays loop over the same items doing the same rules: the spacing test, the wait for room
/// on the next segment, the hand-over of the head to the next segment's tail and the curve point.
/// Segments are closed into rings so the flow never runs dry. Between steps the renderer's per-frame
/// read of every body is done outside the clock, so each step finds its data where a frame of the game
/// leaves it; the same read on both sides counts the items each step moved, and the two counts must agree.
/// </summary>
internal sealed class ConveyorScenario : IBenchScenario
{
    private const float StepSeconds = 0.02f;
    // Long enough for the runtime to finish compiling the hot paths at their final tier (it waits for
    // a quiet tenth of a second first), so the rounds measure steady play rather than start-up.
    private const int WarmUpSteps = 250;
    private const int Rounds = 5;
    private const int StepsPerRound = 40;

    public string Name => "conveyors";

    public string Description => "100k conveyor items: real step channel against a bare struct-of-arrays loop";

    public int Run(TextWriter output)
    {
        var table = new BenchTable("setup", "segments", "items", "moving/step", "bare moving/step", "game ns/item", "bare ns/item", "ratio", "game ms/step", "bytes/step");
        var results = new List<Result>();
        foreach (var setup in new[]
        {
            // The issue's count: five items a segment is more than the spacing lets move, so most queue.
            new Setup("queued", 20_000, 200, 5, 0.2f),
            // The same 20k segments with the most items that all keep moving, 0.68 apart.
            new Setup("full", 20_400, 68, 0, 0.68f),
            // As many segments as 100k items need to all keep moving at 0.68 apart.
            new Setup("flowing", 68_000, 68, 0, 0.68f),
        })
        {
            var result = Measure(setup);
            results.Add(result);
            table.AddRow(
                setup.Name,
                setup.Segments.ToString("N0", CultureInfo.InvariantCulture),
                result.Items.ToString("N0", CultureInfo.InvariantCulture),
                result.MovingPerStep.ToString("N0", CultureInfo.InvariantCulture),
                result.BareMovingPerStep.ToString("N0", CultureInfo.InvariantCulture),
                result.GameNs.ToString("F1", CultureInfo.InvariantCulture),
                result.BareNs.ToString("F1", CultureInfo.InvariantCulture),
                (result.GameNs / result.BareNs).ToString("F2", CultureInfo.InvariantCulture) + "x",
                result.GameMsPerStep.ToString("F3", CultureInfo.InvariantCulture),
                result.BytesPerStep.ToString("F0", CultureInfo.InvariantCulture));
        }
        output.Write(table.ToString());
        output.WriteLine();
        output.WriteLine($"Steps of {StepSeconds} s: {WarmUpSteps} warm-up, then {Rounds} alternating rounds of {StepsPerRound} per path.");
        output.WriteLine("queued: 5 items a segment, 0.2 apart; at most about 1.5 items a segment can move 0.65 apart, so the rest wait.");
        output.WriteLine("full, flowing: rings of 68 segments with 100 items each, 0.68 apart, all moving every step.");
        var exitCode = 0;
        foreach (var result in results)
        {
            var ratio = result.GameNs / result.BareNs;
            var same = result.Moved == result.BareMoved;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Goal ({result.Name}): ratio at most 2: {ratio:F2}x, {(ratio <= 2.0 ? "met" : "NOT met")}; under 2 ms a step: {result.GameMsPerStep:F3} ms, {(result.GameMsPerStep < 2.0 ? "met" : "NOT met")}; nothing allocated a step: {result.BytesPerStep:F0} bytes, {(result.BytesPerStep == 0 ? "met" : "NOT met")}; both sides moved the same items: {result.Moved:N0} and {result.BareMoved:N0}, {(same ? "yes" : "NO")}."));
            if (!same)
            {
                exitCode = 1;
            }
        }
        return exitCode;
    }

    private sealed record Setup(string Name, int Segments, int RingLength, int ItemsPerSegment, float Spacing);

    private sealed record Result(string Name, int Items, long Moved, long BareMoved, double GameNs, double BareNs, double GameMsPerStep, double BytesPerStep)
    {
        public long MovingPerStep => Moved / (Rounds * StepsPerRound);

        public long BareMovingPerStep => BareMoved / (Rounds * StepsPerRound);
    }

    private static Result Measure(Setup setup)
    {
        using var runtime = new GameRuntime();
        CatalogueLoader.LoadShipped().Install(runtime, runtime.Settings);
        BuildingsSetup.Install(runtime);
        GameMapSettings.GetOrCreate().SetGameMapSettings(0, 0, true, false);
        GameScene.CreateControllers();
        runtime.Frame(0f);
        var rig = new Rig(runtime, setup);
        runtime.Frame(0f);
        var channel = runtime.Service<TickChannels>().MoveItems;
        var clock = TimeTickSystem.Instance()!;
        var args = new OnTimeEventArgs { time = StepSeconds };

        for (var i = 0; i < WarmUpSteps; i++)
        {
            channel.Fire(clock, args);
            rig.ReadBodies();
            rig.BareStep(StepSeconds);
            rig.ReadBare();
        }

        var gameTicks = 0L;
        var bareTicks = 0L;
        var allocated = 0L;
        var moving = 0L;
        var bareMoving = 0L;
        for (var round = 0; round < Rounds; round++)
        {
            for (var i = 0; i < StepsPerRound; i++)
            {
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                channel.Fire(clock, args);
                gameTicks += Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                // What the renderer reads of the bodies before drawing; not part of the step.
                moving += rig.ReadBodies();
            }
            for (var i = 0; i < StepsPerRound; i++)
            {
                var start = Stopwatch.GetTimestamp();
                rig.BareStep(StepSeconds);
                bareTicks += Stopwatch.GetTimestamp() - start;
                bareMoving += rig.ReadBare();
            }
        }

        var steps = (double)Rounds * StepsPerRound;
        var items = rig.ItemCount;
        var tickNs = 1e9 / Stopwatch.Frequency;
        return new Result(
            setup.Name,
            items,
            moving,
            bareMoving,
            gameTicks * tickNs / (steps * items),
            bareTicks * tickNs / (steps * items),
            gameTicks * tickNs / steps / 1e6,
            allocated / steps);
    }

    /// <summary>
    /// Free segments in rings, each a segment object with its three path anchors, linked to the next;
    /// the real items on them; and the same items again as plain arrays for the bare loop: each
    /// segment a ring buffer of BareRoom slots (head and count), each item an index into its position.
    /// </summary>
    private sealed class Rig
    {
        // More than a segment ever holds here: the most at the start is five, and an item only joins a
        // segment whose newest item has gone past 0.65.
        private const int BareRoom = 8;
        private const int RoomMask = BareRoom - 1;

        private readonly float[] time;
        private readonly int[] itemOf;
        private readonly int[] head;
        private readonly int[] itemCount;
        private readonly int[] next;
        private readonly Vector3[] p0;
        private readonly Vector3[] p1;
        private readonly Vector3[] p2;
        private readonly Vector3[] position;
        private readonly Vector3[] bareDrawn;
        private readonly ItemBodies bodies;
        private Vector3[] drawn = [];

        public Rig(GameRuntime runtime, Setup setup)
        {
            var segments = new ConveyorSystem[setup.Segments];
            bodies = ItemBodies.Of(runtime.Scenes.ActiveScene);
            SceneObject? holder = null;
            for (var s = 0; s < setup.Segments; s++)
            {
                var ring = s / setup.RingLength;
                var along = s % setup.RingLength;
                // Segments sit under one object a ring, as buildings sit under the buildings' parent.
                if (along == 0)
                {
                    holder = new SceneObject("Ring");
                }
                var segment = new SceneObject("Conveyor") { Layer = BuildingLayers.SegmentLayer };
                segment.SetParent(holder, keepWorldPose: false);
                segment.Position = new Vector3(ring * 2f, 0.25f, along);
                var conveyor = segment.AddComponent<ConveyorSystem>();
                conveyor.typeOfConveyor = TypeOfConveyor.Conveyor;
                conveyor.conveyorPos = ConveyorPos.Middle;
                conveyor.IPoints = [BeltBench.Anchor(segment, -0.5f), BeltBench.Anchor(segment, 0f), BeltBench.Anchor(segment, 0.5f)];
                conveyor.currentPoints = conveyor.IPoints;
                segments[s] = conveyor;
            }
            for (var s = 0; s < setup.Segments; s++)
            {
                var ringStart = s / setup.RingLength * setup.RingLength;
                var following = ringStart + ((s - ringStart + 1) % setup.RingLength);
                segments[s].frontConveyor = segments[following];
                segments[following].backConveyor = segments[s];
            }

            // Items: a number per segment, or one every Spacing along each ring, head first on each segment.
            for (var s = 0; s < setup.Segments; s++)
            {
                var placed = new List<float>();
                if (setup.ItemsPerSegment > 0)
                {
                    for (var k = 0; k < setup.ItemsPerSegment; k++)
                    {
                        placed.Add(0.9f - (k * setup.Spacing));
                    }
                }
                else
                {
                    var along = s % setup.RingLength;
                    var count = (int)MathF.Round(setup.RingLength / setup.Spacing);
                    for (var k = count - 1; k >= 0; k--)
                    {
                        var at = k * setup.Spacing;
                        if (at >= along && at < along + 1f)
                        {
                            placed.Add(at - along);
                        }
                    }
                }
                foreach (var t in placed)
                {
                    var body = bodies.Create(0, segments[s].SceneObject.Position, Quaternion.Identity);
                    segments[s].ReceivedItem(new BzItem(0, body, t));
                }
            }

            var total = 0;
            foreach (var segment in segments)
            {
                total += segment.items.Count;
            }
            ItemCount = total;
            time = new float[setup.Segments * BareRoom];
            itemOf = new int[setup.Segments * BareRoom];
            position = new Vector3[total];
            bareDrawn = new Vector3[total];
            head = new int[setup.Segments];
            itemCount = new int[setup.Segments];
            next = new int[setup.Segments];
            p0 = new Vector3[setup.Segments];
            p1 = new Vector3[setup.Segments];
            p2 = new Vector3[setup.Segments];
            var index = 0;
            for (var s = 0; s < setup.Segments; s++)
            {
                var segment = segments[s];
                itemCount[s] = segment.items.Count;
                var k = 0;
                foreach (var item in segment.items)
                {
                    time[(s * BareRoom) + k] = item.time;
                    itemOf[(s * BareRoom) + k] = index;
                    position[index] = bodies.Position(item.itemTransform);
                    bareDrawn[index] = position[index];
                    index++;
                    k++;
                }
                var ringStart = s / setup.RingLength * setup.RingLength;
                next[s] = ringStart + ((s - ringStart + 1) % setup.RingLength);
                p0[s] = segment.IPoints[0].Position;
                p1[s] = segment.IPoints[1].Position;
                p2[s] = segment.IPoints[2].Position;
            }
        }

        public int ItemCount { get; }

        /// <summary>
        /// The renderer's pass over the store (every slot: alive, shown, where), keeping what it drew
        /// to tell how many bodies the step moved.
        /// </summary>
        public int ReadBodies()
        {
            return BeltBench.CountMoved(bodies, ref drawn);
        }


        /// <summary>Items whose bare position changed since the last read (a hand-over moves none).</summary>
        public int ReadBare()
        {
            var moved = 0;
            for (var i = 0; i < position.Length; i++)
            {
                if (position[i] != bareDrawn[i])
                {
                    bareDrawn[i] = position[i];
                    moved++;
                }
            }
            return moved;
        }

        /// <summary>
        /// The game's rules for free segments of plain belt, in the same order: an item moves when it
        /// is far enough behind the one ahead (the head: when the next segment's newest item leaves it
        /// room), the head at the end goes to the next segment's tail at time 0 (the item that followed
        /// it waits for the next step), and every moved item gets its point on the curve.
        /// </summary>
        public void BareStep(float dt)
        {
            var segments = head.Length;
            for (var s = 0; s < segments; s++)
            {
                var n = itemCount[s];
                if (n == 0)
                {
                    continue;
                }
                var n2 = next[s];
                var aheadCount = itemCount[n2];
                var aheadHasItems = aheadCount > 0;
                var aheadNewest = aheadHasItems ? time[(n2 * BareRoom) + ((head[n2] + aheadCount - 1) & RoomMask)] : 0f;
                var a = p0[s];
                var b = p1[s];
                var c = p2[s];
                var baseSlot = s * BareRoom;
                for (var i = 0; i < n; i++)
                {
                    var at = baseSlot + ((head[s] + i) & RoomMask);
                    var t = time[at];
                    if (i > 0)
                    {
                        if (!(time[baseSlot + ((head[s] + i - 1) & RoomMask)] - t > ConveyorSystem.itemDistance))
                        {
                            continue;
                        }
                    }
                    else if (aheadHasItems && t > ConveyorSystem.itemDistanceMax && !(aheadNewest + 1f - t > ConveyorSystem.itemDistance))
                    {
                        continue;
                    }
                    if (!(t < ConveyorSystem.HandOverTime))
                    {
                        HandOverHead(s, n2);
                        n = itemCount[s];
                        continue;
                    }
                    t += dt;
                    time[at] = t;
                    position[itemOf[at]] = Bezier.Bezier3Point(a, b, c, t);
                }
            }
        }

        private void HandOverHead(int from, int to)
        {
            var fromSlot = (from * BareRoom) + head[from];
            var item = itemOf[fromSlot];
            head[from] = (head[from] + 1) & RoomMask;
            itemCount[from]--;
            if (itemCount[to] == BareRoom)
            {
                throw new InvalidOperationException($"A bare segment would hold more than {BareRoom} items.");
            }
            var toSlot = (to * BareRoom) + ((head[to] + itemCount[to]) & RoomMask);
            time[toSlot] = 0f;
            itemOf[toSlot] = item;
            itemCount[to]++;
        }
    }
}
