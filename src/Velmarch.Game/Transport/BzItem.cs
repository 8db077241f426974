using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// One item on a conveyor segment. A value type, so handing an item from segment to segment copies
/// three fields instead of allocating; an entry whose body is gone counts as empty.
/// </summary>
public struct BzItem
{
    /// <summary>Position in the item catalogue.</summary>
    public int itemId;

    /// <summary>The top-level body that shows the item.</summary>
    public SceneObject? itemTransform;

    /// <summary>Path parameter on the current segment: 0 at its start, 1 at its end.</summary>
    public float time;

    public BzItem(int itemId, SceneObject? itemTransform, float time)
    {
        this.itemId = itemId;
        this.itemTransform = itemTransform;
        this.time = time;
    }
}
