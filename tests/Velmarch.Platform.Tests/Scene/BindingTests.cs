/*
 * Checks that a subscription made through Component.Bind ends with its component. Bind takes a
 * subscribe action and an undo action and returns a Binding, which is undone by Unbind or when the
 * component's destroy completes at the end of a frame. Listener counts the events it hears and
 * Source exposes its number of subscribers, so the tests can see both sides. They cover early
 * unbinding, undo actions that throw, and binding during or after destruction.
 */
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Scene;

public sealed class BindingTests
{
    private sealed class Listener : Component
    {
        public int Heard { get; private set; }

        /// <summary>
        /// Runs inside OnDestroy, which lets a test act while the component is being destroyed.
        /// </summary>
        public Action<Listener>? OnDestroyed { get; set; }

        public void Hear() => Heard++;

        public override void OnDestroy() => OnDestroyed?.Invoke(this);
    }

    private sealed class Source
    {
        public event Action? Raised;

        /// <summary>
        /// An event without handlers is null, which counts as zero.
        /// </summary>
        public int Subscribers => Raised?.GetInvocationList().Length ?? 0;

        public void Raise() => Raised?.Invoke();
    }

    /// <summary>
    /// The undo can remove the handler although each action creates its own delegate, because
    /// delegates with the same target and method compare equal. For the same reason, undoing twice
    /// could remove someone else's equal subscription.
    /// </summary>
    private static Binding Listen(Listener listener, Source source) =>
        listener.Bind(() => source.Raised += listener.Hear, () => source.Raised -= listener.Hear);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingTheComponentOrItsObjectUnsubscribesOnceAtTheEndOfTheFrame(bool wholeObject)
    {
        using var runtime = new GameRuntime();
        var source = new Source();
        var obj = new SceneObject("o");
        var listener = obj.AddComponent<Listener>();
        var binding = Listen(listener, source);
        source.Raise();
        Assert.Equal(1, listener.Heard);

        if (wholeObject)
        {
            obj.Destroy();
            // A repeated destroy request in the same frame must be harmless.
            obj.Destroy();
        }
        else
        {
            obj.DestroyComponent(listener);
            obj.DestroyComponent(listener);
        }
        // Deferred like the destroy itself: still subscribed until the frame ends.
        source.Raise();
        Assert.Equal(2, listener.Heard);
        runtime.Frame(1f / 60);

        Assert.Equal(0, source.Subscribers);
        Assert.False(binding.IsBound);
        source.Raise();
        Assert.Equal(2, listener.Heard);
        binding.Unbind();
        Assert.Equal(0, source.Subscribers);
    }

    [Fact]
    public void UnbindingEarlyIsFinalAndTheDestroyLeavesALaterSubscriptionAlone()
    {
        using var runtime = new GameRuntime();
        var source = new Source();
        var obj = new SceneObject("o");
        var listener = obj.AddComponent<Listener>();
        var first = Listen(listener, source);
        first.Unbind();
        first.Unbind();
        Assert.Equal(0, source.Subscribers);

        // Subscribed again by hand, outside any binding: a second undo of the first binding would remove it.
        source.Raised += listener.Hear;
        var second = Listen(listener, source);
        Assert.Equal(2, source.Subscribers);
        obj.Destroy();
        runtime.Frame(1f / 60);

        Assert.False(second.IsBound);
        // The survivor is the subscription added by hand. Of the two present before the destroy,
        // only the one owned by the second binding was removed.
        Assert.Equal(1, source.Subscribers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryBindingIsUndoneEvenWhenOneUndoFails(bool catching)
    {
        using var runtime = new GameRuntime();
        var errors = new List<string>();
        runtime.CatchComponentExceptions = catching;
        runtime.ErrorSink = errors.Add;
        var a = new Source();
        var b = new Source();
        var obj = new SceneObject("o");
        var listener = obj.AddComponent<Listener>();
        Listen(listener, a);
        // The failing undo sits between two working ones, so the test catches an early stop
        // whether bindings are undone first to last or last to first.
        listener.Bind(() => { }, () => throw new InvalidOperationException("broken undo"));
        Listen(listener, b);
        obj.Destroy();

        if (catching)
        {
            runtime.Frame(1f / 60);
            Assert.Contains(errors, e => e.Contains("broken undo", StringComparison.Ordinal));
        }
        else
        {
            // Without catching, the exception leaves Frame with its own type, yet the checks below
            // still require the remaining undos and the destroy to be complete.
            Assert.Throws<InvalidOperationException>(() => runtime.Frame(1f / 60));
        }
        Assert.Equal(0, a.Subscribers);
        Assert.Equal(0, b.Subscribers);
        Assert.True(listener.IsDestroyed);
    }

    [Fact]
    public void BindingInOnDestroyIsUndoneAndADestroyedComponentSubscribesNothing()
    {
        using var runtime = new GameRuntime();
        var source = new Source();
        var obj = new SceneObject("o");
        var listener = obj.AddComponent<Listener>();
        // This binding is created when destruction is already under way, so it must be undone even
        // though it was not there when the destroy was requested.
        listener.OnDestroyed = l => Listen(l, source);
        obj.Destroy();
        runtime.Frame(1f / 60);
        Assert.Equal(0, source.Subscribers);

        // Binding on a destroyed component returns a binding that is already unbound instead of
        // throwing, and leaves no handler on the source.
        var late = Listen(listener, source);
        Assert.False(late.IsBound);
        Assert.Equal(0, source.Subscribers);
    }
}
