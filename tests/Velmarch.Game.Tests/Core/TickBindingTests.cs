/*
 * Checks that tick handlers are released exactly when they should be. A Ticker binds itself to the
 * miner channel in Start, so it needs a frame before it counts; the channels are shared through
 * TickChannels.Current and emptied whenever a new TimeTickSystem is created. The tests destroy,
 * unbind or empty in different orders and then read the tick counts and the number of subscribers
 * left on the channel.
 */
using Velmarch.Game.Core;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Core;

public sealed class TickBindingTests
{
    private sealed class Ticker : Component
    {
        public int Ticks { get; private set; }

        public Binding? Tick { get; private set; }

        public override void Start() => Tick = this.BindTick(TickChannels.Current.Miner, OnTick);

        /// <summary>
        /// SameHandlerAs looks this method up by its name as a string, so a rename here must be
        /// repeated there, or the lookup fails at run time.
        /// </summary>
        private void OnTick(object? sender, OnTickEventArgs e) => Ticks++;
    }

    // The miner channel fires every fifth tick: once a game second.
    private static void RunOneSecond(GameRuntime runtime)
    {
        // Ten frames of 0.1 s make one second, or five ticks of 0.2 s, and so one firing.
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(0.1f);
        }
    }

    [Fact]
    public void TicksStopWhenTheComponentIsDestroyedOrUnbound()
    {
        using var runtime = new GameRuntime();
        var clock = new SceneObject("Clock").AddComponent<TimeTickSystem>();
        clock.SetGameReady();
        var kept = new SceneObject("kept").AddComponent<Ticker>();
        var destroyed = new SceneObject("destroyed").AddComponent<Ticker>();
        var unbound = new SceneObject("unbound").AddComponent<Ticker>();
        RunOneSecond(runtime);
        Assert.Equal([1, 1, 1], new[] { kept.Ticks, destroyed.Ticks, unbound.Ticks });
        Assert.Equal(3, TickChannels.Current.Miner.Count);

        // A bound handler costs a firing nothing.
        var args = new OnTickEventArgs();
        var channel = TickChannels.Current.Miner;
        // A first firing outside the measurement keeps one-time costs out of it. It also counts: 1
        // + 1 + 100 gives the 102 expected below.
        channel.Fire(this, args);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            channel.Fire(this, args);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([102, 102, 102], new[] { kept.Ticks, destroyed.Ticks, unbound.Ticks });

        destroyed.SceneObject.Destroy();
        unbound.Tick!.Unbind();
        RunOneSecond(runtime);
        RunOneSecond(runtime);
        // This component has already been unbound, so its destruction must release nothing a
        // second time. The frame after it completes the removal.
        unbound.SceneObject.Destroy();
        runtime.Frame(0.1f);

        Assert.Equal([104, 102, 102], new[] { kept.Ticks, destroyed.Ticks, unbound.Ticks });
        Assert.Equal(1, TickChannels.Current.Miner.Count);
    }

    [Fact]
    public void ADestroyAfterANewSchedulerLeavesTheNewSubscriptionsAlone()
    {
        using var runtime = new GameRuntime();
        new SceneObject("Clock").AddComponent<TimeTickSystem>().SetGameReady();
        var old = new SceneObject("old").AddComponent<Ticker>();
        runtime.Frame(0.1f);

        // A new scheduler empties the channels; the same handler subscribes again under another binding.
        var clock = new SceneObject("Clock2").AddComponent<TimeTickSystem>();
        clock.SetGameReady();
        var fresh = new SceneObject("fresh").AddComponent<Ticker>();
        // Subscribes an equal delegate directly, outside any binding. If destroying the old
        // component removed its handler by equality alone, this one would go and the count would
        // be 1 instead of 2.
        TickChannels.Current.Miner.Subscribe(SameHandlerAs(old));
        runtime.Frame(0.1f);
        old.SceneObject.Destroy();
        runtime.Frame(0.1f);

        Assert.Equal(2, TickChannels.Current.Miner.Count);
        Assert.True(fresh.Tick!.IsBound);
    }

    [Fact]
    public void ASubscriptionIsAddedAndRemovedOnceAndIsOffAfterTheChannelIsEmptied()
    {
        var channel = new TickChannel<OnTickEventArgs>();
        var fired = 0;
        var subscription = new TickSubscription<OnTickEventArgs>(channel, (_, _) => fired++);
        subscription.Subscribe();
        // A repeated Subscribe must not add the handler twice, so one firing raises the counter to
        // 1.
        subscription.Subscribe();
        channel.Fire(this, new OnTickEventArgs());
        Assert.Equal(1, fired);

        // Emptying the channel turns the subscription off without a call to Unsubscribe. It must
        // notice this, or the next Subscribe would take itself for a repeat and add nothing.
        channel.Clear();
        Assert.False(subscription.IsSubscribed);
        subscription.Subscribe();
        Assert.Equal(1, channel.Count);
        subscription.Unsubscribe();
        subscription.Unsubscribe();
        Assert.Equal(0, channel.Count);
    }

    /// <summary>
    /// Builds a new delegate with the same target and method as the ticker's own; delegates compare
    /// by those two, so it equals the bound handler without being the same object.
    /// </summary>
    private static EventHandler<OnTickEventArgs> SameHandlerAs(Ticker ticker) =>
        (EventHandler<OnTickEventArgs>)Delegate.CreateDelegate(typeof(EventHandler<OnTickEventArgs>), ticker, "OnTick");
}
