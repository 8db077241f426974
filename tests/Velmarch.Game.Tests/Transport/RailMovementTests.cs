using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Buildings;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Transport;

/// <summary>
/// Vehicles on real rail pieces on flat ground: the straight piece (3 segments) and the depot (9), with
/// the template's own vehicles taken off so each case puts down only the ones it needs.
/// </summary>
public sealed class RailMovementTests
{
    private const int Logistics = 7;
    private const int Straight = 0;
    private const int Depot = 1;
    private const float Step = RailSystem.trainSpeed * 0.02f;

    internal static RailSystem MainOf(BuildingMain piece) => piece.SceneObject.FindChild("Rail")!.GetComponent<RailSystem>()!;

    internal static RailSystem ConnectorOf(BuildingMain piece) => piece.SceneObject.FindChild("RailBack")!.GetComponent<RailSystem>()!;

    private static RailSystem Piece(BuildingWorld world, int building, Vector3 at, float heading = 0f)
    {
        var rail = MainOf(world.Place(Logistics, building, at, heading));
        foreach (var wagon in rail.wagons)
        {
            wagon.itemTransform!.Destroy();
        }
        rail.wagons.Clear();
        return rail;
    }

    private static BzTrain Vehicle(RailSystem rail, float time, bool train = false, bool forward = true)
    {
        var model = new SceneObject(train ? "Train" : "Wagon");
        model.SetParent(rail.SceneObject, keepWorldPose: false);
        var vehicle = new BzTrain { itemTransform = model, isTrain = train, time = time, isGoingForward = forward };
        rail.wagons.Add(vehicle);
        return vehicle;
    }

