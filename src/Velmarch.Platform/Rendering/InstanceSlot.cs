using System.Numerics;

namespace Velmarch.Platform.Rendering;

/// <summary>
/// What moves of an instance every step: where it is and the slot's version. Kept side by side so the
/// alive test and the move share one cache line.
/// </summary>
public struct InstanceSlot
{
    public Vector3 Position;

    /// <summary>Odd while an instance lives in the slot, even while the slot is free.</summary>
    public int Version;
}
