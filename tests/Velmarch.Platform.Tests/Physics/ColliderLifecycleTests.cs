/*
 * Checks that the physics world follows its colliders as they move, turn, scale, change layer,
 * switch off or are destroyed. A test builds a GameRuntime, adds boxes through Boxes.At, changes
 * the scene object or collider, then queries again without telling the physics world about the
 * change. HitsAt is the shared probe. The runtime has to exist before the boxes are made, since
 * they join whichever runtime is current.
 */
using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Physics;

public sealed class ColliderLifecycleTests
{
    /// <summary>
    /// Probes a column: the ray starts 10 above the place and runs 20 straight down, so it covers
    /// heights from 10 above to 10 below. Height hardly matters to the answer, and the test is
    /// really about x and z.
    /// </summary>
    private static bool HitsAt(GameRuntime runtime, Vector3 place, int mask = Layers.Everything) =>
        runtime.Physics.Raycast(place + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f, mask);

    [Fact]
    public void Moving_an_object_or_its_parent_moves_its_collider()
    {
        using var runtime = new GameRuntime();
        var box = Boxes.At("box", Vector3.Zero);
        var results = new List<BoxCollider>();
        Assert.True(HitsAt(runtime, Vector3.Zero));

        box.SceneObject.Position = new Vector3(37f, 0f, -21f);
        Assert.False(HitsAt(runtime, Vector3.Zero));
        Assert.True(HitsAt(runtime, new Vector3(37f, 0f, -21f)));
        // The overlap query is asked as well as the ray, so both kinds of query must see the new
        // place and forget the old one.
        Assert.Equal(1, runtime.Physics.OverlapBox(new Vector3(37f, 0f, -21f), new Vector3(0.1f), Quaternion.Identity, Layers.Everything, results));
        Assert.Equal(0, runtime.Physics.OverlapBox(Vector3.Zero, new Vector3(0.6f), Quaternion.Identity, Layers.Everything, results));

        var parent = new SceneObject("parent");
        box.SceneObject.SetParent(parent);
        // The parent stood at the origin when the box was attached, so the box keeps its offset of
        // (37, 0, -21) and lands at -50 + 37 = -13 on X.
        parent.Position = new Vector3(-50f, 0f, 0f);
        Assert.True(HitsAt(runtime, new Vector3(-13f, 0f, -21f)));
        Assert.False(HitsAt(runtime, new Vector3(37f, 0f, -21f)));

        // Turning the parent swings the child round it.
        parent.Rotation = Rotations.Yaw(180f);
        // A half turn flips the offset (37, 0, -21) to (-37, 0, 21), and adding the parent's -50
        // gives x = -87, z = 21.
        Assert.True(HitsAt(runtime, new Vector3(-87f, 0f, 21f)));
    }

