/*
 * Places boxes at measured distances from a query box or capsule and checks which of them
 * OverlapBox, CheckBox and OverlapCapsule report. Expected names are listed in the order the boxes
 * were created, since results come back in that order. Box sizes given to Boxes.At are full
 * lengths, whereas the queries take half lengths, so a unit cube matches a query half size of 0.5.
 * Distances sit close to the limits, and moving a box slightly can turn a hit into a miss.
 */
using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Physics;

public sealed class OverlapTests
{
    /// <summary>
    /// A full size, so the cube reaches 0.25 from its centre.
    /// </summary>
    private static readonly Vector3 SmallCube = new(0.5f);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(45f)]
    public void Long_thin_box_finds_what_lies_along_its_turned_axis(float yaw)
    {
        using var runtime = new GameRuntime();
        var turn = Rotations.Yaw(yaw);
        // Turns an offset in the query box's own frame into world space, so the same layout is
        // tested at each heading.
        Vector3 Local(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), turn);

        Boxes.At("ahead", Local(2.5f, 0f), SmallCube, yaw);
        Boxes.At("behind", Local(-2.5f, 0f), SmallCube, yaw);
        Boxes.At("beside", Local(0f, 1f), SmallCube, yaw);
        // With the wrong sign of yaw, or bounds alone, boxes like this could be reported. In the
        // query's frame it starts at z = -0.75, well clear of the half width 0.2.
        Boxes.At("beside the far end", Local(2.5f, -1f), SmallCube, yaw);
        Boxes.At("past the end", Local(3.5f, 0f), SmallCube, yaw);

        // Inside the world bounds of the box at 45 degrees, and on the axis a box turned the wrong way would have.
        Boxes.At("corner of the bounds", new Vector3(1.6f, 0f, 1.6f), SmallCube);

        // A cube turned 45 degrees to the box pokes a corner in; one a little further off stays clear.
        Boxes.At("diamond poking in", Local(0.5f, 0.85f), Vector3.One, yaw + 45f);
        // A unit cube turned 45 degrees reaches 0.707 towards the query box. From 0.85 that leaves
        // 0.143, inside the half width of 0.2, while from 0.95 it leaves 0.243 and misses.
        Boxes.At("diamond clear", Local(-0.5f, -0.95f), Vector3.One, yaw + 45f);

        var results = new List<BoxCollider>();
        // The box is 6 long and 0.4 wide, so a cube at 2.5 along it lies within the end at 3, and
        // one at 3.5 starts at 3.25, beyond it.
        var count = runtime.Physics.OverlapBox(Vector3.Zero, new Vector3(3f, 0.5f, 0.2f), turn, Layers.Everything, results);

        Assert.Equal(new[] { "ahead", "behind", "diamond poking in" }, Boxes.Names(results));
        Assert.Equal(3, count);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.00005f, 0f, false)]
    [InlineData(0.001f, 0f, true)]
    [InlineData(-0.1f, 0f, false)]
    [InlineData(0f, 90f, false)]
    [InlineData(0.001f, 90f, true)]
    [InlineData(0f, 270f, false)]
    public void Boxes_that_only_touch_do_not_overlap(float penetration, float yaw, bool expected)
    {
        using var runtime = new GameRuntime();
        // The neighbour's near face is at x = 0.5, which is also where the query box ends when
        // centred at 0. Shifting the query by the penetration value therefore gives exactly that
        // depth of overlap.
        Boxes.At("neighbour", new Vector3(1f, 0f, 0f), Vector3.One, yaw);

        // A depth of 0.00005 still counts as touching and 0.001 as overlap, so the tolerance must
        // lie between them. Quarter turns leave the footprint unchanged, yet their rounding must
        // not turn a touch into an overlap.
        var found = runtime.Physics.CheckBox(new Vector3(penetration, 0f, 0f), new Vector3(0.5f), Rotations.Yaw(yaw), Layers.Everything);

        Assert.Equal(expected, found);
    }

    [Fact]
    public void Neighbouring_buildings_on_a_grid_each_meet_only_their_own_footprint()
    {
        using var runtime = new GameRuntime();
        var all = new List<BoxCollider>();
        for (var x = -1; x <= 1; x++)
        {
            for (var z = -1; z <= 1; z++)
            {
                // Headings run from 90 to 450 degrees in quarter turns, so adjoining cubes meet
                // with differently rounded faces.
                all.Add(Boxes.At($"{x},{z}", new Vector3(x, 0.5f, z), Vector3.One, (x + z + 3) * 90f));
            }
        }
        var results = new List<BoxCollider>();

        foreach (var building in all)
        {
            // The query equals the building's own box and shares faces or edges with its
            // neighbours. The result list is reused, so every call has to replace what the last
            // one left.
            runtime.Physics.OverlapBox(building.SceneObject.Position, new Vector3(0.5f), building.SceneObject.Rotation, Layers.Everything, results);
            Assert.Equal(new[] { building.Name }, Boxes.Names(results));
        }
    }

    [Fact]
    public void Overlaps_come_once_each_in_creation_order_and_follow_the_layer_mask()
    {
        using var runtime = new GameRuntime();
        // At 12 by 12 this box covers several hash squares, and must still be reported once.
        Boxes.At("wide, first", Vector3.Zero, new Vector3(12f, 1f, 12f));
        Boxes.At("far corner", new Vector3(14f, 0f, 14f));
        Boxes.At("tree", new Vector3(3f, 0f, -3f), layer: "Tree");
        Boxes.At("other side", new Vector3(-14f, 0f, -13f));
        Boxes.At("outside", new Vector3(40f, 0f, 0f));

        // Enough colliders elsewhere that the query walks the hash squares rather than every collider.
        for (var i = 0; i < 80; i++)
        {
            // The fillers start at z = 100, far outside the query's reach of 15, so they change
            // how the search runs and not what it finds.
            Boxes.At("filler", new Vector3(i % 10, 0f, 100f + (i / 10)), layer: "Water");
        }
        var physics = runtime.Physics;
        // Starts with a leftover entry to show that the query clears the list before filling it.
        var results = new List<BoxCollider> { null! };
        var half = new Vector3(15f, 1f, 15f);

        Assert.Equal(4, physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, Layers.Everything, results));
        Assert.Equal(new[] { "wide, first", "far corner", "tree", "other side" }, Boxes.Names(results));

        physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, Layers.Mask("Building"), results);
        Assert.Equal(new[] { "wide, first", "far corner", "other side" }, Boxes.Names(results));
        physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, Layers.Mask("Tree", "Wall"), results);
        Assert.Equal(new[] { "tree" }, Boxes.Names(results));
        Assert.Equal(0, physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, Layers.Mask("Ore"), results));
        Assert.False(physics.CheckBox(Vector3.Zero, half, Quaternion.Identity, Layers.Mask("Ore")));
        // The box left out above is found when asked for directly, so it was missed for its
        // distance and not for being absent.
        Assert.True(physics.CheckBox(new Vector3(40f, 0f, 0f), new Vector3(0.1f), Quaternion.Identity, Layers.Mask("Building")));

        // Above and below: the vertical extent matters too.
        Assert.False(physics.CheckBox(new Vector3(0f, 2f, 0f), new Vector3(15f, 1f, 15f), Quaternion.Identity, Layers.Everything));
    }

    [Fact]
    public void Turned_collider_reaches_where_its_turned_shape_lies()
    {
        using var runtime = new GameRuntime();
        var bar = Boxes.At("bar", new Vector3(0f, 0f, 3f), new Vector3(4f, 1f, 0.2f), yaw: 90f);
        var physics = runtime.Physics;
        var half = new Vector3(0.5f, 0.5f, 1.5f);

        // Along Z it spans z 1..5 and reaches into a box ending at z = 1.5.
        Assert.True(physics.CheckBox(Vector3.Zero, half, Quaternion.Identity, Layers.Everything));
        // Turned back, the bar lies along X and spans z from 2.9 to 3.1, out of reach of the query
        // that ends at 1.5.
        bar.SceneObject.Rotation = Quaternion.Identity;
        Assert.False(physics.CheckBox(Vector3.Zero, half, Quaternion.Identity, Layers.Everything));
    }

    [Fact]
    public void Tilted_query_box_is_tested_in_its_own_orientation()
    {
        using var runtime = new GameRuntime();
        Boxes.At("overhead", new Vector3(0f, 2.5f, 0f), SmallCube);
        Boxes.At("ahead", new Vector3(0f, 0f, 2.5f), SmallCube);
        var results = new List<BoxCollider>();

        // A pole lying along Z, turned a quarter about X, stands upright.
        runtime.Physics.OverlapBox(Vector3.Zero, new Vector3(0.2f, 0.2f, 3f), Rotations.FromEuler(90f, 0f, 0f), Layers.Everything, results);
        Assert.Equal(new[] { "overhead" }, Boxes.Names(results));

        // At 45 degrees the pole's world bounds reach (3 + 0.2) * 0.707 = 2.26 and just overlap
        // both cubes, which start at 2.25. The pole itself passes far from them, so a test on
        // bounds alone would fail here.
        runtime.Physics.OverlapBox(Vector3.Zero, new Vector3(0.2f, 0.2f, 3f), Rotations.FromEuler(45f, 0f, 0f), Layers.Everything, results);
        Assert.Empty(results);
    }

    [Theory]
    [InlineData(2.4f, 1f, true)]
    [InlineData(2.6f, 1f, false)]
    [InlineData(0f, 4.5f, true)]
    [InlineData(0f, -2.4f, true)]
    [InlineData(0f, -2.6f, false)]
    [InlineData(1.9f, 4.9f, true)]
    [InlineData(2f, 5f, false)]
    public void Capsule_finds_boxes_within_its_radius_of_the_segment(float x, float y, bool expected)
    {
        using var runtime = new GameRuntime();
        // A unit cube, so its faces are 0.5 nearer than its centre: at x = 2.4 the gap is 1.9 and
        // at 2.6 it is 2.1. For (1.9, 4.9) the nearest corner is 1.4 across and 1.4 above the top
        // end, a distance of 1.98; for (2, 5) it is 2.12.
        Boxes.At("pole", new Vector3(x, y, 0f), layer: "ElectricPole");
        var results = new List<BoxCollider>();

        // A pole's reach: the segment up its height, radius 2 (the last rows sit off the top end, where
        // the round cap cuts the corner a plain bounding box would include).
        runtime.Physics.OverlapCapsule(Vector3.Zero, new Vector3(0f, 3f, 0f), 2f, Layers.Mask("ElectricPole"), results);

        Assert.Equal(expected, results.Count == 1);
    }

    [Fact]
    public void Capsule_along_a_diagonal_measures_to_the_nearest_corner_or_face_and_follows_the_mask()
    {
        using var runtime = new GameRuntime();

        // Unit cubes beside the line x = z: square ones show it a corner, cubes turned 45 degrees a face.
        Boxes.At("corner within", new Vector3(5f, 0f, 6.6f));
        Boxes.At("corner beyond", new Vector3(7f, 0f, 8.9f));
        Boxes.At("turned beyond", new Vector3(3f, 0f, 4.6f), yaw: 45f);
        Boxes.At("turned within", new Vector3(2f, 0f, 3.2f), yaw: 45f);
        Boxes.At("crossed", new Vector3(8f, 0f, 8f), layer: "Tree");
        // The segment runs through this cube as well, so the mask alone keeps it out.
        Boxes.At("crossed, other layer", new Vector3(9f, 0f, 9f), layer: "Pillar");
        var results = new List<BoxCollider>();

        // The radius of 0.5 falls between the near pair at 0.42 and 0.35 and the far pair at 0.64
        // and 0.63. Measuring to centres would reject the near ones too.
        runtime.Physics.OverlapCapsule(Vector3.Zero, new Vector3(10f, 0f, 10f), 0.5f, Layers.Mask("Building", "Tree"), results);

        // Distances to the line: 0.42, 0.64, 1.13 - 0.5 and 0.85 - 0.5.
        Assert.Equal(new[] { "corner within", "turned within", "crossed" }, Boxes.Names(results));
    }
}
