using System.Numerics;

namespace Velmarch.Game.Transport;

/// <summary>The quadratic curve that conveyors and rails move bodies along.</summary>
public static class Bezier
{
    /// <summary>(1 − t)²·p0 + 2t(1 − t)·p1 + t²·p2.</summary>
    public static Vector3 Bezier3Point(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        var u = 1f - t;
        return (u * u * p0) + (2f * t * u * p1) + (t * t * p2);
    }
}
