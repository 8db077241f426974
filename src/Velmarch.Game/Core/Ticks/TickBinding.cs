using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.Ticks;

/// <summary>
/// Subscribes a component to a tick channel for its lifetime. The handler is handed over once, so a
/// firing costs what a plain subscription costs and allocates nothing.
/// </summary>
public static class TickBinding
{
    /// <summary>
    /// Adds <paramref name="handler"/> to <paramref name="channel"/> now and takes it off when
    /// <paramref name="owner"/> is destroyed or the binding is undone. A channel emptied by a new
    /// scheduler in the meantime is left alone: the subscription went with it.
    /// </summary>
    public static Binding BindTick<TArgs>(this Component owner, TickChannel<TArgs> channel, EventHandler<TArgs> handler)
        where TArgs : EventArgs
    {
        ArgumentNullException.ThrowIfNull(owner);
        var subscription = new TickSubscription<TArgs>(channel, handler);
        return owner.Bind(subscription.Subscribe, subscription.Unsubscribe);
    }
}
