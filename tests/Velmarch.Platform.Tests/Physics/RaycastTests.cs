/*
 * Checks Raycast and RaycastAll: which collider is hit, at what distance, with which point and
 * normal, and in what order. Boxes are placed so that the expected distance is simple arithmetic,
 * usually the centre minus half the size. Several tests aim at the grid behind the queries, with
 * long rays, big boxes and colliders that have moved. A runtime must be created first in each test
 * because Boxes.At adds to the current one.
 */
using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Physics;

public sealed class RaycastTests
{
    private static readonly int Building = Layers.Mask("Building");

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void One_unit_ray_from_a_tile_centre_finds_the_neighbour_tile_and_no_further(int dx, int dz)
    {
        using var runtime = new GameRuntime();
        var step = new Vector3(dx, 0f, dz);
        Boxes.At("own", Vector3.Zero);
        Boxes.At("neighbour", step);
        Boxes.At("two away", step * 2f, new Vector3(1f, 1f, 1f));
        var physics = runtime.Physics;

        // The ray starts in the centre of "own", which must not block it. The neighbour's near
        // face is at 0.5, within the length of 1.
        Assert.True(physics.Raycast(Vector3.Zero, step, out var hit, 1f, Building));
        Assert.Equal("neighbour", hit.SceneObject.Name);
        Assert.Equal(0.5f, hit.Distance, 5);
        Boxes.Near(step * 0.5f, hit.Point);
        Boxes.Near(-step, hit.Normal);

        // With the neighbour gone, the tile beyond is out of reach of a 1-unit ray.
        hit.Collider.Enabled = false;
        Assert.False(physics.Raycast(Vector3.Zero, step, out _, 1f, Building));
        // The near face of "two away" is at 1.5, so a length of 1 misses it and 2 reaches it.
        Assert.True(physics.Raycast(Vector3.Zero, step, out var far, 2f, Building));
        Assert.Equal("two away", far.SceneObject.Name);
    }

    [Fact]
    public void Nearest_hit_respects_the_layer_mask_and_the_length()
    {
        using var runtime = new GameRuntime();
        Boxes.At("building near", new Vector3(3f, 0f, 0f));
        Boxes.At("tree", new Vector3(6f, 0f, 0f), layer: "Tree");
        Boxes.At("building far", new Vector3(9f, 0f, 0f));
        var physics = runtime.Physics;
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(physics.Raycast(ray, out var hit, 100f, Layers.Everything));
        Assert.Equal("building near", hit.SceneObject.Name);
        Assert.True(physics.Raycast(ray, out hit, 100f, Layers.Mask("Tree")));
        Assert.Equal("tree", hit.SceneObject.Name);
        // The tree's centre is at 6 and its near face half a unit closer.
        Assert.Equal(5.5f, hit.Distance, 5);
        Assert.True(physics.Raycast(ray, out hit, 100f, Layers.Mask("Tree", "Ground")));
        Assert.Equal("tree", hit.SceneObject.Name);
        Assert.False(physics.Raycast(ray, out _, 100f, Layers.Mask("Ground")));
        Assert.False(physics.Raycast(ray, out _, 2.4f, Layers.Everything));
        // The nearest face is at 2.5, and a ray of exactly that length still counts as a hit,
        // while 2.4 falls short.
        Assert.True(physics.Raycast(ray, out _, 2.5f, Layers.Everything));
    }

    [Fact]
    public void Long_and_unbounded_rays_reach_far_colliders_from_outside_the_populated_area()
    {
        using var runtime = new GameRuntime();
        Boxes.At("home", Vector3.Zero);
        Boxes.At("far", new Vector3(600f, 0f, 3f));
        var physics = runtime.Physics;

        // Without a length or mask the ray is unbounded and sees all layers. At z = 3 it passes
        // "home", which ends at z = 0.5, and meets the far box at 599.5 + 400 = 999.5.
        Assert.True(physics.Raycast(new Vector3(-400f, 0f, 3f), Vector3.UnitX, out var hit));
        Assert.Equal("far", hit.SceneObject.Name);
        Assert.Equal(999.5f, hit.Distance, 2);
        Assert.False(physics.Raycast(new Vector3(-400f, 0f, 3f), Vector3.UnitX, out _, 999f));

        // Diagonal, crossing many squares of the hash, and pointing away from everything.
        var direction = Vector3.Normalize(new Vector3(600f, 0f, 3f) - new Vector3(-300f, 0f, -900f));
        Assert.True(physics.Raycast(new Vector3(-300f, 0f, -900f), direction, out hit, float.PositiveInfinity, Building));
        Assert.Equal("far", hit.SceneObject.Name);
        Assert.False(physics.Raycast(new Vector3(-300f, 0f, -900f), -direction, out _));
    }

