/*
 * Checks the scheduler that turns frame time into physics steps of 0.02 s and ticks of 0.2 s, and
 * hands the ticks to channels with their own periods. Tests create a runtime and a clock with
 * NewClock, subscribe, open the gate with SetGameReady and then advance frames. The order matters:
 * creating a clock empties the static channels, so handlers are added after it, and nothing fires
 * until the gate is open.
 */
using Velmarch.Game.Core;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Core;

public sealed class TimeTickSystemTests
{
    /// <summary>
    /// The scene object is not handed the runtime, so the runtime must be created first. The gate
    /// is still closed on return, and the caller has to dispose the runtime.
    /// </summary>
    private static (GameRuntime Runtime, TimeTickSystem Clock) NewClock()
    {
        var runtime = new GameRuntime();
        var clock = new SceneObject("TimeTickSystem").AddComponent<TimeTickSystem>();
        return (runtime, clock);
    }

    /// <summary>
    /// Writes each firing as "tick:channel" to one shared list. The channels are separate events,
    /// so the order within a tick comes from the scheduler and not from the order of subscription.
    /// </summary>
    private static List<string> SubscribeAll()
    {
        var log = new List<string>();
        TimeTickSystem.OnTick_Pipe += (_, e) => log.Add($"{e.tick}:Pipe");
        TimeTickSystem.OnTick_StorageInputOutput += (_, e) => log.Add($"{e.tick}:Storage");
        TimeTickSystem.OnTick_UIButton += (_, e) => log.Add($"{e.tick}:Button");
        TimeTickSystem.OnTick_Game += (_, e) => log.Add($"{e.tick}:Game");
        TimeTickSystem.OnTick_Production += (_, e) => log.Add($"{e.tick}:Production");
        TimeTickSystem.OnTick_FluidRig += (_, e) => log.Add($"{e.tick}:FluidRig");
        TimeTickSystem.OnTick_Miner += (_, e) => log.Add($"{e.tick}:Miner");
        TimeTickSystem.OnTick_Buyer += (_, e) => log.Add($"{e.tick}:Buyer");
        TimeTickSystem.OnTick_CargoRocket += (_, e) => log.Add($"{e.tick}:Rocket");
        return log;
    }

    [Fact]
    public void ChannelsFireInOrderAtTheirPeriods()
    {
        var (runtime, clock) = NewClock();
        using var _ = runtime;
        var log = SubscribeAll();
        clock.SetGameReady();
        // 100 frames of 0.1 s are 10 s, or 50 ticks, enough to reach the first tick on which all
        // the periods meet.
        for (var i = 0; i < 100; i++)
        {
            runtime.Frame(0.1f);
        }
        Assert.Equal(50, clock.tick);
        // Matches the number with its colon, so asking for tick 1 does not also pick up ticks 10
        // to 19.
        string[] Of(int t) => log.Where(e => e.StartsWith($"{t}:", StringComparison.Ordinal)).Select(e => e[(e.IndexOf(':') + 1)..]).ToArray();
        Assert.Equal(["Pipe"], Of(1));
        Assert.Equal(["Pipe", "Storage", "Button"], Of(2));
        Assert.Equal(["Pipe", "Game", "Production", "FluidRig", "Miner"], Of(5));
        Assert.Equal(["Pipe", "Storage", "Button", "Game", "Production", "FluidRig", "Miner"], Of(10));
        // 25 is a multiple of 5 and 25 but not of 2, so the storage and button channels stay
        // silent.
        Assert.Equal(["Pipe", "Game", "Production", "FluidRig", "Miner", "Buyer", "Rocket"], Of(25));
        Assert.Equal(["Pipe", "Storage", "Button", "Game", "Production", "FluidRig", "Miner", "Buyer", "Rocket"], Of(50));
    }

