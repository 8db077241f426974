using System.Buffers;

namespace Velmarch.Platform.Ui;

/// <summary>
/// An ordered list of parameterless listeners. Invoking runs a snapshot in registration order, so a
/// listener may remove or add listeners (a message-box button that opens the next box) without
/// disturbing the run in progress; changes apply from the next invocation.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>.</summary>
    public bool Remove(Action listener) => listeners.Remove(listener);

    public void RemoveAll() => listeners.Clear();

    public void Invoke()
    {
        var count = listeners.Count;
        if (count == 0)
        {
            return;
        }
        var snapshot = ArrayPool<Action>.Shared.Rent(count);
        try
        {
            listeners.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                snapshot[i]();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action>.Shared.Return(snapshot);
        }
    }
}
