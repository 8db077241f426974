using System.Numerics;
using PlatformColor = Velmarch.Platform.Rendering.Color;

namespace Velmarch.Rendering;

/// <summary>
/// Per-instance data as the scene shader reads it: the world matrix with the instance colour in its
/// projective column (M14, M24, M34, M44 — always 0, 0, 0, 1 for a position, rotation and scale).
/// System.Numerics keeps rows of the row-vector matrix contiguous, which is exactly the column-major
/// layout of the column-vector matrix GLSL expects, so a packed array goes to the GPU as it is.
/// </summary>
internal static class InstancePacking
{
    public const int Stride = 64;

    public static Matrix4x4 Pack(in Matrix4x4 world, PlatformColor color)
    {
        var m = world;
        m.M14 = color.R;
        m.M24 = color.G;
        m.M34 = color.B;
        m.M44 = color.A;
        return m;
    }

    public static void PackAll(ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<PlatformColor> colors, Span<Matrix4x4> packed)
    {
        for (var i = 0; i < worlds.Length; i++)
        {
            packed[i] = Pack(worlds[i], colors[i]);
        }
    }

    /// <summary>
    /// raylib's DrawMeshInstanced reads its matrices in raylib's own layout and transposes them on upload,
    /// so what it is given must be transposed first to reach the GPU in the same form.
    /// </summary>
    public static Matrix4x4 ForRaylibInstancing(in Matrix4x4 packed) => Matrix4x4.Transpose(packed);
}