    [Fact]
    public void NothingRunsBeforeTheGateOpensOrWhileTimeStands()
    {
        var (runtime, clock) = NewClock();
        using var _ = runtime;
        var steps = 0;
        var ticks = 0;
        TimeTickSystem.OnTime_MoveItems += (_, e) => steps++;
        TimeTickSystem.OnTick_Pipe += (_, e) => ticks++;
        // Time before the gate opens must not be saved up: the timer stays at 0, and no backlog of
        // steps comes out once the game is ready.
        runtime.Advance(3f, 0.1f);
        Assert.Equal((0, 0), (ticks, steps));
        Assert.Equal(0f, clock.tickTimer);

        clock.SetGameReady();
        runtime.Frame(0.1f);
        runtime.Frame(0.06f);
        // 0.16 s holds eight steps of 0.02 s but no full tick; the next 0.04 s completes ten steps
        // and the first tick.
        Assert.Equal((0, 8), (ticks, steps));
        Assert.Equal(0.16f, clock.tickTimer, 4);
        Assert.Equal(0.02f, clock.time);
        runtime.Frame(0.04f);
        Assert.Equal((1, 10), (ticks, steps));

        runtime.Time.TimeScale = 0;
        runtime.Advance(1f, 0.05f);
        Assert.Equal((1, 10), (ticks, steps));
    }

    /// <summary>The order of physics steps and ticks, as one letter each, over <paramref name="realSeconds"/>.</summary>
    private static string StepsAndTicks(float frameSeconds, float scale, float realSeconds)
    {
        var (runtime, clock) = NewClock();
        using var _ = runtime;
        var log = new System.Text.StringBuilder();
        TimeTickSystem.OnTime_MoveItems += (_, e) => log.Append('s');
        TimeTickSystem.OnTick_Pipe += (_, e) => log.Append('T');
        clock.SetGameReady();
        runtime.Time.TimeScale = scale;
        runtime.Advance(realSeconds, frameSeconds);
        // Physics time may trail frame time by less than one step and must never run ahead of it.
        Assert.True(runtime.Time.FrameTime - runtime.Time.FixedTime is >= 0 and < 0.02);
        return log.ToString();
    }

    /// <summary>
    /// Each row amounts to 12 game seconds. In the last, 30 frames of 1 s count as 0.1 s each, and
    /// at speed 4 that is 30 * 0.1 * 4 = 12.
    /// </summary>
    [Theory]
    // frame seconds, speed, real seconds, game seconds that pass
    [InlineData(1f / 144f, 1f, 12f, 12f)]
    [InlineData(1f / 60f, 1f, 12f, 12f)]
    [InlineData(0.1f, 1f, 12f, 12f)]
    [InlineData(0.05f, 4f, 3f, 12f)]
    [InlineData(1f / 60f, 2f, 6f, 12f)]
    // Below ten frames a second the whole game slows down evenly: a 0.25 s frame counts as 0.1 s.
    [InlineData(0.25f, 1f, 30f, 12f)]
    [InlineData(1f, 4f, 30f, 12f)]
    public void StepsAndTicksKeepOneOrderAtAnyFrameRateAndSpeed(float frameSeconds, float scale, float realSeconds, float gameSeconds)
    {
        // Ten steps come before each tick, as 0.2 / 0.02 = 10. Twelve seconds make 60 such groups,
        // or 660 letters.
        var expected = string.Concat(Enumerable.Repeat("ssssssssssT", (int)MathF.Round(gameSeconds / TimeTickSystem.TICK_TIMER_MAX)));
        var log = StepsAndTicks(frameSeconds, scale, realSeconds);
        // Frame lengths such as 1/144 s are counted to the microsecond, so the last tick may still be due.
        Assert.InRange(log.Length, expected.Length - 11, expected.Length);
        // Compares as far as the log goes, since up to one group of 11 letters may still be due;
        // the order must match exactly.
        Assert.Equal(expected[..log.Length], log);
    }

