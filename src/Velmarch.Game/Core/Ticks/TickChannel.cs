using Velmarch.Platform.Memory;

namespace Velmarch.Game.Core.Ticks;

/// <summary>
/// One channel's subscribers in subscription order. A firing walks the list as it stood when the firing
/// began: changes made by handlers copy the list first, so they count from the next firing on. An empty
/// channel costs one comparison; firing allocates nothing. A firing over thousands of handlers asks
/// for each handler's object some handlers before its turn, and a handler that names what its turn
/// reads (<see cref="ITickAhead"/>) is asked for that half as far ahead, so their fetches overlap.
/// </summary>
public sealed class TickChannel<TArgs>
    where TArgs : EventArgs
{
    private const int FetchAhead = 6;
    private const int AskAhead = 3;

    private EventHandler<TArgs>[] handlers = new EventHandler<TArgs>[8];
    // Beside each handler, its object and what it can tell ahead of its turn.
    private object?[] targets = new object?[8];
    private ITickAhead?[] aheads = new ITickAhead?[8];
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
            Array.Resize(ref targets, handlers.Length);
            Array.Resize(ref aheads, handlers.Length);
        }
        targets[count] = handler.Target;
        aheads[count] = handler.Target as ITickAhead;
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
                Array.Copy(targets, i + 1, targets, i, count - i - 1);
                Array.Copy(aheads, i + 1, aheads, i, count - i - 1);
                count--;
                handlers[count] = null!;
                targets[count] = null;
                aheads[count] = null;
                return;
            }
        }
    }

    public void Clear()
    {
        PrepareForChange();
        Array.Clear(handlers, 0, count);
        Array.Clear(targets, 0, count);
        Array.Clear(aheads, 0, count);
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
        var objects = targets;
        var tellers = aheads;
        var n = count;
        firingDepth++;
        sharedWithFiring = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                if (i + FetchAhead < n)
                {
                    CachePrefetch.Lines(snapshot[i + FetchAhead], 1);
                    CachePrefetch.Lines(objects[i + FetchAhead], 2);
                }
                if (i + AskAhead < n)
                {
                    tellers[i + AskAhead]?.Ahead();
                }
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
            targets = (object?[])targets.Clone();
            aheads = (ITickAhead?[])aheads.Clone();
            sharedWithFiring = false;
        }
    }
}
