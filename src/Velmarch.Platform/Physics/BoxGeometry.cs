using System.Numerics;

namespace Velmarch.Platform.Physics;

/// <summary>Ray and segment tests against one collider's upright box, worked in the box's own frame.</summary>
internal static class BoxGeometry
{
    /// <summary>
    /// Slab test. A ray that enters the box at or after its origin hits at the entry face. A ray whose
    /// origin is already inside (or on a face, heading out) hits at distance 0 only when
    /// <paramref name="hitStartInside"/> is set; its normal then faces back along the ray.
    /// </summary>
    public static bool Ray(BoxCollider c, Vector3 origin, Vector3 direction, float maxDistance, bool hitStartInside, out float distance, out Vector3 normal)
    {
        var cos = c.cosYaw;
        var sin = c.sinYaw;
        var rel = origin - c.worldCenter;
        var o = new Vector3((cos * rel.X) - (sin * rel.Z), rel.Y, (sin * rel.X) + (cos * rel.Z));
        var d = new Vector3((cos * direction.X) - (sin * direction.Z), direction.Y, (sin * direction.X) + (cos * direction.Z));
        var h = c.halfExtents;

        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = Component(o, axis);
            var di = Component(d, axis);
            var hi = Component(h, axis);
            if (di == 0f)
            {
                if (oi < -hi || oi > hi)
                {
                    distance = 0f;
                    normal = default;
                    return false;
                }
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = di > 0f ? -1f : 1f;
            }
            if (t2 < tExit)
            {
                tExit = t2;
            }
        }

        if (tEnter > tExit || tExit < 0f)
        {
            distance = 0f;
            normal = default;
            return false;
        }
        if (tEnter >= 0f)
        {
            if (tEnter > maxDistance)
            {
                distance = 0f;
                normal = default;
                return false;
            }
            distance = tEnter;
            normal = enterAxis switch
            {
                0 => new Vector3(cos, 0f, -sin) * enterSign,
                1 => new Vector3(0f, enterSign, 0f),
                _ => new Vector3(sin, 0f, cos) * enterSign,
            };
            return true;
        }
        if (!hitStartInside)
        {
            distance = 0f;
            normal = default;
            return false;
        }
        distance = 0f;
        normal = -direction;
        return true;
    }

    /// <summary>Squared distance between a segment and the box; 0 when they meet.</summary>
    public static float SegmentDistanceSquared(BoxCollider c, Vector3 p0, Vector3 p1)
    {
        var a = ToLocal(c, p0);
        var b = ToLocal(c, p1);
        var h = c.halfExtents;
        var d = b - a;

        // The squared distance along the segment is convex and quadratic between the points where the
        // segment crosses a face plane, so its minimum sits at one piece's vertex or end.
        Span<float> cuts = stackalloc float[8];
        var count = 0;
        cuts[count++] = 0f;
        cuts[count++] = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var di = Component(d, axis);
            if (di == 0f)
            {
                continue;
            }
            var ai = Component(a, axis);
            var hi = Component(h, axis);
            var lo = (-hi - ai) / di;
            var hiCut = (hi - ai) / di;
            if (lo > 0f && lo < 1f)
            {
                cuts[count++] = lo;
            }
            if (hiCut > 0f && hiCut < 1f)
            {
                cuts[count++] = hiCut;
            }
        }
        for (var i = 1; i < count; i++)
        {
            var v = cuts[i];
            var j = i - 1;
            while (j >= 0 && cuts[j] > v)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }
            cuts[j + 1] = v;
        }

        var best = float.PositiveInfinity;
        for (var k = 0; k + 1 < count; k++)
        {
            var t0 = cuts[k];
            var t1 = cuts[k + 1];
            var mid = a + (d * ((t0 + t1) * 0.5f));

            // On this piece each axis stays below, inside or above the box; only the outside ones count.
            var quad = 0f;
            var linear = 0f;
            for (var axis = 0; axis < 3; axis++)
            {
                var hi = Component(h, axis);
                var mi = Component(mid, axis);
                if (mi >= -hi && mi <= hi)
                {
                    continue;
                }
                var face = mi < -hi ? -hi : hi;
                var di = Component(d, axis);
                quad += di * di;
                linear += di * (Component(a, axis) - face);
            }
            var t = quad > 0f ? Math.Clamp(-linear / quad, t0, t1) : t0;
            best = MathF.Min(best, PointDistanceSquared(a + (d * t), h));
            if (best == 0f)
            {
                return 0f;
            }
        }
        return MathF.Min(best, MathF.Min(PointDistanceSquared(a, h), PointDistanceSquared(b, h)));
    }

    private static Vector3 ToLocal(BoxCollider c, Vector3 p)
    {
        var rel = p - c.worldCenter;
        return new Vector3((c.cosYaw * rel.X) - (c.sinYaw * rel.Z), rel.Y, (c.sinYaw * rel.X) + (c.cosYaw * rel.Z));
    }

    private static float PointDistanceSquared(Vector3 p, Vector3 h)
    {
        var outside = Vector3.Max(Vector3.Abs(p) - h, Vector3.Zero);
        return outside.LengthSquared();
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
