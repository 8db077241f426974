/*
 * Times one tick of the game's pipe channel against one tick of BareNetwork, which keeps the same
 * pipes as index arrays. Run sets up the game runtime, creates the pipes, links them into runs and
 * gives both sides the same fluid through Fill. After a warm-up, each round refills both sides and
 * times a block of game ticks, then a block of bare ticks. The two networks share no state, so the
 * comparison holds only while Fill, the neighbour order and the flow rule stay the same on both
 * sides.
 */
using System.Diagnostics;
using System.Globalization;
using Velmarch.Game.Buildings;
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Scenes;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// 100k pipe segments in networks of straight runs, every segment a real pipe component on the real
/// pipe channel, against a bare loop that runs the same flow rule over plain arrays. Each run starts
/// with fluid at one end so portions keep moving through the measured ticks.
/// </summary>
internal sealed class PipeScenario : IBenchScenario
{
    /// <summary>
    /// Must be a multiple of RunLength, here 1,000 whole runs. With a part run at the end, linking
    /// the last segment to the next one would reach past the array.
    /// </summary>
    private const int Segments = 100_000;
    private const int RunLength = 100;
    private const int WarmUpTicks = 20;
    private const int Rounds = 5;
    private const int TicksPerRound = 40;

    public string Name => "pipes";

    public string Description => "100k pipe segments: the real pipe channel against a bare loop of the same flow rule";