    [Fact]
    public void Heading_scale_and_centre_shape_the_world_box()
    {
        using var runtime = new GameRuntime();
        var parent = new SceneObject("parent") { LocalScale = new Vector3(2f, 1f, 1f) };
        var bar = Boxes.At("bar", Vector3.Zero, new Vector3(4f, 1f, 0.2f));
        bar.SceneObject.SetParent(parent);
        bar.Center = new Vector3(1f, 0.5f, 0f);

        // The parent's X scale of 2 applies to both centre and size: the centre goes from 1 to 2,
        // and the length from 4 to 8, which is an extent of 4.
        Boxes.Near(new Vector3(2f, 0.5f, 0f), bar.Bounds.Center);
        Boxes.Near(new Vector3(4f, 0.5f, 0.1f), bar.Bounds.Extents);

        parent.LocalScale = Vector3.One;
        bar.SceneObject.LocalRotation = Rotations.Yaw(90f);
        // With the scale back at 1, a yaw of 90 carries +X to -Z, so the centre (1, 0.5, 0)
        // becomes (0, 0.5, -1) and the long extent of 2 moves from X to Z.
        Boxes.Near(new Vector3(0f, 0.5f, -1f), bar.Bounds.Center);
        Boxes.Near(new Vector3(0.1f, 0.5f, 2f), bar.Bounds.Extents);
        // The bar now spans z from -3 to 1, so the off-centre box is hit at -2.9 and missed at the
        // mirrored 2.9.
        Assert.True(HitsAt(runtime, new Vector3(0f, 0f, -2.9f)));
        Assert.False(HitsAt(runtime, new Vector3(0f, 0f, 2.9f)));

        bar.Size = new Vector3(8f, 1f, 0.2f);
        // Doubling the length gives a half length of 4 about z = -1, so the bar reaches z = 3 and
        // the earlier miss becomes a hit.
        Assert.True(HitsAt(runtime, new Vector3(0f, 0f, 2.9f)));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_ignored_until_switched_back()
    {
        using var runtime = new GameRuntime();
        var box = Boxes.At("box", Vector3.Zero);
        var parent = new SceneObject("parent");
        box.SceneObject.SetParent(parent);

        box.Enabled = false;
        Assert.False(HitsAt(runtime, Vector3.Zero));
        Assert.False(runtime.Physics.CheckBox(Vector3.Zero, new Vector3(1f), Quaternion.Identity, Layers.Everything));
        // A disabled collider leaves the count too, not just the query results.
        Assert.Equal(0, runtime.Physics.ColliderCount);

        // Moved while switched off, it turns up where it now is.
        box.SceneObject.Position = new Vector3(9f, 0f, 9f);
        box.Enabled = true;
        Assert.True(HitsAt(runtime, new Vector3(9f, 0f, 9f)));
        Assert.False(HitsAt(runtime, Vector3.Zero));

        // Switching off the parent must hide the child's collider although the child itself was
        // not touched.
        parent.SetActive(false);
        Assert.False(HitsAt(runtime, new Vector3(9f, 0f, 9f)));
        parent.SetActive(true);
        Assert.True(HitsAt(runtime, new Vector3(9f, 0f, 9f)));
    }

    [Fact]
    public void Destroyed_colliders_answer_until_the_end_of_the_frame_then_vanish()
    {
        using var runtime = new GameRuntime();
        var building = Boxes.At("building", Vector3.Zero);
        // A second collider on the same object, 5 units to the side, shows that destroying the
        // object takes both of them away.
        var extra = building.SceneObject.AddComponent<BoxCollider>();
        extra.Center = new Vector3(5f, 0f, 0f);
        var tree = Boxes.At("tree", new Vector3(-5f, 0f, 0f), layer: "Tree");
        runtime.Frame(1f / 60f);
        Assert.Equal(3, runtime.Physics.ColliderCount);

        building.SceneObject.Destroy();
        // Here just the component is destroyed, in contrast to the whole object above. Both
        // requests take effect when the next frame runs.
        tree.SceneObject.DestroyComponent(tree);
        Assert.True(HitsAt(runtime, Vector3.Zero));
        Assert.True(HitsAt(runtime, new Vector3(-5f, 0f, 0f)));

        runtime.Frame(1f / 60f);
        Assert.False(HitsAt(runtime, Vector3.Zero));
        Assert.False(HitsAt(runtime, new Vector3(5f, 0f, 0f)));
        Assert.False(HitsAt(runtime, new Vector3(-5f, 0f, 0f)));
        Assert.Equal(0, runtime.Physics.ColliderCount);
        // Destroying a component must leave the object that carried it alive.
        Assert.False(tree.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Changing_the_layer_changes_which_masks_see_it()
    {
        using var runtime = new GameRuntime();
        var box = Boxes.At("box", Vector3.Zero);
        var building = Layers.Mask("Building");
        var tree = Layers.Mask("Tree");
        Assert.True(HitsAt(runtime, Vector3.Zero, building));

        // The box does not move here, so the new layer has to reach the queries without help from
        // a change of position.
        box.SceneObject.Layer = Layers.Of("Tree");

        Assert.False(HitsAt(runtime, Vector3.Zero, building));
        Assert.True(HitsAt(runtime, Vector3.Zero, tree));
        Assert.True(runtime.Physics.CheckBox(Vector3.Zero, new Vector3(0.2f), Quaternion.Identity, tree));
        Assert.False(runtime.Physics.CheckBox(Vector3.Zero, new Vector3(0.2f), Quaternion.Identity, building));
    }

    [Fact]
    public void Each_runtime_has_its_own_world()
    {
        using var first = new GameRuntime();
        Boxes.At("first", Vector3.Zero);
        // The newer runtime becomes the current one, so the box made inside this block belongs to
        // it and must stay invisible to the first.
        using (var second = new GameRuntime())
        {
            Assert.False(HitsAt(second, Vector3.Zero));
            Boxes.At("second", new Vector3(3f, 0f, 0f));
            Assert.True(HitsAt(second, new Vector3(3f, 0f, 0f)));
        }
        // The first world must still answer after the second has been disposed, and must not have
        // gained its box.
        Assert.True(HitsAt(first, Vector3.Zero));
        Assert.False(HitsAt(first, new Vector3(3f, 0f, 0f)));
    }
}
