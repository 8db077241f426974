using System.Collections;

namespace Velmarch.Game.Transport;

/// <summary>
/// A pipe's linked neighbours in serving order. Behaves as a small list, and tells its pipe whenever it
/// changes so the network's cached copy of the links is never stale.
/// </summary>
public sealed class PipeLinks : IReadOnlyList<Pipe>
{
    private readonly List<Pipe> items = new(4);
    private readonly Pipe owner;

    internal PipeLinks(Pipe owner) => this.owner = owner;

    public int Count => items.Count;

    public Pipe this[int index]
    {
        get => items[index];
        set
        {
            items[index] = value;
            owner.LinksChanged();
        }
    }

    public void Add(Pipe pipe)
    {
        items.Add(pipe);
        owner.LinksChanged();
    }

    public bool Remove(Pipe pipe)
    {
        var removed = items.Remove(pipe);
        if (removed)
        {
            owner.LinksChanged();
        }
        return removed;
    }

    public void Clear()
    {
        items.Clear();
        owner.LinksChanged();
    }

    public bool Contains(Pipe pipe) => items.Contains(pipe);

    public int IndexOf(Pipe pipe) => items.IndexOf(pipe);

    public List<Pipe>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Pipe> IEnumerable<Pipe>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
