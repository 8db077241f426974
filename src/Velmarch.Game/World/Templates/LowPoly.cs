using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.World.Templates;

/// <summary>
/// The few shapes the map's scenery is made of, without the faces nobody sees (bottoms resting on the
/// ground), because a planet holds tens of thousands of these and every triangle is drawn.
/// </summary>
internal static class LowPoly
{
    /// <summary>
    /// A ring-to-ring band of <paramref name="sides"/> quads from (<paramref name="r0"/>, <paramref name="y0"/>) to
    /// (<paramref name="r1"/>, <paramref name="y1"/>) around <paramref name="centre"/>, optionally closed on top.
    /// </summary>
    public static void Frustum(MeshBuilder b, int sides, float r0, float r1, float y0, float y1, Vector3 centre, Color color, bool topCap = false, float phase = 0f)
    {
        for (var s = 0; s < sides; s++)
        {
            var (ca, sa) = Ring(s, sides, phase);
            var (cb, sb) = Ring(s + 1, sides, phase);
            var a0 = centre + new Vector3(ca * r0, y0, sa * r0);
            var b0 = centre + new Vector3(cb * r0, y0, sb * r0);
            var a1 = centre + new Vector3(ca * r1, y1, sa * r1);
            var b1 = centre + new Vector3(cb * r1, y1, sb * r1);
            if (r1 <= 0f)
            {
                b.Triangle(a0, a1, b0, color);
                continue;
            }
            b.Quad(a0, a1, b1, b0, color);
            if (topCap)
            {
                b.Triangle(centre + new Vector3(0f, y1, 0f), b1, a1, color);
            }
        }
    }

    /// <summary>An open-bottomed cone: <paramref name="sides"/> triangles up to the apex.</summary>
    public static void Spire(MeshBuilder b, int sides, float radius, float y0, float y1, Vector3 centre, Color color, float phase = 0f)
    {
        var apex = centre + new Vector3(0f, y1, 0f);
        for (var s = 0; s < sides; s++)
        {
            var (ca, sa) = Ring(s, sides, phase);
            var (cb, sb) = Ring(s + 1, sides, phase);
            b.Triangle(centre + new Vector3(ca * radius, y0, sa * radius), apex, centre + new Vector3(cb * radius, y0, sb * radius), color);
        }
    }

    /// <summary>A double pyramid: <paramref name="sides"/> faces up to a top point and down to a bottom point.</summary>
    public static void Bipyramid(MeshBuilder b, int sides, Vector3 radius, float yBottom, float yMiddle, float yTop, Vector3 centre, Color upper, Color lower, float phase = 0f)
    {
        var top = centre + new Vector3(0f, yTop, 0f);
        var bottom = centre + new Vector3(0f, yBottom, 0f);
        for (var s = 0; s < sides; s++)
        {
            var (ca, sa) = Ring(s, sides, phase);
            var (cb, sb) = Ring(s + 1, sides, phase);
            var a = centre + new Vector3(ca * radius.X, yMiddle, sa * radius.Z);
            var c = centre + new Vector3(cb * radius.X, yMiddle, sb * radius.Z);
            b.Triangle(a, top, c, upper);
            b.Triangle(a, c, bottom, lower);
        }
    }

    /// <summary>
    /// An irregular boulder: a jagged base ring, a shoulder ring and an off-centre peak, so no two read
    /// alike from the camera although they are three rings of numbers.
    /// </summary>
    public static void Boulder(MeshBuilder b, ReadOnlySpan<float> radii, float height, Vector3 centre, Vector2 peakOffset, Color side, Color top)
    {
        var sides = radii.Length;
        var peak = centre + new Vector3(peakOffset.X, height, peakOffset.Y);
        var shoulder = height * 0.55f;
        for (var s = 0; s < sides; s++)
        {
            var n = (s + 1) % sides;
            var (ca, sa) = Ring(s, sides, 0.3f);
            var (cb, sb) = Ring(s + 1, sides, 0.3f);
            var a0 = centre + new Vector3(ca * radii[s], 0f, sa * radii[s]);
            var b0 = centre + new Vector3(cb * radii[n], 0f, sb * radii[n]);
            var a1 = centre + new Vector3(ca * radii[s] * 0.78f, shoulder, sa * radii[s] * 0.78f);
            var b1 = centre + new Vector3(cb * radii[n] * 0.78f, shoulder, sb * radii[n] * 0.78f);
            b.Quad(a0, a1, b1, b0, side);
            b.Triangle(a1, peak, b1, top);
        }
    }

