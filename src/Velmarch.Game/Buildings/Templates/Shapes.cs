using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// The handful of solids the building models are made of. Faces are given with the side they face, so
/// the winding always comes out right, and bottoms that stand on the ground are left out.
/// </summary>
internal static class Shapes
{
    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/>, without its bottom face.</summary>
    public static void Block(MeshBuilder b, Vector3 min, Vector3 max, Color color, bool bottom = false)
    {
        var p000 = new Vector3(min.X, min.Y, min.Z);
        var p100 = new Vector3(max.X, min.Y, min.Z);
        var p010 = new Vector3(min.X, max.Y, min.Z);
        var p110 = new Vector3(max.X, max.Y, min.Z);
        var p001 = new Vector3(min.X, min.Y, max.Z);
        var p101 = new Vector3(max.X, min.Y, max.Z);
        var p011 = new Vector3(min.X, max.Y, max.Z);
        var p111 = new Vector3(max.X, max.Y, max.Z);
        Face(b, p001, p101, p111, p011, Vector3.UnitZ, color);
        Face(b, p000, p100, p110, p010, -Vector3.UnitZ, color);
        Face(b, p100, p101, p111, p110, Vector3.UnitX, color);
        Face(b, p000, p001, p011, p010, -Vector3.UnitX, color);
        Face(b, p010, p110, p111, p011, Vector3.UnitY, color);
        if (bottom)
        {
            Face(b, p000, p100, p101, p001, -Vector3.UnitY, color);
        }
    }

    /// <summary>A block given by its centre and size.</summary>
    public static void BlockAt(MeshBuilder b, Vector3 center, Vector3 size, Color color, bool bottom = false) =>
        Block(b, center - (size * 0.5f), center + (size * 0.5f), color, bottom);

    /// <summary>An upright prism from <paramref name="y0"/> to <paramref name="y1"/>, optionally tapering, with a top cap.</summary>
    public static void Prism(MeshBuilder b, int sides, float r0, float r1, float y0, float y1, Vector3 at, Color color, bool cap = true, float phase = 0f)
    {
        for (var s = 0; s < sides; s++)
        {
            var (ca, sa) = Ring(s, sides, phase);
            var (cb, sb) = Ring(s + 1, sides, phase);
            var a0 = at + new Vector3(ca * r0, y0, sa * r0);
            var b0 = at + new Vector3(cb * r0, y0, sb * r0);
            var a1 = at + new Vector3(ca * r1, y1, sa * r1);
            var b1 = at + new Vector3(cb * r1, y1, sb * r1);
            var outward = new Vector3(ca + cb, 0f, sa + sb);
            if (r1 <= 0f)
            {
                Tri(b, a0, b0, a1, outward, color);
                continue;
            }
            Face(b, a0, b0, b1, a1, outward, color);
            if (cap)
            {
                Tri(b, at + new Vector3(0f, y1, 0f), a1, b1, Vector3.UnitY, color);
            }
        }
    }

    /// <summary>A cone from a base ring at <paramref name="y0"/> up to a point at <paramref name="y1"/>.</summary>
    public static void Cone(MeshBuilder b, int sides, float radius, float y0, float y1, Vector3 at, Color color, float phase = 0f) =>
        Prism(b, sides, radius, 0f, y0, y1, at, color, cap: false, phase);

    /// <summary>A horizontal tube along Z from <paramref name="z0"/> to <paramref name="z1"/>, centred on (x, y).</summary>
    public static void TubeZ(MeshBuilder b, int sides, float radius, float z0, float z1, float x, float y, Color color, bool caps = false)
    {
        for (var s = 0; s < sides; s++)
        {
            var (ca, sa) = Ring(s, sides, MathF.PI / sides);
            var (cb, sb) = Ring(s + 1, sides, MathF.PI / sides);
            var a0 = new Vector3(x + (ca * radius), y + (sa * radius), z0);
            var b0 = new Vector3(x + (cb * radius), y + (sb * radius), z0);
            var a1 = new Vector3(x + (ca * radius), y + (sa * radius), z1);
            var b1 = new Vector3(x + (cb * radius), y + (sb * radius), z1);
            Face(b, a0, b0, b1, a1, new Vector3(ca + cb, sa + sb, 0f), color);
            if (caps)
            {
                Tri(b, new Vector3(x, y, z0), a0, b0, -Vector3.UnitZ, color);
                Tri(b, new Vector3(x, y, z1), a1, b1, Vector3.UnitZ, color);
            }
        }
    }

