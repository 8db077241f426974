namespace Velmarch.Game.Transport.Items;

/// <summary>
/// The body of one loose item: a slot in its scene's <see cref="ItemBodies"/> and the version the slot
/// had when the body was made. A body that was destroyed, or whose slot went to another item since,
/// no longer matches its slot and counts as gone everywhere; <c>default</c> is no body at all.
/// </summary>
public readonly record struct ItemBody(int Slot, int Version)
{
    /// <summary>No body.</summary>
    public static ItemBody None => default;
}
