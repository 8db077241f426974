/*
 * Checks how conveyor segments find their neighbours, take their role in a chain (One, Back,
 * Middle, Front) and choose a straight or turned model. Tests lay lines, single segments and
 * buildings in a BuildingWorld, then compare the front and back links from both sides, since a
 * link has to be held by both segments. Further tests delete or move pieces, load saved shape
 * codes and send items along the finished links. The order of placing matters, because a new piece
 * links to what already stands there.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Buildings;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Transport;

public sealed class ConveyorLinkingTests
{
    private static readonly Vector3 North = new(0f, 0f, 1f);

    [Fact]
    public void ASingleSegmentBehindTheBackOfAChainFeedsIt()
    {
        using var world = new BuildingWorld();
        var chain = world.Line(new Vector3(0f, 0f, 1f), North, 0f, 3);
        Assert.Equal([ConveyorPos.Back, ConveyorPos.Middle, ConveyorPos.Front], chain.Select(c => c.conveyorPos));

        // Heading 0 faces +Z, so this segment points at the chain's back tile at z = 1. That tile
        // gains a feeder and changes from Back to Middle.
        var single = world.Single(Vector3.Zero, 0f);

        Assert.Equal(ConveyorPos.Back, single.conveyorPos);
        Assert.Same(chain[0], single.frontConveyor);
        Assert.Equal(ConveyorPos.Middle, chain[0].conveyorPos);
        Assert.Same(single, chain[0].backConveyor);
        Assert.True(chain[0].modelI!.ActiveSelf);
        Assert.Equal(0f, Headings.Of(single.SceneObject));
    }

    /// <summary>
    /// The first number is the neighbour's x. With both at heading 0 the new segment turns to face
    /// the neighbour: 90 towards +X, 270 towards -X. If the headings differ, it keeps its own and
    /// no link is made.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, true)]
    [InlineData(-1f, 0f, 270f, true)]
    [InlineData(1f, 90f, 0f, false)]
    [InlineData(-1f, 180f, 0f, false)]
    public void ASingleSegmentBesideALoneOneTurnsTowardsItOnlyWhenTheyShareAHeading(float side, float neighbourHeading, float expectedHeading, bool links)
    {
        using var world = new BuildingWorld();
        var neighbour = world.Single(new Vector3(side, 0f, 0f), neighbourHeading);
        Assert.Equal(ConveyorPos.One, neighbour.conveyorPos);

        var single = world.Single(Vector3.Zero, 0f);

        Assert.Equal(expectedHeading, Headings.Of(single.SceneObject));
        Assert.Equal(links, ReferenceEquals(single.frontConveyor, neighbour));
        if (links)
        {
            Assert.Same(single, neighbour.backConveyor);
            Assert.Equal(ConveyorPos.Front, neighbour.conveyorPos);
        }
    }

    [Fact]
    public void ASingleSegmentDoesNotFeedAnOpposedLoneSegmentAhead()
    {
        using var world = new BuildingWorld();
        // Heading 180 points back at the origin, so the two would meet head on.
        var facing = world.Single(new Vector3(0f, 0f, 1f), 180f);
        var single = world.Single(Vector3.Zero, 0f);
        Assert.Null(single.frontConveyor);
        Assert.NotSame(single, facing.backConveyor);
    }

    [Fact]
    public void ARunOfThreeTakesAChainEndOnItsRightWithATurn()
    {
        using var world = new BuildingWorld();
        // A chain running west that ends on the first tile's right.
        var chain = world.Line(new Vector3(2f, 0f, 0f), new Vector3(-1f, 0f, 0f), 270f, 2);

        // The chain's last tile is at x = 1 and faces the origin. The run's first tile takes it as
        // its back, so it is a Middle with a turn and not the run's Back.
        var run = world.Line(Vector3.Zero, North, 0f, 3);

        Assert.Equal(ConveyorPos.Middle, run[0].conveyorPos);
        Assert.True(run[0].right);
        Assert.True(run[0].front);
        Assert.Same(chain[1], run[0].backConveyor);
        Assert.Same(run[0], chain[1].frontConveyor);
        Assert.True(run[0].modelL1!.ActiveSelf);
        Assert.False(run[0].modelI!.ActiveSelf);
        Assert.Equal(90f, Headings.Snap(run[0].modelL1!.LocalEulerAngles.Y));
        Assert.Same(run[0].L1Points, run[0].currentPoints);

        Assert.Equal(ConveyorPos.Middle, run[1].conveyorPos);
        Assert.True(run[1].modelI!.ActiveSelf);
        // Code 9 is the straight middle piece, with links both behind and ahead.
        Assert.Equal(9, run[1].curentConveyorPos);
        Assert.Equal(ConveyorPos.Front, run[2].conveyorPos);
        Assert.Same(run[1], run[2].backConveyor);

        // The turn's path starts on the right edge and ends on the front edge of its tile.
        var start = run[0].currentPoints[0].Position;
        var end = run[0].currentPoints[2].Position;
        Assert.Equal(0.5f, start.X, 3);
        Assert.Equal(0f, start.Z, 3);
        Assert.Equal(0f, end.X, 3);
        Assert.Equal(0.5f, end.Z, 3);
    }

    /// <summary>
    /// Three tiles without the middle one leave two lone segments; five without index 2 leave two
    /// separate pairs, each with its own Back and Front.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new[] { ConveyorPos.One, ConveyorPos.One })]
    [InlineData(5, 2, new[] { ConveyorPos.Back, ConveyorPos.Front, ConveyorPos.Back, ConveyorPos.Front })]
    public void DeletingAMiddleSegmentSplitsTheChain(int length, int deleted, ConveyorPos[] expected)
    {
        using var world = new BuildingWorld();
        var chain = world.Line(Vector3.Zero, North, 0f, length);
        var victim = chain[deleted];

        victim.SceneObject.Parent!.GetComponent<Velmarch.Game.Buildings.BuildingMain>()!.OnDelete();
        // Takes the deleted segment out of the list, so the roles below are compared for the
        // survivors alone.
        chain.RemoveAt(deleted);

        Assert.Equal(expected, chain.Select(c => c.conveyorPos));
        Assert.False(victim.isPlaced);
        Assert.DoesNotContain(chain, c => ReferenceEquals(c.frontConveyor, victim) || ReferenceEquals(c.backConveyor, victim));
        // Links and the placed flag are cleared at once by OnDelete, but the object itself is gone
        // only after the next step.
        world.Steps(1);
        Assert.True(victim.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ATurnFedFromTheLeftKeepsShapeCodeSixThroughSaveAndLoad()
    {
        var saved = new List<(Vector3 Position, float Heading, int Code)>();
        using (var world = new BuildingWorld())
        {
            var ahead = world.Line(new Vector3(0f, 0f, 1f), North, 0f, 2);
            var feeder = world.Line(new Vector3(-2f, 0f, 0f), new Vector3(1f, 0f, 0f), 90f, 2);
            // Placed last, between the line ahead at z = 1 and the feeder that ends at x = -1, so
            // it joins both in one go and becomes a turn.
            var turn = world.Single(Vector3.Zero, 0f);

            Assert.Same(feeder[1], turn.backConveyor);
            Assert.True(turn.left);
            Assert.Equal(6, turn.GetCurentConveyorPos());
            Assert.True(turn.modelL2!.ActiveSelf);
            // The saving order fixes the indices used after loading: 0 and 1 are the line ahead, 2
            // and 3 the feeder, and the turn is last.
            foreach (var segment in ahead.Concat(feeder).Append(turn))
            {
                saved.Add((segment.Building.Position, Headings.Of(segment.Building), segment.GetCurentConveyorPos()));
            }
        }

        using var loaded = new BuildingWorld();
        var rebuilt = new List<ConveyorSystem>();
        // All segments get their place and code before any OnLoadSave runs. That call links a
        // segment to its neighbours, which must exist by then.
        foreach (var (position, heading, code) in saved)
        {
            var segment = BuildingPlaced(loaded, position, heading);
            segment.SetCurentConveyorPos(code);
            rebuilt.Add(segment);
        }
        foreach (var segment in rebuilt)
        {
            segment.OnLoadSave();
        }

        var again = rebuilt[^1];
        Assert.Equal(6, again.GetCurentConveyorPos());
        Assert.Equal(ConveyorPos.Middle, again.conveyorPos);
        Assert.Same(rebuilt[0], again.frontConveyor);
        Assert.Same(rebuilt[3], again.backConveyor);
        Assert.True(again.modelL2!.ActiveSelf);
        Assert.False(again.modelI!.ActiveSelf);
        Assert.Equal(270f, Headings.Snap(again.modelL2.LocalEulerAngles.Y));
        Assert.Same(again.L2Points, again.currentPoints);
    }

    [Fact]
    public void EveryShapeCodeLoadsBackToTheSameCodeAndUnknownOnesToALoneSegment()
    {
        // Saves hold these codes: what a segment is saved as must be what it loads as.
        for (var code = 0; code <= 9; code++)
        {
            var (role, front, back, right, left) = ConveyorShape.FromCode(code);
            Assert.Equal(code, ConveyorShape.Code(front, back, right, left));
            Assert.Equal(code == 0, role == ConveyorPos.One);
        }
        Assert.Equal((ConveyorPos.One, false, false, false, false), ConveyorShape.FromCode(10));
        Assert.Equal((ConveyorPos.One, false, false, false, false), ConveyorShape.FromCode(-1));
    }

    [Fact]
    public void ConnectToBackFromAStrangerLeavesTheBackEmpty()
    {
        using var world = new BuildingWorld();
        var segment = world.Single(Vector3.Zero, 0f);
        var stranger = world.Single(new Vector3(5f, 0f, 5f), 0f);

        // The stranger is five tiles away on both axes and lies on none of the segment's sides, so
        // neither the link nor a side flag may be set.
        segment.ConnectToBack(stranger);

        Assert.Null(segment.backConveyor);
        Assert.False(segment.back || segment.left || segment.right);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABuildingsPortsJoinTheBeltsBeforeAndAfterItAndLetGoWhenItMoves(bool buildingFirst)
    {
        using var world = new BuildingWorld();
        // Stays null when the belts come first; the ??= below then places the building after them.
        // Both orders must end in the same links.
        BuildingMain? furnace = null;
        if (buildingFirst)
        {
            furnace = world.Place(2, 2, Vector3.Zero);
        }
        // The belts end at z = -2 and begin again at z = 2, which leaves the gap that the building
        // and its ports fill.
        var before = world.Line(new Vector3(0f, 0f, -4f), North, 0f, 3);
        var after = world.Line(new Vector3(0f, 0f, 2f), North, 0f, 3);
        furnace ??= world.Place(2, 2, Vector3.Zero);
        furnace.ChooseRecipe(12);
        var input = furnace.conveyorInputParent!.GetChild(0).GetComponent<ConveyorSystem>()!;
        var output = furnace.conveyourOutputParent!.GetChild(0).GetComponent<ConveyorSystem>()!;

        Assert.Same(input, before[^1].frontConveyor);
        Assert.Same(before[^1], input.backConveyor);
        Assert.Same(output, after[0].backConveyor);
        Assert.Same(after[0], output.frontConveyor);
        Assert.Equal(ConveyorPos.Middle, before[^1].conveyorPos);
        Assert.Equal(ConveyorPos.Middle, after[0].conveyorPos);

        world.Steps(1);
        before[0].ReceivedItem(0, world.Body(0));
        output.ReceivedItemFromStorage(6, world.Body(6));
        world.Steps(250);
        // The incoming item stops about halfway along the input port and waits there, while the
        // ingot runs on to the last belt.
        Assert.InRange(Assert.Single(input.items).time, 0.5f, 0.52f);
        Assert.Equal(6, Assert.Single(after[^1].items).itemId);

        // Picking the building up empties its port and cuts the links on both sides. The belts
        // beside it become chain ends again: Front before it, Back after it.
        furnace.OnSelectMove();
        Assert.Empty(input.items);
        Assert.False(input.isPlaced);
        Assert.Null(before[^1].frontConveyor);
        Assert.Equal(ConveyorPos.Front, before[^1].conveyorPos);
        Assert.Null(after[0].backConveyor);
        Assert.Equal(ConveyorPos.Back, after[0].conveyorPos);

        // Confirmed where it stood, so the same ports must find the same belts again.
        furnace.OnConfirm();
        Assert.Same(input, before[^1].frontConveyor);
        Assert.Same(after[0], output.frontConveyor);
    }

    [Fact]
    public void ARampCarriesItemsFromAGroundBeltUpToARaisedOne()
    {
        using var world = new BuildingWorld();
        var ground = world.Single(new Vector3(0f, 0f, -2f), 0f);
        // Spawned from its template key, so selecting and confirming are called by hand to put it
        // through the placing steps.
        var raised = world.Spawn("building/conveyor-raised", new Vector3(0f, 0f, 2f));
        raised.OnSelectMove();
        raised.OnConfirm();
        var upper = BuildingPlacement.Segment(raised.SceneObject)!;
        var ramp = world.Place(0, 1, Vector3.Zero);
        // The ramp is a chain of segments of its own: the first part joins the ground belt and the
        // third the raised one.
        var parts = ramp.conveyorsSaveLoad;

        Assert.Same(parts[0], ground.frontConveyor);
        Assert.Same(ground, parts[0].backConveyor);
        Assert.Equal(ConveyorPos.Back, ground.conveyorPos);
        Assert.Same(upper, parts[2].frontConveyor);
        Assert.Same(parts[2], upper.backConveyor);

        world.Steps(1);
        var body = world.Body();
        ground.ReceivedItem(0, body);
        world.Steps(5 * 52);
        // Both numbers are rounded to one decimal, so 0.75 counts as 0.8 and a time of 0.7 would
        // fail.
        Assert.Equal(0.75f, Assert.Single(upper.items).time, 1);
        Assert.True(world.Bodies.Position(body).Y > 1f);

        // Deleting the ramp must release the belts at both ends, which leaves the ground belt a
        // lone segment.
        ramp.OnDelete();
        Assert.Null(ground.frontConveyor);
        Assert.Equal(ConveyorPos.One, ground.conveyorPos);
        Assert.Null(upper.backConveyor);
    }

    [Theory]
    [InlineData(0f, -50f)]
    [InlineData(-50f, 0f)]
    public void TheItemElevatorsFarEndIsOnTheOtherLevelAndFeedsABeltThere(float level, float farLevel)
    {
        using var world = new BuildingWorld();
        // The belt stands on the far level before the elevator is placed, so the elevator's output
        // has to look for neighbours there and not on its own level.
        var belt = world.Single(new Vector3(0f, farLevel, 1f), 0f);
        var elevator = world.Place(0, 2, new Vector3(0f, level, 0f));
        var output = elevator.conveyourOutputParent!.GetChild(0).GetComponent<ConveyorSystem>()!;

        // The port sits 0.25 above its floor: an elevator placed at 0 has its output at -49.75,
        // and one placed at -50 has it at 0.25.
        Assert.Equal(farLevel + 0.25f, output.SceneObject.Position.Y, 3);
        Assert.Same(belt, output.frontConveyor);
        Assert.Same(output, belt.backConveyor);
        var storage = elevator.GetComponent<Velmarch.Game.Buildings.BuildingStorage>()!;
        Assert.Same(output, Assert.Single(storage.itemConveyor.outputConveyors));
        Assert.True(storage.itemConveyor.changeItemLayer);
    }

    private static ConveyorSystem BuildingPlaced(BuildingWorld world, Vector3 position, float heading)
    {
        // Made straight from the template, without the select and confirm steps, so the links
        // under test come from OnLoadSave.
        var root = world.Runtime.Templates.Instantiate(BuildingWorld.ConveyorKey, position, Rotations.Yaw(heading));
        return root.GetComponentInChildren<ConveyorSystem>()!;
    }
}