    public int Run(TextWriter output)
    {
        using var runtime = new GameRuntime();
        CatalogueLoader.LoadShipped().Install(runtime, runtime.Settings);
        BuildingsSetup.Install(runtime);
        GameMapSettings.GetOrCreate().SetGameMapSettings(0, 0, true, false);
        GameScene.CreateControllers();
        runtime.Frame(0f);
        var pipes = new Pipe[Segments];
        for (var i = 0; i < Segments; i++)
        {
            pipes[i] = new SceneObject("Pipe").AddComponent<Pipe>();
        }
        runtime.Frame(0f);
        var bare = new BareNetwork(Segments);
        // The previous segment is added before the next one, the order BareNetwork also uses.
        // Segment 250 gets 249 and 251, segment 300 starts a run and gets only 301, and segment
        // 399 ends it and gets only 398.
        for (var i = 0; i < Segments; i++)
        {
            var inRun = i % RunLength;
            if (inRun > 0)
            {
                pipes[i].pipes.Add(pipes[i - 1]);
            }
            if (inRun < RunLength - 1)
            {
                pipes[i].pipes.Add(pipes[i + 1]);
            }
        }
        Fill(pipes, bare);

        var channel = runtime.Service<TickChannels>().Pipe;
        var clock = TimeTickSystem.Instance()!;
        // One argument object serves all ticks, so the benchmark adds no allocation of its own to
        // the measured bytes.
        var args = new OnTickEventArgs();
        for (var i = 0; i < WarmUpTicks; i++)
        {
            channel.Fire(clock, args);
            bare.Tick();
        }

        var gameTicks = 0L;
        var bareTicks = 0L;
        var allocated = 0L;
        for (var round = 0; round < Rounds; round++)
        {
            // Refilling is outside the timed spans and puts both sides back to the same start, so
            // a round does not depend on how far the last one let the fluid settle.
            Fill(pipes, bare);
            for (var i = 0; i < TicksPerRound; i++)
            {
                // Counts bytes allocated on this thread only. It is read outside the two
                // timestamps, so its cost is not in the game's time.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                channel.Fire(clock, args);
                gameTicks += Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            for (var i = 0; i < TicksPerRound; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bare.Tick();
                bareTicks += Stopwatch.GetTimestamp() - start;
            }
        }

        // 5 rounds of 40 make 200 ticks, or 20,000,000 segment-ticks over 100,000 segments. A
        // total of 200 ms is therefore 10 ns per segment-tick and 1 ms per tick.
        var ticks = (double)Rounds * TicksPerRound;
        var tickNs = 1e9 / Stopwatch.Frequency;
        var gameNs = gameTicks * tickNs / (ticks * Segments);
        var bareNs = bareTicks * tickNs / (ticks * Segments);
        var ratio = gameNs / bareNs;
        var table = new BenchTable("segments", "runs", "game ns/segment-tick", "bare ns/segment-tick", "ratio", "game ms/tick", "bytes/tick");
        table.AddRow(
            Segments.ToString("N0", CultureInfo.InvariantCulture),
            (Segments / RunLength).ToString("N0", CultureInfo.InvariantCulture),
            gameNs.ToString("F1", CultureInfo.InvariantCulture),
            bareNs.ToString("F1", CultureInfo.InvariantCulture),
            ratio.ToString("F2", CultureInfo.InvariantCulture) + "x",
            (gameTicks * tickNs / ticks / 1e6).ToString("F3", CultureInfo.InvariantCulture),
            (allocated / ticks).ToString("F0", CultureInfo.InvariantCulture));
        output.Write(table.ToString());
        output.WriteLine();
        output.WriteLine($"Runs of {RunLength} segments; each round starts with 8 units in the first 10 segments of every run.");
        // The allocation goal tests the total, not the rounded figure: 50 bytes over 200 ticks
        // print as 0 but are not met. A missed goal is only printed and the exit code stays 0.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Goal: ratio at most 3: {ratio:F2}x, {(ratio <= 3.0 ? "met" : "NOT met")}; nothing allocated a tick: {allocated / ticks:F0} bytes, {(allocated == 0 ? "met" : "NOT met")}."));
        return 0;
    }

    /// <summary>
    /// Segments 0 to 9 of each run get 8 units of fluid 0; the rest are empty with fluid -1. The
    /// remembered giver is cleared too, or a leftover one would block a flow in the new round.
    /// </summary>
    private static void Fill(Pipe[] pipes, BareNetwork bare)
    {
        for (var i = 0; i < pipes.Length; i++)
        {
            var amount = i % RunLength < 10 ? 8f : 0f;
            pipes[i].fluidID = amount > 0f ? 0 : -1;
            pipes[i].fluidAmount = amount;
            pipes[i].receivedFluidFromPipe = null;
            bare.Set(i, amount);
        }
    }

    /// <summary>The free-pipe flow rule over arrays: up to two neighbours per segment, in the same order.</summary>
    private sealed class BareNetwork
    {
        private readonly float[] amount;
        private readonly int[] fluid;
        /// <summary>
        /// Index of the segment that last gave fluid to this one, or -1; Send refuses to pass fluid
        /// straight back to it.
        /// </summary>
        private readonly int[] giver;
        private readonly int[] first;
        private readonly int[] second;

        public BareNetwork(int count)
        {
            amount = new float[count];
            fluid = new int[count];
            giver = new int[count];
            first = new int[count];
            second = new int[count];
            for (var i = 0; i < count; i++)
            {
                var inRun = i % RunLength;
                first[i] = inRun > 0 ? i - 1 : -1;
                second[i] = inRun < RunLength - 1 ? i + 1 : -1;
                // The first segment of a run has no previous one, so its next neighbour moves into
                // the first place: segment 300 ends with 301 and -1.
                if (first[i] < 0)
                {
                    first[i] = second[i];
                    second[i] = -1;
                }
            }
        }

        public void Set(int i, float value)
        {
            amount[i] = value;
            fluid[i] = value > 0f ? 0 : -1;
            giver[i] = -1;
        }

        /// <summary>
        /// Works in place and in index order, so fluid sent to a higher index is seen again in the
        /// same tick and can travel several segments at once. Changing the loop order would change
        /// the result.
        /// </summary>
        public void Tick()
        {
            for (var i = 0; i < amount.Length; i++)
            {
                if (amount[i] > 0f)
                {
                    var send = MathF.Min(amount[i], Pipe.fluidAmountSend);
                    Send(i, first[i], send);
                    Send(i, second[i], send);
                    // Cleared only after this segment has had its turn, so the ban on giving back
                    // lasts through exactly that turn.
                    giver[i] = -1;
                }
                else
                {
                    // An emptied segment forgets its fluid, which leaves it open to any other
                    // kind.
                    fluid[i] = -1;
                    amount[i] = 0f;
                }
            }
        }

        private void Send(int i, int n, float send)
        {
            // Fluid moves only to an existing neighbour that is not full, holds strictly less, is
            // not the giver and has the same fluid or none. Right after a fill, segments 0 to 8
            // see only equal neighbours and send nothing, while segment 9 can send to the empty
            // segment 10.
            if (n < 0 || !(amount[n] < Pipe.pipeSize) || !(amount[i] > amount[n]) || n == giver[i] || (fluid[n] != -1 && fluid[n] != fluid[i]))
            {
                return;
            }
            amount[i] -= send;
            fluid[n] = fluid[i];
            giver[n] = i;
            amount[n] += Pipe.fluidAmountSend;
        }
    }
}