    [Fact]
    public void TheSecondOfTwoWagonsWaitsWhileItIsNoMoreThanTheGapBehindTheFirst()
    {
        using var world = new BuildingWorld();
        var rail = Piece(world, Depot, Vector3.Zero);
        var first = Vehicle(rail, 3f);
        var second = Vehicle(rail, 0.5f);

        var gaps = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            world.Steps(1);
            gaps.Add(first.time - second.time);
            if (first.time < 0.5f + RailSystem.wagonToTrainDistance - 1e-4f)
            {
                // Until the first is more than 2.64 ahead the second has not moved.
                Assert.Equal(0.5f, second.time);
            }
        }
        Assert.True(second.time > 0.5f);
        // It follows as soon as the first, moved this step, is more than 2.64 ahead, so after its own
        // move it is never more than one step closer than that.
        Assert.All(gaps.Skip(60), gap => Assert.InRange(gap, RailSystem.wagonToTrainDistance - Step - 1e-4f, RailSystem.wagonToTrainDistance + 1e-4f));
    }

    [Theory]
    [InlineData(4.0f, false)] // 4 + 1 - 5.5 is not above 5
    [InlineData(9.6f, true)] // 9.6 + 1 - 5.5 is
    public void AHeadTrainPastItsGapMovesOnlyWhileTheLastVehicleOfItsFrontRailIsFarEnoughAhead(float lastAhead, bool moves)
    {
        using var world = new BuildingWorld();
        var rail = Piece(world, Depot, Vector3.Zero);
        var ahead = Piece(world, Depot, new Vector3(0f, 0f, 9f));
        Assert.Same(ahead, rail.frontRail);
        var train = Vehicle(rail, 5.5f, train: true);
        Vehicle(ahead, lastAhead);

        world.Steps(10);

        Assert.Equal(moves, train.time > 5.5f);
    }

    [Fact]
    public void AHeadTrainBeforeItsGapOrWithAnEmptyFrontRailRunsOnAndIsHandedOverAtTheEnd()
    {
        using var world = new BuildingWorld();
        var rail = Piece(world, Depot, Vector3.Zero);
        var ahead = Piece(world, Straight, new Vector3(0f, 0f, 6f));
        var train = Vehicle(rail, 4.9f, train: true);
        var parked = Vehicle(ahead, 0f);

        // 4.9 is not past the train's gap of 5, so the wagon at 0 ahead does not hold it back.
        world.Steps(5);
        Assert.True(train.time > 4.9f);

        // Past 5 it waits for the wagon ahead, stopped before the open end of its piece.
        world.Steps(300);
        Assert.InRange(train.time, 5f, 5f + Step);
        var waited = train.time;
        world.Steps(10);
        Assert.Equal(waited, train.time);

        // Once the wagon ahead is gone the way is free.
        parked.itemTransform!.Destroy();
        world.Steps(2);
        Assert.Empty(ahead.wagons);
        var start = train.time;
        var steps = 0;
        while (!ahead.wagons.Contains(train) && steps < 2000)
        {
            world.Steps(1);
            steps++;
        }
        Assert.Contains(train, ahead.wagons);
        Assert.Empty(rail.wagons);
        // Handed over at the first step at or past the end of the depot.
        var expected = (int)MathF.Ceiling((9f - start) / Step);
        Assert.InRange(steps, expected - 2, expected + 2);
        Assert.Same(ahead.SceneObject, train.itemTransform!.Parent);
        Assert.True(train.isGoingForward);
    }

    [Fact]
    public void AVehicleStopsPointSixBeforeAnOpenFrontEnd()
    {
        using var world = new BuildingWorld();
        var rail = Piece(world, Straight, Vector3.Zero);
        Assert.Null(rail.frontRail);
        var wagon = Vehicle(rail, 0f);

        world.Steps(600);

        Assert.InRange(wagon.time, 3f - RailSystem.OpenEndStop, 3f - RailSystem.OpenEndStop + Step + 1e-4f);
        Assert.Equal(1.5f - 0.6f, wagon.itemTransform!.Position.Z, 0.01f);
        Assert.Single(rail.wagons);
    }

    [Fact]
    public void AVehicleEnteringThroughTheFrontRunsBackwardsAndLeavesThroughTheBack()
    {
        using var world = new BuildingWorld();
        // A runs north into B, which faces south (front meets front); B's back meets C's back.
        var a = Piece(world, Straight, Vector3.Zero);
        var b = Piece(world, Straight, new Vector3(0f, 0f, 3f), 180f);
        var c = Piece(world, Straight, new Vector3(0f, 0f, 6f));
        Assert.Same(b, a.frontRail);
        Assert.Same(a, b.frontRail);
        Assert.Same(c, b.backRail);
        Assert.Same(b, c.backRail);
        var wagon = Vehicle(a, 0f);

        var z = new List<float>();
        var onB = new List<bool>();
        for (var i = 0; i < 1500; i++)
        {
            world.Steps(1);
            z.Add(wagon.itemTransform!.Position.Z);
            if (b.wagons.Contains(wagon))
            {
                onB.Add(wagon.isGoingForward);
            }
        }

        Assert.NotEmpty(onB);
        Assert.All(onB, forward => Assert.False(forward));
        Assert.Contains(wagon, c.wagons);
        Assert.True(wagon.isGoingForward);
        // Northwards all the way, never more than one step at a time.
        for (var i = 1; i < z.Count; i++)
        {
            Assert.InRange(z[i] - z[i - 1], 0f, Step + 1e-3f);
        }
        // Heading north on all three pieces: the model's nose (+X) turned to +Z.
        var nose = Vector3.Transform(Vector3.UnitX, wagon.itemTransform!.Rotation);
        Assert.Equal(1f, nose.Z, 0.01f);
    }

    [Theory]
    [InlineData(1.5f, false, 1, 0.5f, 0f)]
    [InlineData(1.5f, true, 1, 0.5f, 0f)]
    [InlineData(2.25f, false, 2, 0.25f, 0.75f)]
    [InlineData(2.25f, true, 0, 0.25f, -0.75f)]
    public void ProgressOnAThreeSegmentPieceStandsForOneSegmentAndPoint(float progress, bool backward, int segment, float t, float z)
    {
        using var world = new BuildingWorld();
        var rail = Piece(world, Straight, Vector3.Zero);
        Assert.Equal(3f, rail.railLenght);
        var wagon = Vehicle(rail, progress, forward: !backward);

        Assert.Equal((segment, t), rail.SegmentAt(progress, backward));
        if (backward)
        {
            rail.MoveCurrentWagonBackward(wagon, 0f);
        }
        else
        {
            rail.MoveCurrentWagonForward(wagon, 0f);
        }
        Assert.Equal(z, wagon.itemTransform!.Position.Z, 0.001f);
    }
}
