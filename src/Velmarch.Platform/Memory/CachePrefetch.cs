using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Velmarch.Platform.Memory;

/// <summary>
/// Asks the processor to start fetching an object's first cache lines ahead of its use. A walk over
/// thousands of objects spread over the heap otherwise waits for each in turn; told a few steps ahead,
/// the fetches overlap. Only a hint: it reads nothing and changes nothing, and does nothing where the
/// processor has no such instruction.
/// </summary>
public static class CachePrefetch
{
    /// <summary>The cache line holding <paramref name="field"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Line<T>(ref T field)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref field));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? target, int lines)
    {
        if (!Sse.IsSupported || target is null)
        {
            return;
        }
        // The reference is the object's address; a hint for an address the collector has since moved is harmless.
        var at = (byte*)Unsafe.As<object, nint>(ref target);
        Sse.Prefetch0(at);
        if (lines > 1)
        {
            Sse.Prefetch0(at + 64);
        }
        if (lines > 2)
        {
            Sse.Prefetch0(at + 128);
        }
    }
}
