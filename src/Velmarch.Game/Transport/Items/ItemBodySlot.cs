using System.Numerics;

namespace Velmarch.Game.Transport.Items;

/// <summary>
/// What a conveyor step touches of a body: where it is and the slot's version. Kept side by side so
/// the alive test and the move share one cache line.
/// </summary>
public struct ItemBodySlot
{
    public Vector3 Position;

    /// <summary>Odd while a body lives in the slot, even while the slot is free.</summary>
    public int Version;
}
