namespace Velmarch.Game.Core.Ticks;

/// <summary>
/// One channel's subscribers in subscription order. A firing walks the list as it stood when the firing
/// began: changes made by handlers copy the list first, so they count from the next firing on. An empty
/// channel costs one comparison; firing allocates nothing.
/// </summary>
public sealed class TickChannel<TArgs>
    where TArgs : EventArgs
{
    private EventHandler<TArgs>[] handlers = new EventHandler<TArgs>[8];
    private int count;
    private int firingDepth;
    private bool sharedWithFiring;

    public int Count => count;

    /// <summary>Moves on at every <see cref="Clear"/>, so a subscriber can tell its subscription was dropped.</summary>
    public int Generation { get; private set; }

    public void Subscribe(EventHandler<TArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        PrepareForChange();
        if (count == handlers.Length)
        {
            Array.Resize(ref handlers, handlers.Length * 2);
        }
        handlers[count++] = handler;
    }

    /// <summary>Removes the most recently added matching handler; nothing when there is none.</summary>
    public void Unsubscribe(EventHandler<TArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        for (var i = count - 1; i >= 0; i--)
        {
            if (handlers[i] == handler)
            {
                PrepareForChange();
                Array.Copy(handlers, i + 1, handlers, i, count - i - 1);
                count--;
                handlers[count] = null!;
                return;
            }
        }
    }

    public void Clear()
    {
        PrepareForChange();
        Array.Clear(handlers, 0, count);
        count = 0;
        Generation++;
    }

    public void Fire(object sender, TArgs args)
    {
        if (count == 0)
        {
            return;
        }
        var snapshot = handlers;
        var n = count;
        firingDepth++;
        sharedWithFiring = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                snapshot[i](sender, args);
            }
        }
        finally
        {
            firingDepth--;
            if (firingDepth == 0 && ReferenceEquals(snapshot, handlers))
            {
                sharedWithFiring = false;
            }
        }
    }

    private void PrepareForChange()
    {
        // Copy on write while a firing holds the current array.
        if (sharedWithFiring)
        {
            handlers = (EventHandler<TArgs>[])handlers.Clone();
            sharedWithFiring = false;
        }
    }
}
