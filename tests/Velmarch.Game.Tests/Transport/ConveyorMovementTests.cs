/*
 * Runs belt segments in a BuildingWorld step by step and checks each item's time, which goes from
 * 0 to 1 along a segment. A test places segments or ports, lets one step pass, puts items on, then
 * counts steps until a head is handed over, stops or starts again. In a segment's items the head
 * is entry 0 and the newest is the last. A segment placed earlier also moves earlier within a
 * step, which decides some exact results.
 */
using System.Numerics;
using Velmarch.Game.Buildings.Templates;
using Velmarch.Game.Tests.Buildings;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Transport;

public sealed class ConveyorMovementTests
{
    /// <summary>
    /// What one step adds to a moving item's time, so a whole segment takes about 1 / 0.02 = 50
    /// steps.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Steps until an item starting at <paramref name="from"/> has reached <paramref name="limit"/>, in the same float arithmetic.</summary>
    private static int StepsToReach(float from, float limit)
    {
        var t = from;
        var n = 0;
        // Adding 0.02 as a float can leave the sum just short of the limit after the expected
        // count, so one more step is needed; a plain division would miss that.
        while (t < limit)
        {
            t += Step;
            n++;
        }
        return n;
    }

    /// <summary>
    /// With the feeder placed first, it hands the item over at time 0 and the next segment, still
    /// to run in that step, moves it to 0.02. Placed the other way round, the next segment has
    /// already run, so the item stays at 0 until the following step.
    /// </summary>
    [Theory]
    [InlineData(true, Step)]
    [InlineData(false, 0f)]
    public void AnItemIsHandedOnAtTheFirstStepItsTimeIsOneAndMayMoveAgainByOrderOfSubscription(bool feederFirst, float timeOnArrival)
    {
        using var world = new BuildingWorld();
        ConveyorSystem feeder;
        ConveyorSystem next;
        if (feederFirst)
        {
            feeder = world.Single(Vector3.Zero, 0f);
            next = world.Single(new Vector3(0f, 0f, 1f), 0f);
        }
        else
        {
            next = world.Single(new Vector3(0f, 0f, 1f), 0f);
            feeder = world.Single(Vector3.Zero, 0f);
        }
        Assert.Same(next, feeder.frontConveyor);
        // A lone piece that a new piece links to from ahead, or that links to one ahead, starts the chain, straight.
        Assert.Equal(ConveyorPos.Back, feeder.conveyorPos);
        Assert.True(feeder.modelI!.ActiveSelf);
        world.Steps(1);
        var body = world.Body();
        feeder.ReceivedItem(0, body);

        var reach = StepsToReach(0f, 1f);
        Assert.InRange(reach, 50, 51);
        // Whether reach is 50 or 51, this is 25 steps, so the time is about 0.5 and the body is
        // near the middle of a belt centred on z = 0.
        world.Steps(reach / 2);
        var p = feeder.currentPoints;
        var expected = Bezier.Bezier3Point(p[0].Position, p[1].Position, p[2].Position, feeder.items[0].time);
        Assert.Equal(expected, world.Bodies.Position(body));
        Assert.Equal(0f, world.Bodies.Position(body).Z, 1);

        // The step that brings the time to 1 still leaves the item on the feeder; only the
        // following step finds it there and hands it on.
        world.Steps(reach - (reach / 2));
        Assert.Single(feeder.items);
        Assert.True(feeder.items[0].time >= 1f);
        Assert.Empty(next.items);

        world.Steps(1);
        Assert.Empty(feeder.items);
        var arrived = Assert.Single(next.items);
        Assert.Equal(body, arrived.itemTransform);
        Assert.Equal(timeOnArrival, arrived.time);
    }

    [Fact]
    public void AClosedEndHoldsTheHeadJustPastThreeQuartersAndKeepsTheNextItemSpaced()
    {
        using var world = new BuildingWorld();
        var segment = world.Single(Vector3.Zero, 0f);
        world.Steps(1);
        segment.ReceivedItem(0, world.Body());
        segment.ReceivedItem(0, world.Body());

        for (var i = 0; i < 100; i++)
        {
            // Read before the step, because that is the time the follower's decision to move
            // started from.
            var follower = segment.items[1].time;
            world.Steps(1);
            if (segment.items[1].time != follower)
            {
                Assert.True(segment.items[0].time - follower > ConveyorSystem.itemDistance, $"the follower moved at a gap of {segment.items[0].time - follower}");
            }
        }

        // The head moves from 0.74 to 0.76 and stops. The follower still moves at 0.10, where the
        // gap is 0.66, and stops at 0.12, where it is 0.64. The extra 0.001 allows for rounding in
        // the float sums.
        Assert.InRange(segment.items[0].time, 0.75f, 0.75f + Step);
        Assert.InRange(segment.items[1].time, 0.10f, 0.10f + Step + 0.001f);
        Assert.True(segment.items[0].time - segment.items[1].time <= ConveyorSystem.itemDistance);
    }