    /// <summary>A horizontal tube along X.</summary>
    public static void TubeX(MeshBuilder b, int sides, float radius, float x0, float x1, float y, float z, Color color, bool caps = false)
    {
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, z) * saved;
        TubeZ(b, sides, radius, x0, x1, 0f, y, color, caps);
        b.Transform = saved;
    }

    /// <summary>
    /// A slab along a circular arc around (cx, cz): radii <paramref name="r0"/> to <paramref name="r1"/>, angles
    /// <paramref name="a0"/> to <paramref name="a1"/> (radians, from +X towards +Z), heights y0 to y1.
    /// </summary>
    public static void Arc(MeshBuilder b, float cx, float cz, float r0, float r1, float a0, float a1, int steps, float y0, float y1, Color color)
    {
        var centre = new Vector3(cx, 0f, cz);
        for (var i = 0; i < steps; i++)
        {
            var t0 = a0 + ((a1 - a0) * i / steps);
            var t1 = a0 + ((a1 - a0) * (i + 1) / steps);
            var d0 = new Vector3(MathF.Cos(t0), 0f, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0f, MathF.Sin(t1));
            var in0 = centre + (d0 * r0);
            var in1 = centre + (d1 * r0);
            var out0 = centre + (d0 * r1);
            var out1 = centre + (d1 * r1);
            var up = new Vector3(0f, y1, 0f);
            var down = new Vector3(0f, y0, 0f);
            Face(b, in0 + up, out0 + up, out1 + up, in1 + up, Vector3.UnitY, color);
            Face(b, out0 + down, out1 + down, out1 + up, out0 + up, d0 + d1, color);
            if (r0 > 0f)
            {
                Face(b, in0 + down, in1 + down, in1 + up, in0 + up, -(d0 + d1), color);
            }
        }
    }

    /// <summary>A flat arrow head lying on <paramref name="y"/>, pointing along <paramref name="direction"/> from <paramref name="center"/>.</summary>
    public static void Chevron(MeshBuilder b, Vector3 center, Vector3 direction, float width, float length, float thickness, Color color)
    {
        var f = Vector3.Normalize(new Vector3(direction.X, 0f, direction.Z));
        var r = new Vector3(f.Z, 0f, -f.X);
        var tip = center + (f * (length * 0.5f));
        var backLeft = center - (f * (length * 0.5f)) - (r * (width * 0.5f));
        var backRight = center - (f * (length * 0.5f)) + (r * (width * 0.5f));
        var notch = center - (f * (length * 0.05f));
        var lift = new Vector3(0f, thickness, 0f);
        Tri(b, tip + lift, backLeft + lift, notch + lift, Vector3.UnitY, color);
        Tri(b, tip + lift, notch + lift, backRight + lift, Vector3.UnitY, color);
    }

    /// <summary>A quad facing <paramref name="outward"/>, whichever way its corners were listed round.</summary>
    public static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color color)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(normal, outward) < 0f)
        {
            b.Quad(p0, p3, p2, p1, color);
        }
        else
        {
            b.Quad(p0, p1, p2, p3, color);
        }
    }

    public static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, Color color)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(normal, outward) < 0f)
        {
            b.Triangle(p0, p2, p1, color);
        }
        else
        {
            b.Triangle(p0, p1, p2, color);
        }
    }

    /// <summary>A gable roof over x0..x1, z0..z1 from the eaves at <paramref name="y0"/> to the ridge (along Z) at <paramref name="y1"/>.</summary>
    public static void Gable(MeshBuilder b, float x0, float x1, float z0, float z1, float y0, float y1, Color roof, Color gable)
    {
        var xm = (x0 + x1) * 0.5f;
        Face(b, new Vector3(x0, y0, z0), new Vector3(x0, y0, z1), new Vector3(xm, y1, z1), new Vector3(xm, y1, z0), new Vector3(-(y1 - y0), xm - x0, 0f), roof);
        Face(b, new Vector3(x1, y0, z0), new Vector3(x1, y0, z1), new Vector3(xm, y1, z1), new Vector3(xm, y1, z0), new Vector3(y1 - y0, x1 - xm, 0f), roof);
        Tri(b, new Vector3(x0, y0, z1), new Vector3(x1, y0, z1), new Vector3(xm, y1, z1), Vector3.UnitZ, gable);
        Tri(b, new Vector3(x0, y0, z0), new Vector3(x1, y0, z0), new Vector3(xm, y1, z0), -Vector3.UnitZ, gable);
    }

    /// <summary>Runs <paramref name="draw"/> with an extra transform in front of the builder's current one.</summary>
    public static void With(MeshBuilder b, Matrix4x4 transform, Action<MeshBuilder> draw)
    {
        var saved = b.Transform;
        b.Transform = transform * saved;
        draw(b);
        b.Transform = saved;
    }

    private static (float Cos, float Sin) Ring(int s, int sides, float phase)
    {
        var angle = (2f * MathF.PI * s / sides) + phase;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }
}
