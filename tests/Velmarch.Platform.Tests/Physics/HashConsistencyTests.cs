/*
 * Runs the same random queries twice, once through PhysicsWorld and once as a plain loop that
 * calls the box geometry directly, and requires equal names in equal order. The first test fills a
 * world with 400 boxes, checks rays and overlaps, moves a third of the boxes and repeats. The
 * second compares the quick overlap test for upright boxes with the full one, with no runtime
 * involved. Seeds are fixed, so a failure repeats, but adding or reordering a random call changes
 * all the values drawn after it.
 */
using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Randomness;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Physics;

/// <summary>
/// The hash must find exactly what checking every collider one by one finds: long rays crossing many
/// squares in every direction, boxes spanning several squares, colliders that moved between squares.
/// </summary>
public sealed class HashConsistencyTests
{
    [Fact]
    public void Hash_queries_agree_with_checking_every_collider()
    {
        using var runtime = new GameRuntime();
        var random = new GameRandom(20240611);
        var layers = new[] { "Building", "Tree", "Wall" };
        var colliders = new List<BoxCollider>();
        for (var i = 0; i < 400; i++)
        {
            // One box in 25, which makes 16 of the 400, is 6 to 14 units wide; the others stay
            // under 2.5.
            var size = i % 25 == 0
                ? new Vector3(random.Range(6f, 14f), random.Range(0.5f, 3f), random.Range(6f, 14f))
                : new Vector3(random.Range(0.2f, 2.5f), random.Range(0.5f, 3f), random.Range(0.2f, 2.5f));
            var position = new Vector3(random.Range(-60f, 60f), random.Range(-1f, 1f), random.Range(-60f, 60f));
            colliders.Add(Boxes.At($"c{i}", position, size, random.Range(0f, 360f), layers[i % 3]));
        }
        var physics = runtime.Physics;
        var hits = new List<RaycastHit>();
        var found = new List<BoxCollider>();
        var buildingOrWall = Layers.Mask("Building", "Wall");

        for (var round = 0; round < 2; round++)
        {
            for (var q = 0; q < 300; q++)
            {
                // Origins range to 90 while box centres stay within 60, so many rays start outside
                // the populated area.
                var origin = new Vector3(random.Range(-90f, 90f), random.Range(-1.5f, 1.5f), random.Range(-90f, 90f));
                var angle = random.Range(0f, MathF.Tau);
                var direction = Vector3.Normalize(new Vector3(MathF.Cos(angle), random.Range(-0.02f, 0.02f), MathF.Sin(angle)));
                if (q % 10 == 0)
                {
                    // Axis-aligned rays run along square borders.
                    direction = (q / 10 % 4) switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
                    // Rounding puts x on a multiple of 4, for example 17.3 becomes 16, so a ray
                    // along Z runs exactly at that x.
                    origin = new Vector3(MathF.Round(origin.X / 4f) * 4f, 0f, origin.Z);
                }
                // One ray in three is unbounded, which the walk through the hash must be able to
                // finish.
                var length = q % 3 == 0 ? float.PositiveInfinity : random.Range(0.5f, 120f);
                var ray = new Ray(origin, direction);

                physics.RaycastAll(ray, length, buildingOrWall, hits);
                var expected = new List<(float Distance, BoxCollider Collider)>();
                foreach (var c in colliders)
                {
                    // The loop goes round the physics world, so it brings the shape up to date
                    // itself before reading it. This also serves the overlap check further down,
                    // which reads the same colliders.
                    c.RefreshShape();
                    // Leaving out Tree equals the Building and Wall mask, because those three are
                    // the layers in use here.
                    if (c.SceneObject.Layer != Layers.Of("Tree") && BoxGeometry.Ray(c, origin, direction, length, false, out var d, out _))
                    {
                        expected.Add((d, c));
                    }
                }
                // List.Sort is not stable, so equal distances need the creation index to give one
                // definite order, the same one RaycastAll has to return.
                expected.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.SceneObject.CreationIndex.CompareTo(b.Collider.SceneObject.CreationIndex));
                Assert.Equal(expected.Select(e => e.Collider.Name), Boxes.Names(hits));

                var any = physics.Raycast(ray, out var nearest, length, buildingOrWall);
                Assert.Equal(expected.Count > 0, any);
                if (any)
                {
                    // The single raycast must agree with the head of the sorted list, ties
                    // included.
                    Assert.Same(expected[0].Collider, nearest.Collider);
                }

                var center = new Vector3(random.Range(-70f, 70f), 0f, random.Range(-70f, 70f));
                var half = new Vector3(random.Range(0.1f, 9f), random.Range(0.2f, 2f), random.Range(0.1f, 9f));
                var turn = Rotations.Yaw(random.Range(0f, 360f));
                physics.OverlapBox(center, half, turn, Layers.Everything, found);
                var query = OrientedBox.FromRotation(center, half, turn);
                // The list was filled in creation order and Where keeps it, so this also checks
                // the order of the OverlapBox results without a sort.
                var inBox = colliders.Where(c => OrientedBox.Interpenetrate(OrientedBox.Of(c), query, PhysicsWorld.TouchTolerance)).Select(c => c.Name);
                Assert.Equal(inBox, Boxes.Names(found));
            }

            // Scatter a third of them to new places and headings, then check again.
            for (var i = 0; i < colliders.Count; i += 3)
            {
                var obj = colliders[i].SceneObject;
                obj.Position = new Vector3(random.Range(-60f, 60f), random.Range(-1f, 1f), random.Range(-60f, 60f));
                obj.Rotation = Rotations.Yaw(random.Range(0f, 360f));
            }
        }
    }

    [Fact]
    public void Upright_shortcut_agrees_with_the_full_separating_axis_test()
    {
        var random = new GameRandom(77);
        var overlaps = 0;
        for (var i = 0; i < 20000; i++)
        {
            var a = RandomUpright(random);
            var b = RandomUpright(random);
            var expected = OrientedBox.FullInterpenetrate(a, b, PhysicsWorld.TouchTolerance);
            Assert.Equal(expected, OrientedBox.Interpenetrate(a, b, PhysicsWorld.TouchTolerance));
            overlaps += expected ? 1 : 0;
        }

        // Both outcomes are well represented.
        Assert.InRange(overlaps, 4000, 16000);
    }

    /// <summary>
    /// Turns about the vertical axis alone, which keeps the box upright as the shortcut needs.
    /// Centres within 3 and half sizes up to 3 give a mix of overlapping and separate pairs.
    /// </summary>
    private static OrientedBox RandomUpright(GameRandom random) => OrientedBox.FromRotation(
        new Vector3(random.Range(-3f, 3f), random.Range(-1f, 1f), random.Range(-3f, 3f)),
        new Vector3(random.Range(0.1f, 3f), random.Range(0.1f, 1f), random.Range(0.1f, 3f)),
        Rotations.Yaw(random.Range(0f, 360f)));
}