    [Fact]
    public void AHeadPastHalfWaitsUntilTheNextSegmentsNewestItemHasMovedOn()
    {
        using var world = new BuildingWorld();
        var feeder = world.Single(Vector3.Zero, 0f);
        var next = world.Single(new Vector3(0f, 0f, 1f), 0f);
        world.Steps(1);
        next.ReceivedItem(new BzItem(0, world.Body(), 0f));
        feeder.ReceivedItem(new BzItem(0, world.Body(), 0.5f));

        // At 0.5 the head moves although the next segment's newest item is at 0.
        world.Steps(1);
        var held = 0.5f + Step;
        Assert.Equal(held, feeder.items[0].time);

        // Past 0.5 it waits until 1 + newest - own > 0.65, that is until the newest item has passed 0.17.
        var newestAtCheck = next.items[^1].time;
        // The newest time is read before each step because the feeder, placed first, checks it
        // before the next segment moves that item. At 0.16 the gap is 1 + 0.16 - 0.52 = 0.64 and
        // the head waits; at 0.18 it is 0.66 and the head goes. The guard turns a head that never
        // moves into a failed check instead of an endless loop.
        for (var guard = 0; feeder.items[0].time == held && guard < 100; guard++)
        {
            newestAtCheck = next.items[^1].time;
            world.Steps(1);
        }
        Assert.True(1f + newestAtCheck - held > ConveyorSystem.itemDistance);
        // One step earlier the gap was still too small, so the head left at the first step it
        // could.
        Assert.True(1f + newestAtCheck - Step - held <= ConveyorSystem.itemDistance);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AnInputPortTakesOnlyItsRecipeItemAndStopsItAtTheMiddle(int itemId, bool admitted)
    {
        using var world = new BuildingWorld();
        var port = Port(world, TypeOfConveyor.Input, new Vector3(0f, TemplateKit.BeltHeight, 1f), ConveyorPos.Back);
        port.inputItemId = 0;
        var feeder = world.Single(Vector3.Zero, 0f);
        Assert.Same(port, feeder.frontConveyor);
        Assert.Same(feeder, port.backConveyor);
        world.Steps(1);
        feeder.ReceivedItem(itemId, world.Body(itemId));
        feeder.ReceivedItem(itemId, world.Body(itemId));

        world.Steps(150);

        if (admitted)
        {
            Assert.InRange(port.items[0].time, ConveyorSystem.itemDistanceMax, ConveyorSystem.itemDistanceMax + Step);
            // The next one closes up behind it on the feeder and waits.
            Assert.True(1f + port.items[^1].time - feeder.items[0].time <= ConveyorSystem.itemDistance + Step);
        }
        else
        {
            // A refused item makes the port act like a closed end: the head stops at the same
            // place and the follower keeps the same distance.
            Assert.Empty(port.items);
            Assert.InRange(feeder.items[0].time, ConveyorSystem.ClosedEndStop, ConveyorSystem.ClosedEndStop + Step);
            Assert.InRange(feeder.items[1].time, 0.1f, 0.1f + Step + 0.001f);
        }
    }

    [Fact]
    public void NoItemIsEverHandedToAnOutputPort()
    {
        using var world = new BuildingWorld();
        var output = Port(world, TypeOfConveyor.Output, new Vector3(0f, TemplateKit.BeltHeight, 1f), ConveyorPos.Front);
        var feeder = world.Single(Vector3.Zero, 0f);
        Assert.Null(feeder.frontConveyor);
        // Placing the belt makes no link to an output port ahead, so the link is set by hand to
        // show that the port refuses items even when linked.
        feeder.frontConveyor = output;
        world.Steps(1);
        feeder.ReceivedItem(0, world.Body());

        world.Steps(120);

        Assert.Empty(output.items);
        Assert.InRange(feeder.items[0].time, ConveyorSystem.ClosedEndStop, ConveyorSystem.ClosedEndStop + Step);
        Assert.False(ConveyorSystem.Admits(output, 0));
    }

    [Fact]
    public void AnItemPutOnAnOutputPortStartsAtFourTenthsAndLeavesAfterSixTenthsOfASecond()
    {
        using var world = new BuildingWorld();
        var output = Port(world, TypeOfConveyor.Output, new Vector3(0f, TemplateKit.BeltHeight, 0f), ConveyorPos.Front);
        var belt = world.Single(new Vector3(0f, 0f, 1f), 0f);
        Assert.Same(output, belt.backConveyor);
        Assert.Same(belt, output.frontConveyor);
        world.Steps(1);
        output.ReceivedItemFromStorage(0, world.Body());
        Assert.Equal(ConveyorSystem.StorageStartTime, output.items[0].time);

        // From 0.4 to 1 is 30 steps of 0.02, or 31 if rounding falls short, and one further step
        // does the handing over.
        var reach = StepsToReach(ConveyorSystem.StorageStartTime, 1f);
        Assert.InRange(reach, 30, 31);
        world.Steps(reach);
        Assert.Single(output.items);
        world.Steps(1);
        Assert.Empty(output.items);
        Assert.Single(belt.items);
    }

    [Fact]
    public void ALoadedItemKeepsItsTimeAndAnEntryWhoseBodyIsGoneHoldsBackTheOnesBehind()
    {
        using var world = new BuildingWorld();
        var segment = world.Single(Vector3.Zero, 0f);
        var gone = world.Body();
        // Only the body is destroyed; the entry made from it below still takes its place in the
        // segment's list.
        world.Bodies.Destroy(gone);
        world.Steps(1);
        segment.ReceivedItem(new BzItem(0, gone, 0.95f));
        segment.ReceivedItem(new BzItem(0, world.Body(), 0.2f));

        world.Steps(1);
        Assert.Equal(0.95f, segment.items[0].time);
        Assert.Equal(0.2f + Step, segment.items[1].time);
        world.Steps(30);
        Assert.Equal(0.95f, segment.items[0].time);
        // The follower keeps its distance to the dead entry as to any other: it stops once 0.95 -
        // time is no more than 0.65, so at 0.30 or one step beyond.
        Assert.InRange(segment.items[1].time, 0.3f, 0.3f + Step + 0.001f);

        // With the dead entry out of the list the follower is the head, and 40 steps are more than
        // it needs from 0.3 to the closed-end stop.
        segment.items.RemoveAt(0);
        world.Steps(40);
        Assert.InRange(segment.items[0].time, ConveyorSystem.ClosedEndStop, ConveyorSystem.ClosedEndStop + Step);
    }

    [Theory]
    [InlineData("a segment is placed ahead")]
    [InlineData("the port ahead is set to take it")]
    [InlineData("the port ahead is emptied")]
    public void AHeldItemMovesOnInTheStepAfterWhatHeldItChanges(string change)
    {
        using var world = new BuildingWorld();
        ConveyorSystem? port = null;
        if (change != "a segment is placed ahead")
        {
            port = Port(world, TypeOfConveyor.Input, new Vector3(0f, TemplateKit.BeltHeight, 1f), ConveyorPos.Back);
            port.inputItemId = 0;
        }
        var feeder = world.Single(Vector3.Zero, 0f);
        // In the case without a port both sides are null, which shows that the feeder starts with
        // nothing ahead.
        Assert.Same(port, feeder.frontConveyor);
        world.Steps(1);
        if (change == "the port ahead is emptied")
        {
            // The port's own item waits at its stop; the feeder's head must keep its distance to it.
            port!.ReceivedItem(new BzItem(0, world.Body(), ConveyorSystem.itemDistanceMax));
        }
        // The port takes item 0 at first, so item 1 is held until the port's setting changes.
        var itemId = change == "the port ahead is set to take it" ? 1 : 0;
        feeder.ReceivedItem(itemId, world.Body(itemId));

        world.Steps(80);
        var held = feeder.items[0].time;
        // Five more steps without movement show that the head has really stopped and is not still
        // on its way.
        world.Steps(5);
        Assert.Equal(held, feeder.items[0].time);

        switch (change)
        {
            case "a segment is placed ahead":
                Assert.Same(world.Single(new Vector3(0f, 0f, 1f), 0f), feeder.frontConveyor);
                break;
            case "the port ahead is set to take it":
                port!.inputItemId = 1;
                break;
            default:
                // As the building takes it on its storage tick.
                port!.items.RemoveAt(0);
                break;
        }
        // The stepper passes over lanes that cannot move, so each of these changes has to bring
        // the feeder's lane back in. A single step is allowed, which catches a lane that wakes
        // late or not at all.
        world.Steps(1);
        Assert.Equal(held + Step, feeder.items[0].time);
    }

    /// <summary>
    /// The turns a step takes off its usual path: a port ahead asked whether it admits the head (and the
    /// item behind still moving), a head handed over (the item behind waiting for the next step), and a
    /// path changed under moving items (the bodies put on the new curve).
    /// </summary>
    [Theory]
    [InlineData("a port ahead admits the head", 0.74f + Step + Step, 0.04f + Step + Step)]
    [InlineData("a port ahead refuses the head", 0.74f + Step, 0.04f + Step + Step)]
    [InlineData("the head is handed over", 0f, Step)]
    [InlineData("the path turns", 0.2f + Step + Step, 0f)]
    public void ItemsBehindAnUnusualHeadMoveByTheSameRules(string turn, float first, float second)
    {
        using var world = new BuildingWorld();
        ConveyorSystem? port = null;
        if (turn.StartsWith("a port", StringComparison.Ordinal))
        {
            port = Port(world, TypeOfConveyor.Input, new Vector3(0f, TemplateKit.BeltHeight, 1f), ConveyorPos.Back);
            port.inputItemId = 0;
        }
        var feeder = world.Single(Vector3.Zero, 0f);
        var next = port ?? world.Single(new Vector3(0f, 0f, 1f), 0f);
        Assert.Same(next, feeder.frontConveyor);
        world.Steps(1);
        // Each case's first step reads the segment's path; the checked steps come after it.
        switch (turn)
        {
            case "a port ahead admits the head":
            case "a port ahead refuses the head":
                var head = turn == "a port ahead admits the head" ? 0 : 1;
                // From 0.74 the first step leads to 0.76, past the closed-end stop, so the second
                // step depends on the port: admitted, the head goes on to 0.78; refused, it stays.
                // The follower's gap is at least 0.70 throughout, so it moves in both steps.
                feeder.ReceivedItem(new BzItem(head, world.Body(head), 0.74f));
                feeder.ReceivedItem(new BzItem(0, world.Body(), 0.04f));
                world.Steps(2);
                Assert.Equal([first, second], feeder.items.Select(i => i.time));
                break;
            case "the head is handed over":
                feeder.ReceivedItem(new BzItem(0, world.Body(), 0.9f));
                feeder.ReceivedItem(new BzItem(0, world.Body(), 0.2f));
                var before = 0f;
                // When the loop ends, before holds the follower's time just ahead of the handover
                // step. Here first and second are offsets from it: 0 because the follower stands
                // still in that step, and one Step after the next.
                for (var guard = 0; feeder.items.Count == 2 && guard < 20; guard++)
                {
                    before = feeder.items[1].time;
                    world.Steps(1);
                }
                Assert.Single(next.items);
                Assert.Equal(before + first, Assert.Single(feeder.items).time);
                world.Steps(1);
                Assert.Equal(before + second, feeder.items[0].time);
                break;
            default:
                var body = world.Body();
                feeder.ReceivedItem(new BzItem(0, body, 0.2f));
                world.Steps(1);
                Assert.Equal(3, feeder.L1Points.Length);
                // The path is swapped while the item is at 0.22. The next step must move it to
                // 0.24 and put the body on the new curve, not on the points read earlier.
                feeder.currentPoints = feeder.L1Points;
                world.Steps(1);
                var t = feeder.items[0].time;
                Assert.Equal(first, t);
                var p = feeder.L1Points;
                Assert.Equal(Bezier.Bezier3Point(p[0].Position, p[1].Position, p[2].Position, t), world.Bodies.Position(body));
                // The two curves must differ at this time, or the check above would also pass for
                // a body left on the straight path.
                Assert.NotEqual(Bezier.Bezier3Point(feeder.IPoints[0].Position, feeder.IPoints[1].Position, feeder.IPoints[2].Position, t), world.Bodies.Position(body));
                break;
        }
    }

    /// <summary>
    /// The port is built directly, not placed as a building, so callers give its height as
    /// BeltHeight. They make it before the belt, whose placing then looks for something to link to.
    /// </summary>
    private static ConveyorSystem Port(BuildingWorld world, TypeOfConveyor kind, Vector3 position, ConveyorPos role)
    {
        var holder = new SceneObject("Ports");
        return TemplateKit.ConveyorPort(holder, "Port", kind, position, 0f, role);
    }
}
