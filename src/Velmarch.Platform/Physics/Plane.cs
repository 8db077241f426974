using System.Numerics;

namespace Velmarch.Platform.Physics;

/// <summary>
/// An infinite plane: points p with Dot(Normal, p) + Distance = 0. Files that also import
/// System.Numerics need an alias (using Plane = Velmarch.Platform.Physics.Plane;), since that
/// namespace has a plane type of its own without ray casting.
/// </summary>
public readonly record struct Plane
{
    public Plane(Vector3 normal, float distance)
    {
        Normal = SafeNormalize(normal);
        Distance = distance;
    }

    /// <summary>The plane through a point with the given normal.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = SafeNormalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>Signed distance of a point, positive on the side the normal points to.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    public Vector3 ClosestPointOnPlane(Vector3 point) => point - (Normal * GetDistanceToPoint(point));

    /// <summary>
    /// Where along the ray it crosses the plane. False for a ray parallel to the plane (enter 0) and for
    /// a plane behind the origin (enter is then the negative distance back to it).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        var height = GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = -height / along;
        return enter > 0f;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > 0f ? v / length : Vector3.UnitY;
    }
}
