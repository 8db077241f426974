using System.Numerics;

namespace Velmarch.Platform.Rendering;

/// <summary>
/// Many copies of a few kinds of mesh, kept by their owner as parallel arrays of slots and read by the
/// renderer once a frame, with no scene object or renderer per copy. The owner writes positions as its
/// instances move; the renderer culls, picks a level of detail and draws one instanced batch per kind.
/// Every span has one entry per slot handed out so far; slots with an even version are free.
/// </summary>
public interface IInstanceSource
{
    /// <summary>Living instances.</summary>
    int Count { get; }

    IReadOnlyList<InstanceKind> Kinds { get; }

    ReadOnlySpan<InstanceSlot> Slots { get; }

    /// <summary>Per slot, the position in <see cref="Kinds"/> of the instance's kind, or -1 for nothing to draw.</summary>
    ReadOnlySpan<int> SlotKinds { get; }

    /// <summary>Per slot, the layer the instance is drawn on (cameras draw the layers of their mask).</summary>
    ReadOnlySpan<int> SlotLayers { get; }

    /// <summary>Per slot, true for an instance that lives on but is not drawn.</summary>
    ReadOnlySpan<bool> SlotHidden { get; }

    /// <summary>Per slot, the turn of the instance; fixed for its life.</summary>
    ReadOnlySpan<Quaternion> SlotRotations { get; }
}
