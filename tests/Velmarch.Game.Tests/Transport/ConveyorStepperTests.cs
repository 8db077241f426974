using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings.Templates;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Tests.Buildings;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Transport;

public sealed class ConveyorStepperTests
{
    /// <summary>
    /// A small belt network with the cases the stepper's skipping must get right: a line ending in a
    /// closed end, a side line merging into it (two lanes waiting on one), a line into a port that takes
    /// only one kind of item and is emptied now and then, a piece deleted and one added while items run.
    /// Each step's items (kind, time) and body positions, segment by segment, as one text.
    /// </summary>
    private static List<string> Run(bool oneSubscriberPerSegment)
    {
        using var world = new BuildingWorld();
        var channel = world.Runtime.Service<TickChannels>().MoveItems;
        var stepper = ConveyorStepper.Of(world.Runtime);
        var main = world.Line(Vector3.Zero, Vector3.UnitZ, 0f, 8);
        var side = world.Line(new Vector3(3f, 0f, 0f), Vector3.UnitZ, 0f, 3);
        var holder = new SceneObject("Ports");
        var port = TemplateKit.ConveyorPort(holder, "Port", TypeOfConveyor.Input, new Vector3(6f, TemplateKit.BeltHeight, 6f), 0f, ConveyorPos.Back);
        port.inputItemId = 0;
        var toPort = world.Line(new Vector3(6f, 0f, 0f), Vector3.UnitZ, 0f, 6);
        side[^1].frontConveyor = main[4];
        // A long loaded line that queues up against its closed end, so handing over and waking run
        // across the stepper's word of 64 lanes.
        var queue = world.Line(new Vector3(9f, 0f, 0f), Vector3.UnitZ, 0f, 70);
        var all = new List<ConveyorSystem>();
        all.AddRange(main);
        all.AddRange(side);
        all.AddRange(toPort);
        all.Add(port);
        all.AddRange(queue);
        for (var k = 0; k < queue.Count; k++)
        {
            queue[k].ReceivedItem(new BzItem(k % 2, world.Body(k % 2), 0.1f + (k % 7 * 0.12f)));
        }

        var trace = new List<string>();
        for (var step = 0; step < 400; step++)
        {
            if (step % 9 == 0)
            {
                Feed(world, main[0], step / 9 % 2);
                Feed(world, side[0], 0);
                Feed(world, toPort[0], step / 9 % 3 == 0 ? 1 : 0);
            }
            if (step % 60 == 59 && port.items.Count > 0)
            {
                port.items.RemoveAt(0);
            }
            if (step == 150)
            {
                main[6].Building.Destroy();
                all.Remove(main[6]);
            }
            if (step == 220)
            {
                all.Add(world.Single(new Vector3(0f, 0f, 8f), 0f));
            }
            world.Steps(1);
            if (oneSubscriberPerSegment)
            {
                // Every lane the stepper took on moves to a subscription of its own, in start order.
                foreach (var segment in all)
                {
                    var lane = segment.Lane;
                    if (lane.stepper is not null)
                    {
                        stepper.Remove(lane);
                        channel.Subscribe(lane.MoveItems);
                    }
                }
            }
            var line = new System.Text.StringBuilder();
            foreach (var segment in all)
            {
                foreach (var item in segment.items)
                {
                    var p = world.Bodies.Position(item.itemTransform);
                    line.Append(CultureInfo.InvariantCulture, $"{item.itemId}@{item.time:R}({p.X:R},{p.Y:R},{p.Z:R}) ");
                }
                line.Append('|');
            }
            trace.Add(line.ToString());
        }
        Assert.Equal(oneSubscriberPerSegment ? 0 : all.Count, stepper.Count);
        return trace;
    }

    private static void Feed(BuildingWorld world, ConveyorSystem segment, int itemId)
    {
        var items = segment.items;
        if (items.Count == 0 || items[^1].time > ConveyorSystem.itemDistance)
        {
            segment.ReceivedItem(new BzItem(itemId, world.Body(itemId), 0f));
        }
    }

    [Fact]
    public void OneStepperGivesExactlyTheResultsOfOneSubscriberPerSegment()
    {
        var pooled = Run(oneSubscriberPerSegment: false);
        var single = Run(oneSubscriberPerSegment: true);
        // The fixture must exercise waiting and moving alike, or the comparison says little.
        Assert.NotEqual(pooled[100], pooled[101]);
        Assert.Contains(pooled[^1].Split('|')[..8], s => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length >= 2);
        for (var i = 0; i < pooled.Count; i++)
        {
            Assert.True(pooled[i] == single[i], $"step {i} differs:\n{pooled[i]}\n{single[i]}");
        }
    }

    [Fact]
    public void AGameSceneStartDropsTheLanesOfTheSceneBeforeAndOnlyVisitsLanesThatCanMove()
    {
        using var world = new BuildingWorld();
        var stepper = ConveyorStepper.Of(world.Runtime);
        var line = world.Line(Vector3.Zero, Vector3.UnitZ, 0f, 4);
        world.Steps(1);
        Assert.Equal(4, stepper.Count);
        line[3].ReceivedItem(new BzItem(0, world.Body(), 0.7f));
        world.Steps(5);
        // The held head and the empty pieces are passed over once the head has stopped.
        Assert.Equal(0, stepper.LastVisited);
        line[2].ReceivedItem(new BzItem(0, world.Body(), 0f));
        world.Steps(1);
        Assert.Equal(1, stepper.LastVisited);

        world.Runtime.Service<TickChannels>().ClearAll();
        var fresh = world.Single(new Vector3(5f, 0f, 0f), 0f);
        world.Steps(1);
        Assert.Equal(1, stepper.Count);
        Assert.Same(stepper, fresh.Lane.stepper);
        Assert.Null(line[0].Lane.stepper);
    }
}
