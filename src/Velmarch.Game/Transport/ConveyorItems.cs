using System.Collections;

namespace Velmarch.Game.Transport;

/// <summary>
/// A segment's items as a list, head first (index 0, largest time) to the newest (last). The items
/// themselves live in the segment's lane, where the movement step reaches them with no list between.
/// </summary>
public readonly struct ConveyorItems : IReadOnlyList<BzItem>
{
    private readonly ConveyorLane owner;

    internal ConveyorItems(ConveyorLane owner) => this.owner = owner;

    public int Count => owner.count;

    public BzItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)owner.count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The segment holds {owner.count} items.");
            }
            return owner.Items[index];
        }
    }

    /// <summary>Appends as the newest item.</summary>
    public void Add(BzItem item) => owner.Append(item);

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)owner.count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The segment holds {owner.count} items.");
        }
        owner.RemoveAt(index);
    }

    /// <summary>Empties the list; the bodies are left as they are.</summary>
    public void Clear() => owner.Clear();

    public Enumerator GetEnumerator() => new(owner);

    IEnumerator<BzItem> IEnumerable<BzItem>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items as they are when each one is read.</summary>
    public struct Enumerator : IEnumerator<BzItem>
    {
        private readonly ConveyorLane owner;
        private int index;

        internal Enumerator(ConveyorLane owner)
        {
            this.owner = owner;
            index = -1;
        }

        public readonly BzItem Current => owner.Items[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < owner.count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