    [Fact]
    public void Nearer_hit_in_a_later_square_beats_a_far_one_met_first()
    {
        using var runtime = new GameRuntime();

        // The roof reaches back over the ray's first square, but the rising ray only meets it at x = 12.5.
        Boxes.At("roof", new Vector3(10f, 3.5f, 0.5f), new Vector3(20f, 1f, 2f));
        // The ray rises 0.25 per unit of x, so at the crate's near face, x = 5.5, it is at height
        // 1.25, between the crate's 0.875 and 1.875. A search that stopped at the roof, which is
        // filed in the first square, would return the wrong box.
        Boxes.At("crate", new Vector3(6f, 1.375f, 0.5f));
        var ray = new Ray(new Vector3(0.5f, 0f, 0.5f), new Vector3(1f, 0.25f, 0f));

        Assert.True(runtime.Physics.Raycast(ray, out var hit, 100f, Building));

        Assert.Equal("crate", hit.SceneObject.Name);
        // The ray travels 5 along X from 0.5 to 5.5. Scaling by length over X converts that to
        // distance along the ray, about 5.15, whether or not Ray has normalised the direction.
        Assert.Equal(5f * ray.Direction.Length() / ray.Direction.X, hit.Distance, 4);
    }

    [Fact]
    public void Turned_box_is_hit_where_it_lies_after_turning()
    {
        using var runtime = new GameRuntime();
        var bar = Boxes.At("bar", Vector3.Zero, new Vector3(4f, 1f, 0.2f), yaw: 90f);
        var physics = runtime.Physics;
        var alongX = new Ray(new Vector3(-5f, 0f, 1.5f), Vector3.UnitX);

        // Turned a quarter, the 4-long bar lies along Z, so a ray along X at z = 1.5 crosses it.
        Assert.True(physics.Raycast(alongX, out var hit));
        // After the turn the bar is 0.2 thick along X, so its face is at -0.1, which is 4.9 from
        // the start.
        Assert.Equal(4.9f, hit.Distance, 4);
        Boxes.Near(-Vector3.UnitX, hit.Normal);

        // Unturned, the bar reaches just z = 0.1 and the ray at z = 1.5 passes it.
        bar.SceneObject.Rotation = Rotations.Yaw(0f);
        Assert.False(physics.Raycast(alongX, out _));

        // At 45 degrees the entry face normal is turned too.
        bar.SceneObject.Rotation = Rotations.Yaw(45f);
        Assert.True(physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out hit));
        var faceNormal = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(45f));
        // The thin axis has two opposite faces, and the ray enters by the one whose normal points
        // against it.
        Boxes.Near(Vector3.Dot(faceNormal, Vector3.UnitZ) < 0f ? faceNormal : -faceNormal, hit.Normal);
        // Cutting the half thickness of 0.1 at 45 degrees takes 0.1 / cos 45 = 0.141 along the
        // ray, so it enters at about 4.859.
        Assert.Equal(5f - (0.1f / MathF.Cos(MathF.PI / 4f)), hit.Distance, 4);
    }

    [Fact]
    public void Ray_starting_inside_a_box_skips_it_unless_asked_to_hit_it_at_zero()
    {
        using var runtime = new GameRuntime();
        Boxes.At("own", Vector3.Zero);
        Boxes.At("next", new Vector3(1f, 0f, 0f));
        var physics = runtime.Physics;
        var hits = new List<RaycastHit>();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 1f, Building));
        Assert.Equal("next", hit.SceneObject.Name);
        // RaycastAll must leave out the starting box as well, so one hit remains.
        Assert.Equal(1, physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 1f, Building, hits));

        // The switch belongs to the runtime's physics world, so it ends with this test.
        physics.QueriesHitStartInside = true;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 1f, Building));
        Assert.Equal("own", hit.SceneObject.Name);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(Vector3.Zero, hit.Point);
        // A start inside a box crosses no face, so the normal is defined as the reverse of the ray
        // direction, with the point at the origin and distance zero.
        Boxes.Near(-Vector3.UnitX, hit.Normal);
        Assert.Equal(new[] { "own", "next" }, Boxes.Names(physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 1f, Building)));
    }

    [Fact]
    public void Ray_starting_on_a_face_and_entering_hits_at_zero()
    {
        using var runtime = new GameRuntime();
        // Centred at -0.5 with height 1, so the top surface is exactly at y = 0.
        Boxes.At("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: "Ground");

        // A ground probe resting on the surface.
        Assert.True(runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit, 2f, Layers.Mask("Ground")));
        Assert.Equal(0f, hit.Distance);
        Boxes.Near(Vector3.UnitY, hit.Normal);
        // From 2.01 a ray of length 2 ends 0.01 above the surface.
        Assert.False(runtime.Physics.Raycast(new Vector3(0f, 2.01f, 0f), -Vector3.UnitY, out _, 2f, Layers.Mask("Ground")));
    }

    [Fact]
    public void Raycast_all_sorts_by_distance_and_breaks_ties_by_creation_order()
    {
        using var runtime = new GameRuntime();

        // Thin walls within one square of the hash, created out of distance order.
        var wall = new Vector3(0.2f, 1f, 1f);
        Boxes.At("c at 3.5", new Vector3(3.5f, 0f, 0f), wall);
        // The two tied walls differ in z by 0.6 but both cross z = 0, and their near faces are at
        // x = 2.4, which gives 3.4 for each from the ray's start at -1.
        var tieFirst = Boxes.At("tie first", new Vector3(2.5f, 0f, 0.3f), wall);
        Boxes.At("a at 0.5", new Vector3(0.5f, 0f, 0f), wall);
        Boxes.At("tie second", new Vector3(2.5f, 0f, -0.3f), wall);
        Boxes.At("tree at 3", new Vector3(3f, 0f, 0f), wall, layer: "Tree");
        Boxes.At("beyond", new Vector3(30f, 0f, 0f), wall);

        // Moved away and back, the first of the tie is filed after the second.
        tieFirst.SceneObject.Position = new Vector3(50f, 0f, 50f);
        // The probe spans z from 0.29 to 0.31, past the end of "tie second" at 0.2, so finding
        // nothing proves that "tie first" has left its old place.
        Assert.False(runtime.Physics.CheckBox(new Vector3(2.5f, 0f, 0.3f), new Vector3(0.01f), Quaternion.Identity, Building));
        tieFirst.SceneObject.Position = new Vector3(2.5f, 0f, 0.3f);

        var physics = runtime.Physics;
        var ray = new Ray(new Vector3(-1f, 0f, 0f), Vector3.UnitX);
        // Starts with a leftover hit, which RaycastAll has to clear.
        var hits = new List<RaycastHit> { default };

        Assert.Equal(4, physics.RaycastAll(ray, 20f, Building, hits));
        Assert.Equal(new[] { "a at 0.5", "tie first", "tie second", "c at 3.5" }, Boxes.Names(hits));
        Assert.Equal(new[] { 1.4f, 3.4f, 3.4f, 4.4f }, new[] { hits[0].Distance, hits[1].Distance, hits[2].Distance, hits[3].Distance });

        // With no length or mask given, the tree and the box at 30 join the list. The tree's face
        // is at 2.9, a distance of 3.9, so it sorts between the tie and the wall at 3.5.
        var everything = physics.RaycastAll(ray);
        Assert.Equal(new[] { "a at 0.5", "tie first", "tie second", "tree at 3", "c at 3.5", "beyond" }, Boxes.Names(everything));
        // A length of 1 ends at x = 0, short of the first face at 0.4, and the list must come back
        // empty rather than keep the four earlier hits.
        Assert.Equal(0, physics.RaycastAll(ray, 1f, Building, hits));
        Assert.Empty(hits);

        Assert.True(physics.Raycast(ray, out var nearest, 20f, Building));
        Assert.Equal("a at 0.5", nearest.SceneObject.Name);
        // Starting at 1.5, beyond the first wall, the ray meets the tie first, so the single
        // raycast has to break ties by creation order too.
        Assert.True(physics.Raycast(new Ray(new Vector3(1.5f, 0f, 0f), Vector3.UnitX), out nearest, 20f, Building));
        Assert.Equal("tie first", nearest.SceneObject.Name);
    }

    [Fact]
    public void Huge_ground_plate_is_found_by_rays_and_overlaps()
    {
        using var runtime = new GameRuntime();
        // Spans 2000 either way from the origin with its top at y = 0, a far larger area than the
        // other boxes in these tests.
        Boxes.At("ground", new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 4000f), layer: "Ground");
        Boxes.At("house", new Vector3(1500f, 0.5f, -1500f));
        var physics = runtime.Physics;
        var ground = Layers.Mask("Ground");

        Assert.True(physics.Raycast(new Vector3(1900f, 1f, 1900f), -Vector3.UnitY, out var hit, 1.2f, ground));
        Assert.Equal("ground", hit.SceneObject.Name);
        Boxes.Near(new Vector3(1900f, 0f, 1900f), hit.Point);
        // No mask is given, so plate and house are both candidates: the house's top at y = 1 is 4
        // away and wins over the ground, 5 away.
        Assert.True(physics.Raycast(new Vector3(1500f, 5f, -1500f), -Vector3.UnitY, out hit));
        Assert.Equal("house", hit.SceneObject.Name);
        Assert.True(physics.CheckBox(new Vector3(-1999f, -0.5f, 0f), new Vector3(0.1f), Quaternion.Identity, ground));
        // The plate ends at x = -2000 and this probe at -2000.9, so it lies outside, while the one
        // at -1999 is inside.
        Assert.False(physics.CheckBox(new Vector3(-2001f, -0.5f, 0f), new Vector3(0.1f), Quaternion.Identity, ground));
    }

    [Fact]
    public void Unusable_rays_find_nothing()
    {
        using var runtime = new GameRuntime();
        Boxes.At("box", Vector3.Zero);
        var physics = runtime.Physics;
        var origin = new Vector3(-3f, 0f, 0f);

        // A zero direction, a negative or NaN length and a NaN origin must give a plain miss,
        // without an exception or an endless walk.
        Assert.False(physics.Raycast(origin, Vector3.Zero, out _));
        Assert.False(physics.Raycast(origin, Vector3.UnitX, out _, -1f));
        Assert.False(physics.Raycast(origin, Vector3.UnitX, out _, float.NaN));
        Assert.False(physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _));
        // The same origin with a usable ray does hit, so the misses above come from the bad input
        // and not from the scene.
        Assert.True(physics.Raycast(origin, Vector3.UnitX, out _));
    }
}
