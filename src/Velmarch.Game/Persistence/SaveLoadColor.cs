/*
 * Carries a colour between the renderer's Color and the world file, copying the four channels
 * unchanged in each direction.
 */
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Persistence;

/// <summary>A colour as the files write it: r, g, b, a from 0 to 1.</summary>
public struct SaveLoadColor : IEquatable<SaveLoadColor>
{
    /// <summary>
    /// The field names are the JSON keys, so renaming one makes older files load that channel as 0.
    /// </summary>
    public float r;
    public float g;
    public float b;
    public float a;

    public SaveLoadColor(Color value)
    {
        r = value.R;
        g = value.G;
        b = value.B;
        a = value.A;
    }

    public readonly Color ToColor() => new(r, g, b, a);

    /// <summary>
    /// One NaN or infinite channel fails the whole colour; 1.5 passes, as the range is not checked.
    /// </summary>
    public readonly bool IsFinite() => float.IsFinite(r) && float.IsFinite(g) && float.IsFinite(b) && float.IsFinite(a);

    public readonly bool Equals(SaveLoadColor other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is SaveLoadColor other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(SaveLoadColor left, SaveLoadColor right) => left.Equals(right);

    public static bool operator !=(SaveLoadColor left, SaveLoadColor right) => !left.Equals(right);
}
