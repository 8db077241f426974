namespace Velmarch.Game.Core.Ticks;

/// <summary>
/// One handler on one tick channel, on or off. Subscribing twice adds it once, unsubscribing twice
/// removes it once, and a channel a new scheduler has emptied counts as off, so nothing is taken
/// off that was added since.
/// </summary>
public sealed class TickSubscription<TArgs>
    where TArgs : EventArgs
{
    private readonly TickChannel<TArgs> channel;
    private readonly EventHandler<TArgs> handler;
    private int generation;
    private bool added;

    public TickSubscription(TickChannel<TArgs> channel, EventHandler<TArgs> handler)
    {
        this.channel = channel ?? throw new ArgumentNullException(nameof(channel));
        this.handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    public bool IsSubscribed => added && channel.Generation == generation;

    public void Subscribe()
    {
        if (IsSubscribed)
        {
            return;
        }
        generation = channel.Generation;
        channel.Subscribe(handler);
        added = true;
    }

    public void Unsubscribe()
    {
        if (!added)
        {
            return;
        }
        added = false;
        if (channel.Generation == generation)
        {
            channel.Unsubscribe(handler);
        }
    }
}
