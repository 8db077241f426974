using Velmarch.Game.Transport.Items;

namespace Velmarch.Game.Transport;

/// <summary>
/// One item on a conveyor segment: 16 bytes with no reference in it, so a segment's items sit packed
/// in one array and a hand-over copies four numbers. An entry whose body is gone counts as empty.
/// </summary>
public struct BzItem
{
    /// <summary>Position in the item catalogue.</summary>
    public int itemId;

    /// <summary>The body that shows the item.</summary>
    public ItemBody itemTransform;

    /// <summary>Path parameter on the current segment: 0 at its start, 1 at its end.</summary>
    public float time;

    public BzItem(int itemId, ItemBody itemTransform, float time)
    {
        this.itemId = itemId;
        this.itemTransform = itemTransform;
        this.time = time;
    }
}