    /// <summary>A flat rectangle facing up.</summary>
    public static void FlatRect(MeshBuilder b, float xMin, float xMax, float zMin, float zMax, float y, Color color)
    {
        var p00 = new Vector3(xMin, y, zMin);
        var p01 = new Vector3(xMin, y, zMax);
        var p11 = new Vector3(xMax, y, zMax);
        var p10 = new Vector3(xMax, y, zMin);
        b.Triangle(p00, p01, p11, color);
        b.Triangle(p00, p11, p10, color);
    }

    /// <summary>A raised slab with its top and four sides (no bottom).</summary>
    public static void Slab(MeshBuilder b, float xMin, float xMax, float zMin, float zMax, float y0, float y1, Color top, Color side)
    {
        var p000 = new Vector3(xMin, y0, zMin);
        var p100 = new Vector3(xMax, y0, zMin);
        var p001 = new Vector3(xMin, y0, zMax);
        var p101 = new Vector3(xMax, y0, zMax);
        var p010 = new Vector3(xMin, y1, zMin);
        var p110 = new Vector3(xMax, y1, zMin);
        var p011 = new Vector3(xMin, y1, zMax);
        var p111 = new Vector3(xMax, y1, zMax);
        b.Quad(p001, p101, p111, p011, side);
        b.Quad(p100, p000, p010, p110, side);
        b.Quad(p101, p100, p110, p111, side);
        b.Quad(p000, p001, p011, p010, side);
        b.Quad(p011, p111, p110, p010, top);
    }

    /// <summary>A block with bevelled top edges: sides, four sloped bevels and an inset top.</summary>
    public static void BevelBlock(MeshBuilder b, float half, float height, float bevel, Color top, Color bevelColor, Color side)
    {
        var h0 = height - bevel;
        var inner = half - bevel;
        Vector3 Low(float x, float z) => new(x, 0f, z);
        Vector3 Mid(float x, float z) => new(x, h0, z);
        Vector3 Top(float x, float z) => new(x, height, z);

        // Sides: +Z, -Z, +X, -X, wound as the mesh builder's box.
        b.Quad(Low(-half, half), Low(half, half), Mid(half, half), Mid(-half, half), side);
        b.Quad(Low(half, -half), Low(-half, -half), Mid(-half, -half), Mid(half, -half), side);
        b.Quad(Low(half, half), Low(half, -half), Mid(half, -half), Mid(half, half), side);
        b.Quad(Low(-half, -half), Low(-half, half), Mid(-half, half), Mid(-half, -half), side);

        // Bevels, from each side's upper edge in to the top.
        b.Quad(Mid(-half, half), Mid(half, half), Top(inner, inner), Top(-inner, inner), bevelColor);
        b.Quad(Mid(half, -half), Mid(-half, -half), Top(-inner, -inner), Top(inner, -inner), bevelColor);
        b.Quad(Mid(half, half), Mid(half, -half), Top(inner, -inner), Top(inner, inner), bevelColor);
        b.Quad(Mid(-half, -half), Mid(-half, half), Top(-inner, inner), Top(-inner, -inner), bevelColor);

        b.Quad(Top(-inner, inner), Top(inner, inner), Top(inner, -inner), Top(-inner, -inner), top);
    }

    private static (float Cos, float Sin) Ring(int s, int sides, float phase)
    {
        var angle = (2f * MathF.PI * s / sides) + phase;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }
}
