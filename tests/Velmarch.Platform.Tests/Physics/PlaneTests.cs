/*
 * Checks the plane's ray test, signed distance and closest point against values worked out by
 * hand. The table drives one test with a normal, a point on the plane and a ray, and a second test
 * covers the stored normal and distance. The alias is needed because System.Numerics has a Plane
 * of its own.
 */
using System.Numerics;
using Velmarch.Platform.Physics;
using Plane = Velmarch.Platform.Physics.Plane;

namespace Velmarch.Platform.Tests.Physics;

public sealed class PlaneTests
{
    /// <summary>
    /// A miss still has a defined enter value: -10 when the plane lies behind the ray, 0 when the
    /// ray runs parallel. The direction (0, -1, 1) drops 8 units over a path of 8 * sqrt(2), so
    /// enter is a true distance even for a direction that is not unit length.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool, float> Cases => new()
    {
        // normal, point on plane, ray origin, ray direction, hit, enter
        { Vector3.UnitY, Vector3.Zero, new Vector3(3f, 10f, -2f), -Vector3.UnitY, true, 10f },
        { Vector3.UnitY, new Vector3(0f, 2f, 0f), new Vector3(0f, 10f, 0f), new Vector3(0f, -1f, 1f), true, 8f * MathF.Sqrt(2f) },
        { -Vector3.UnitY, Vector3.Zero, new Vector3(0f, 10f, 0f), -Vector3.UnitY, true, 10f },
        { new Vector3(0f, 5f, 0f), new Vector3(0f, -50f, 0f), new Vector3(1f, 0f, 1f), -Vector3.UnitY, true, 50f },
        { Vector3.UnitY, Vector3.Zero, new Vector3(0f, 10f, 0f), Vector3.UnitY, false, -10f },
        { Vector3.UnitY, Vector3.Zero, new Vector3(0f, 10f, 0f), Vector3.UnitX, false, 0f },
        { Vector3.Normalize(new Vector3(1f, 1f, 0f)), new Vector3(1f, 0f, 0f), new Vector3(-4f, 0f, 0f), Vector3.UnitX, true, 5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_meets_the_plane_where_expected(Vector3 normal, Vector3 point, Vector3 origin, Vector3 direction, bool expectedHit, float expectedEnter)
    {
        var plane = new Plane(normal, point);
        var ray = new Ray(origin, direction);

        var hit = plane.Raycast(ray, out var enter);

        Assert.Equal(expectedHit, hit);
        Assert.Equal(expectedEnter, enter, 3);
        if (hit)
        {
            Assert.Equal(0f, plane.GetDistanceToPoint(ray.GetPoint(enter)), 3);
        }
    }

    [Fact]
    public void Plane_through_a_point_keeps_a_unit_normal_and_signed_distances()
    {
        var plane = new Plane(new Vector3(0f, 4f, 0f), new Vector3(7f, 3f, -1f));

        Assert.Equal(Vector3.UnitY, plane.Normal);
        // Distance is minus the dot product of normal and point, here -3, so a point at height 5
        // lies 5 - 3 = 2 above the plane.
        Assert.Equal(-3f, plane.Distance, 5);
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(100f, 5f, 9f)), 5);
        Assert.Equal(-3f, plane.GetDistanceToPoint(Vector3.Zero), 5);
        Boxes.Near(new Vector3(1f, 3f, 2f), plane.ClosestPointOnPlane(new Vector3(1f, -8f, 2f)));
    }
}
