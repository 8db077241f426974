/*
 * Guards the rule that physics queries and collider moves create no garbage after their buffers
 * have grown. One test fills a world, runs a fixed mix of work until it has settled, then measures
 * the bytes allocated by further rounds of the same work. The caller owns the result lists and
 * reuses them, which the rule depends on.
 */
using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Physics;

public sealed class QueryAllocationTests
{
    [Fact]
    public void Queries_and_moves_allocate_nothing_once_warmed_up()
    {
        using var runtime = new GameRuntime();
        // Lays 41 by 41 touching tiles, 1681 in all, so queries meet plenty of colliders.
        for (var x = -20; x <= 20; x++)
        {
            for (var z = -20; z <= 20; z++)
            {
                Boxes.At("tile", new Vector3(x, 0.5f, z), Vector3.One, (x & 3) * 90f);
            }
        }
        var ground = Boxes.At("ground", new Vector3(0f, -0.5f, 0f), new Vector3(5000f, 1f, 5000f), layer: "Ground");
        var mover = Boxes.At("mover", new Vector3(0f, 3f, 0f));
        var physics = runtime.Physics;
        var hits = new List<RaycastHit>();
        var found = new List<BoxCollider>();
        var mask = Layers.Mask("Building", "Ground");
        var groundMask = Layers.Mask("Ground");
        var sink = 0;

        // The moves alternate between x = 0 and x = 13, so warm-up and measured rounds do the same
        // work. A new kind of query belongs in here to be covered.
        void Work(int i)
        {
            // The mover hops between squares of the hash, so every round files it anew.
            mover.SceneObject.Position = new Vector3((i % 2) * 13f, 3f, 0f);
            sink += physics.Raycast(new Vector3(-30f, 0.5f, 0.3f), Vector3.UnitX, out _, float.PositiveInfinity, mask) ? 1 : 0;
            sink += physics.Raycast(new Ray(new Vector3(5f, 10f, 5f), -Vector3.UnitY), out _, 20f, groundMask) ? 1 : 0;
            sink += physics.RaycastAll(new Ray(new Vector3(-30f, 0.5f, -30f), Vector3.Normalize(new Vector3(1f, 0f, 1f))), 100f, mask, hits);
            sink += physics.OverlapBox(new Vector3(2f, 0.5f, 2f), new Vector3(3f, 1f, 1f), Rotations.Yaw(45f), mask, found);
            sink += physics.OverlapCapsule(new Vector3(-3f, 0f, 0f), new Vector3(-3f, 3f, 0f), 2.5f, mask, found);
            sink += physics.CheckBox(new Vector3(13f, 3f, 0f), new Vector3(0.2f), Quaternion.Identity, mask) ? 1 : 0;
        }

        // Lets lists and internal buffers reach their final size before counting starts.
        for (var i = 0; i < 50; i++)
        {
            Work(i);
        }
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Work(i);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the queries found something, since rounds that hit nothing could pass without
        // doing real work.
        Assert.True(sink > 0);
        Assert.True(ground.Bounds.Size.X > 4000f);
    }
}
