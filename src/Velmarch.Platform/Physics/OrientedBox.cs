using System.Numerics;

namespace Velmarch.Platform.Physics;

/// <summary>A box with any orientation, as the separating-axis test sees it: centre, unit axes, half-sizes.</summary>
internal readonly struct OrientedBox
{
    // Headings made from a yaw keep the up axis exactly vertical; anything tilted past float noise
    // takes the full test.
    private const float UprightCosine = 0.9999999f;

    public OrientedBox(Vector3 center, Vector3 axis0, Vector3 axis1, Vector3 axis2, Vector3 half)
    {
        Center = center;
        Axis0 = axis0;
        Axis1 = axis1;
        Axis2 = axis2;
        Half = half;
    }

    public Vector3 Center { get; }

    public Vector3 Axis0 { get; }

    public Vector3 Axis1 { get; }

    public Vector3 Axis2 { get; }

    public Vector3 Half { get; }

    public static OrientedBox FromRotation(Vector3 center, Vector3 half, Quaternion rotation) =>
        new(center, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Abs(half));

    public static OrientedBox Of(BoxCollider c) =>
        new(c.worldCenter, new Vector3(c.cosYaw, 0f, -c.sinYaw), Vector3.UnitY, new Vector3(c.sinYaw, 0f, c.cosYaw), c.halfExtents);

    public Vector3 Axis(int index) => index switch
    {
        0 => Axis0,
        1 => Axis1,
        _ => Axis2,
    };

    /// <summary>Half the box's extent along a unit direction.</summary>
    public float Radius(Vector3 direction) =>
        (Half.X * MathF.Abs(Vector3.Dot(Axis0, direction))) +
        (Half.Y * MathF.Abs(Vector3.Dot(Axis1, direction))) +
        (Half.Z * MathF.Abs(Vector3.Dot(Axis2, direction)));

    /// <summary>The world axis-aligned half-size around the box.</summary>
    public Vector3 AabbExtents() => new(
        (Half.X * MathF.Abs(Axis0.X)) + (Half.Y * MathF.Abs(Axis1.X)) + (Half.Z * MathF.Abs(Axis2.X)),
        (Half.X * MathF.Abs(Axis0.Y)) + (Half.Y * MathF.Abs(Axis1.Y)) + (Half.Z * MathF.Abs(Axis2.Y)),
        (Half.X * MathF.Abs(Axis0.Z)) + (Half.Y * MathF.Abs(Axis1.Z)) + (Half.Z * MathF.Abs(Axis2.Z)));

    /// <summary>
    /// Separating-axis test. The boxes overlap only if they reach into each other by more than
    /// <paramref name="tolerance"/> along every candidate axis, so boxes that merely touch do not.
    /// </summary>
    public static bool Interpenetrate(in OrientedBox a, in OrientedBox b, float tolerance)
    {
        if (MathF.Abs(a.Axis1.Y) >= UprightCosine && MathF.Abs(b.Axis1.Y) >= UprightCosine)
        {
            return UprightInterpenetrate(a, b, tolerance);
        }
        return FullInterpenetrate(a, b, tolerance);
    }

    /// <summary>The 15-axis test for boxes of any orientation.</summary>
    internal static bool FullInterpenetrate(in OrientedBox a, in OrientedBox b, float tolerance)
    {
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (SeparatedAlong(a.Axis(i), a, b, t, tolerance) || SeparatedAlong(b.Axis(i), a, b, t, tolerance))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                var lengthSq = axis.LengthSquared();
                if (lengthSq < 1e-10f)
                {
                    // Parallel edges: the face axes already cover this direction.
                    continue;
                }
                if (SeparatedAlong(axis / MathF.Sqrt(lengthSq), a, b, t, tolerance))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Two upright boxes: the cross-product axes of the full test are then vertical or repeat a face
    /// axis, so the ground-plane faces of both boxes and the vertical interval decide it.
    /// </summary>
    private static bool UprightInterpenetrate(in OrientedBox a, in OrientedBox b, float tolerance)
    {
        var t = b.Center - a.Center;
        if (MathF.Abs(t.Y) >= a.Half.Y + b.Half.Y - tolerance)
        {
            return false;
        }
        var au = Flat(a.Axis0);
        var bu = Flat(b.Axis0);
        var av = new Vector2(-au.Y, au.X);
        var bv = new Vector2(-bu.Y, bu.X);
        var tFlat = new Vector2(t.X, t.Z);
        return !FlatSeparated(au, tFlat, a, au, av, b, bu, bv, tolerance) &&
            !FlatSeparated(av, tFlat, a, au, av, b, bu, bv, tolerance) &&
            !FlatSeparated(bu, tFlat, a, au, av, b, bu, bv, tolerance) &&
            !FlatSeparated(bv, tFlat, a, au, av, b, bu, bv, tolerance);
    }

    private static bool FlatSeparated(Vector2 axis, Vector2 t, in OrientedBox a, Vector2 au, Vector2 av, in OrientedBox b, Vector2 bu, Vector2 bv, float tolerance)
    {
        var ra = (a.Half.X * MathF.Abs(Vector2.Dot(au, axis))) + (a.Half.Z * MathF.Abs(Vector2.Dot(av, axis)));
        var rb = (b.Half.X * MathF.Abs(Vector2.Dot(bu, axis))) + (b.Half.Z * MathF.Abs(Vector2.Dot(bv, axis)));
        return MathF.Abs(Vector2.Dot(t, axis)) >= ra + rb - tolerance;
    }

    // An upright box's local X axis, on the ground plane as (x, z).
    private static Vector2 Flat(Vector3 axis)
    {
        var flat = new Vector2(axis.X, axis.Z);
        var length = flat.Length();
        return length > 0f ? flat / length : Vector2.UnitX;
    }

    private static bool SeparatedAlong(Vector3 axis, in OrientedBox a, in OrientedBox b, Vector3 t, float tolerance) =>
        MathF.Abs(Vector3.Dot(t, axis)) >= a.Radius(axis) + b.Radius(axis) - tolerance;
}
