/*
 * Keeps listeners in the order they were added and calls them with one value. Invoke walks a
 * pooled copy, so a listener that adds or removes others affects later calls, not the running one.
 */
using System.Buffers;

namespace Velmarch.Platform.Ui;

/// <summary>An ordered list of listeners taking one value; same snapshot rules as <see cref="UiEvent"/>.</summary>
public sealed class UiValueEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public bool Remove(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAll() => listeners.Clear();

    public void Invoke(T value)
    {
        var count = listeners.Count;
        if (count == 0)
        {
            return;
        }
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(count);
        try
        {
            listeners.CopyTo(snapshot);
            // The rented array may be longer than asked for, so count sets the bound.
            for (var i = 0; i < count; i++)
            {
                snapshot[i](value);
            }
        }
        finally
        {
            // Runs even when a listener throws; clearing keeps the shared pool from holding the
            // listeners alive.
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}
