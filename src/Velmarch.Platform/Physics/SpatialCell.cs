namespace Velmarch.Platform.Physics;

/// <summary>The colliders whose world box reaches into one square of the spatial hash, in no particular order.</summary>
internal sealed class SpatialCell
{
    private BoxCollider[] items = new BoxCollider[4];

    public int Count { get; private set; }

    public BoxCollider this[int index] => items[index];

    public void Add(BoxCollider collider)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[Count++] = collider;
    }

    public void Remove(BoxCollider collider)
    {
        for (var i = 0; i < Count; i++)
        {
            if (ReferenceEquals(items[i], collider))
            {
                Count--;
                items[i] = items[Count];
                items[Count] = null!;
                return;
            }
        }
    }
}
