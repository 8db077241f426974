/*
 * Checks trains on tracks built through the build panel, where pieces have to find their
 * neighbours by themselves. Rails are drawn by dragging and then confirmed, after which the main
 * rails are collected from the scene and their front and back links are compared with the order of
 * travel. The world is then advanced frame by frame while the vehicles change from one piece to
 * the next. One test follows the depot's own train round a curve, the other a single wagon on
 * raised rails. Both expect the first vehicle to end 0.6 short of the open end of the last piece.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Transport;

/// <summary>A depot and a track drawn in build mode: two pieces north, the curve, two pieces east.</summary>
public sealed class TrainRunTests
{
    private const int Logistics = 7;
    private const int Straight = 0;
    private const int Depot = 1;
    private const int Curve = 3;

    private static void DrawRails(BuildWorld world, Vector3 from, Vector3 to)
    {
        world.Pick(Logistics, Straight);
        world.DragOver(from, to);
        world.Panel.ConfirmBtn();
        world.Frame(2);
    }

    /// <summary>
    /// Returns the pieces in the order a train passes them, which the link checks and the final
    /// comparison with the visited pieces rely on. The height level is set before anything is
    /// placed. A drag from 6 to 12 yields pieces at 6 and 9 only, which leaves 12 free for the
    /// curve.
    /// </summary>
    private static List<RailSystem> Track(BuildWorld world, int level)
    {
        world.Panel.HeightLevelBtn(level);
        var depot = RailMovementTests.MainOf(world.Place(Logistics, Depot, Vector3.Zero));
        DrawRails(world, new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 12f));
        world.Panel.CancelBtn();
        var curve = RailMovementTests.MainOf(world.Place(Logistics, Curve, new Vector3(0f, 0f, 12f)));
        DrawRails(world, new Vector3(3f, 0f, 12f), new Vector3(9f, 0f, 12f));
        var all = new List<RailSystem>();
        world.Runtime.Scenes.FindObjectsOfType(all);
        // Compares positions with the height set to zero, so the lookup works at any level. Single
        // makes a missing or doubled piece fail here rather than later in the run.
        RailSystem At(float x, float z) => all.Single(r => r.isMainRail && Vector3.Distance(r.SceneObject.Parent!.Position with { Y = 0f }, new Vector3(x, 0f, z)) < 0.01f);
        return [depot, At(0f, 6f), At(0f, 9f), curve, At(3f, 12f), At(6f, 12f)];
    }

    /// <summary>
    /// Degrees clockwise from north: a nose along +Z gives 0 and one along +X gives 90. The result
    /// jumps from 180 to -180, so differences between two headings must be wrapped.
    /// </summary>
    private static float Heading(SceneObject model)
    {
        var nose = Vector3.Transform(Vector3.UnitX, model.Rotation);
        return MathF.Atan2(nose.X, nose.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void TheDepotsTrainRunsSmoothlyRoundTheCurveAndStopsBeforeTheEndWithItsWagonsBehind()
    {
        using var world = new BuildWorld(sandbox: true);
        var track = Track(world, level: 0);
        for (var i = 0; i + 1 < track.Count; i++)
        {
            Assert.Same(track[i + 1], track[i].frontRail);
            Assert.Same(track[i], track[i + 1].backRail);
        }
        var vehicles = track[0].wagons.ToList();
        Assert.Equal([true, false, false], vehicles.Select(v => v.isTrain));
        var train = vehicles[0].itemTransform!;

        var pieces = new List<RailSystem>();
        var lastPosition = train.Position;
        var lastHeading = Heading(train);
        var closest = float.MaxValue;
        // The run has to last until the train has come to rest, because the checks after the loop
        // look at its final place.
        for (var frame = 0; frame < 70 * 60; frame++)
        {
            world.Frame();
            // Single also asserts that the train is on exactly one piece in every frame, even
            // while it is handed over.
            var on = track.Single(r => r.wagons.Contains(vehicles[0]));
            if (pieces.Count == 0 || pieces[^1] != on)
            {
                pieces.Add(on);
            }
            // No jump and no turn-around: at most two steps' worth of travel, a fraction of a degree of turn.
            Assert.InRange(Vector3.Distance(train.Position, lastPosition), 0f, 0.02f);
            // Wraps the difference into -180 to 180 before taking its size. From 179 to -179 the
            // raw difference is -358; adding 540 gives 182, and taking off 180 leaves a turn of 2.
            var turn = MathF.Abs(((Heading(train) - lastHeading + 540f) % 360f) - 180f);
            Assert.InRange(turn, 0f, 1f);
            lastPosition = train.Position;
            lastHeading = Heading(train);
            for (var v = 1; v < vehicles.Count; v++)
            {
                // Measured in a straight line, which on the curve is shorter than the way along
                // the rail, so the lower limit below is less than the 2.64 gap.
                closest = MathF.Min(closest, Vector3.Distance(vehicles[v].itemTransform!.Position, vehicles[v - 1].itemTransform!.Position));
            }
        }

        Assert.Equal(track, pieces);
        Assert.InRange(vehicles[0].time, 2.4f, 2.41f);
        // The last piece is centred on x = 6 and ends at 7.5, so the train rests at 6.9. A wagon
        // 2.64 behind it stands near 4.26, which is still on the piece before, track[4].
        Assert.InRange(Vector3.Distance(new Vector3(7.5f - 0.6f, 0f, 12f), train.Position with { Y = 0f }), 0f, 0.01f);
        Assert.Equal(90f, Heading(train), 0.5f);
        // The wagons close up behind it and never run into the vehicle ahead.
        Assert.Contains(vehicles[1], track[4].wagons);
        Assert.InRange(closest, 2.4f, 3f);
    }

    [Fact]
    public void RaisedRailsJoinEachOtherAndCarryAVehicleAtTheirHeight()
    {
        using var world = new BuildWorld(sandbox: true);
        world.Panel.HeightLevelBtn(1);
        DrawRails(world, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -11f));
        var all = new List<RailSystem>();
        world.Runtime.Scenes.FindObjectsOfType(all);
        var rails = all.Where(r => r.isMainRail).OrderBy(r => r.SceneObject.Position.Z).ToList();
        Assert.Equal(3, rails.Count);
        Assert.All(rails, r => Assert.NotNull(r.SceneObject.Parent!.FindChild("Pillar")));
        Assert.Same(rails[1], rails[0].frontRail);
        Assert.Same(rails[2], rails[1].frontRail);
        var wagon = new BzTrain { itemTransform = new SceneObject("Wagon") };
        rails[0].ReceivedItem(null, wagon);

        world.Frame(30 * 60);

        Assert.Contains(wagon, rails[2].wagons);
        Assert.InRange(wagon.time, 2.4f, 2.41f);
        Assert.Equal(1f, wagon.itemTransform.Position.Y, 0.001f);
        // The last of the three pieces is centred on z = -14 and reaches 1.5 further, to -12.5;
        // the stop 0.6 before that is -13.1.
        Assert.Equal(-14f + 1.5f - 0.6f, wagon.itemTransform.Position.Z, 0.01f);
    }
}
