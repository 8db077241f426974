/*
 * Carries a position or scale between Vector3 and the world file, copying the three components
 * unchanged in each direction.
 */
using System.Numerics;

namespace Velmarch.Game.Persistence;

/// <summary>A vector as the files write it: x, y, z.</summary>
public struct SaveLoadVector : IEquatable<SaveLoadVector>
{
    public float x;
    public float y;
    public float z;

    public SaveLoadVector(Vector3 value)
    {
        x = value.X;
        y = value.Y;
        z = value.Z;
    }

    public readonly Vector3 ToVector3() => new(x, y, z);

    /// <summary>
    /// A single NaN or infinite component fails the whole vector.
    /// </summary>
    public readonly bool IsFinite() => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);

    /// <summary>
    /// float.Equals counts NaN as equal to NaN, which == does not, so a vector holding NaN still
    /// equals its copy.
    /// </summary>
    public readonly bool Equals(SaveLoadVector other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is SaveLoadVector other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public static bool operator ==(SaveLoadVector left, SaveLoadVector right) => left.Equals(right);

    public static bool operator !=(SaveLoadVector left, SaveLoadVector right) => !left.Equals(right);
}