    [Fact]
    public void UnsubscribeRemovesTheLatestMatchAndFiringUsesItsSnapshot()
    {
        var (runtime, clock) = NewClock();
        using var _ = runtime;
        var calls = new List<string>();
        EventHandler<OnTickEventArgs> a = (_, _) => calls.Add("a");
        EventHandler<OnTickEventArgs>? late = null;
        late = (_, _) => calls.Add("late");
        EventHandler<OnTickEventArgs> b = (_, _) =>
        {
            calls.Add("b");
            // Changes during a firing count from the next firing on.
            TimeTickSystem.OnTick_Pipe -= a;
            TimeTickSystem.OnTick_Pipe += late;
        };
        TimeTickSystem.OnTick_Pipe += a;
        TimeTickSystem.OnTick_Pipe += b;
        TimeTickSystem.OnTick_Pipe += a;
        clock.SetGameReady();
        // Exactly one tick. It runs on the list as it stood when firing began, so the second "a"
        // is still called although "b" has just removed it, and "late" is not called yet.
        runtime.Advance(0.2f, 0.1f);
        Assert.Equal(["a", "b", "a"], calls);
        calls.Clear();
        runtime.Advance(0.2f, 0.1f);
        // The second "a" was the most recent match, so the first one stays.
        Assert.Equal(["a", "b", "late"], calls);
        // Removing a handler that was never added must pass without an exception.
        TimeTickSystem.OnTick_Pipe -= (_, _) => { };
    }

    [Fact]
    public void ANewSchedulerStartsAtTickZeroWithEmptyChannels()
    {
        var (runtime, clock) = NewClock();
        using var _ = runtime;
        var count = 0;
        TimeTickSystem.OnTick_Pipe += (_, _) => count++;
        clock.SetGameReady();
        runtime.Advance(0.2f, 0.1f);
        clock.SceneObject.Destroy();
        runtime.Advance(0.2f, 0.1f);
        // Creating this clock empties the channels, so the counter subscribed above is not called
        // by its tick and stays at 1.
        var second = new SceneObject("next").AddComponent<TimeTickSystem>();
        second.SetGameReady();
        runtime.Advance(0.2f, 0.1f);
        // The first clock is removed at the end of the next frame, half way to its second tick.
        Assert.Equal(1, count);
        Assert.Equal(1, second.tick);
        Assert.Same(second, TimeTickSystem.Instance());
    }

    [Fact]
    public void AFailingHandlerEndsThatTicksDispatchButTheCountHasAdvanced()
    {
        var (runtime, clock) = NewClock();
        using var _ = runtime;
        // Lets the runtime catch the handler's exception and pass it to the sink, which drops it,
        // so the test can go on and look at the clock.
        runtime.CatchComponentExceptions = true;
        runtime.ErrorSink = _ => { };
        var later = 0;
        TimeTickSystem.OnTick_Pipe += (_, _) => throw new InvalidOperationException("broken machine");
        TimeTickSystem.OnTick_Pipe += (_, _) => later++;
        clock.SetGameReady();
        runtime.Advance(0.2f, 0.1f);
        // The count rises before the handlers are called, so a failed tick is not repeated; the
        // handlers after the failing one miss it.
        Assert.Equal(1, clock.tick);
        Assert.Equal(0, later);
    }

    [Fact]
    public void ManySubscribersFireWithoutAllocating()
    {
        var (runtime, clock) = NewClock();
        using var _ = runtime;
        var sum = 0L;
        EventHandler<OnTimeEventArgs> handler = (_, e) => sum++;
        // The same delegate is added 100,000 times, and duplicates are kept, so one step makes
        // 100,000 calls.
        for (var i = 0; i < 100_000; i++)
        {
            TimeTickSystem.OnTime_MoveItems += handler;
        }
        clock.SetGameReady();
        // One frame of 0.02 s runs one step and gets one-time costs out of the way before the
        // measurement.
        runtime.Frame(0.02f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly, so the measurement covers one step of the clock and not the rest of a
        // frame. With the step above it brings the sum to 200,000.
        clock.FixedUpdate();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(200_000, sum);
    }
}
