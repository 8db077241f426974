/*
 * Checks how a miner takes ore from its deposits, holds it and delivers it to its output slot.
 * Setup builds a powered miner whose slot has no conveyor, so the slot changes only through the
 * miner or the test itself. NextMinerTick then moves the world from one miner turn to the next,
 * and the tests compare the slot and deposit amounts after each turn. A unit needs two turns: one
 * takes it from the deposit, the next puts it in the slot.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.World;

namespace Velmarch.Game.Tests.Production;

public sealed class MinerTests
{
    /// <summary>A powered miner at the origin over the given deposits, its output port cut off so the slot only fills.</summary>
    private static (BuildingMain Main, Miner Miner, ItemBuildingStorage Slot, List<Vein> Deposits) Setup(FactoryWorld world, params int[] amounts)
    {
        var deposits = new List<Vein>();
        for (var i = 0; i < amounts.Length; i++)
        {
            // Deposits lie two apart along z, the first at -1 and the second at 1.
            deposits.Add(world.OreDeposit(new Vector3(0f, 0f, -1f + (2f * i)), 0, amounts[i]));
        }
        world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        var main = world.Place(3, 0, Vector3.Zero);
        var slot = main.GetComponent<BuildingStorage>()!.outputItemList[0];
        slot.conveyor = null;
        return (main, main.GetComponent<Miner>()!, slot, deposits);
    }

    /// <summary>
    /// Goes to the next tick divisible by five; when the world already stands on one, it runs five
    /// more, so each call covers exactly one miner turn.
    /// </summary>
    private static void NextMinerTick(FactoryWorld world) => world.Ticks(5 - (world.Tick % 5));

    [Fact]
    public void UnitsComeAlternatelyFromTheDepositsUntilBothAreGoneThenTheWarningShows()
    {
        using var world = new FactoryWorld();
        var (main, miner, slot, deposits) = Setup(world, 3, 3);
        Assert.Equal(deposits, miner.ores);

        var first = new List<int>();
        var second = new List<int>();
        for (var k = 0; k < 12; k++)
        {
            NextMinerTick(world);
            first.Add(deposits[0].amount);
            second.Add(deposits[1].amount);
            // Emptying the slot each round keeps the miner from filling up, so only the deposits
            // limit it.
            slot.itemAmount = 0;
        }

        // Takes fall on turns 1, 5 and 9 for the first deposit and 3, 7 and 11 for the second, so
        // six units last twelve turns.
        Assert.Equal([2, 2, 2, 2, 1, 1, 1, 1, 0, 0, 0, 0], first);
        Assert.Equal([3, 3, 2, 2, 2, 2, 1, 1, 1, 1, 0, 0], second);
        Assert.Equal(world.Game.Db.GetItem(0).objectItem, slot.item);
        Assert.Equal(5, slot.itemStackSize);

        // The end comes in stages, so the order of these steps matters: the list of ores empties,
        // the deposits' scene objects go a tick later, and the warning is checked after one more
        // turn.
        NextMinerTick(world);
        NextMinerTick(world);
        Assert.Empty(miner.ores);
        world.Ticks(1);
        Assert.True(deposits[0].SceneObject.IsDestroyed && deposits[1].SceneObject.IsDestroyed);
        NextMinerTick(world);
        Assert.True(miner.isOreSignal);
        Assert.Same(main.buildingSignal, main.currentSignal);
        Assert.False(miner.isWorking);
    }

    [Fact]
    public void AFullMinerWaitsUntilItsSlotHasDrainedToOneAndThenDeliversTheOreItHeld()
    {
        using var world = new FactoryWorld();
        var (main, miner, slot, deposits) = Setup(world, 100);
        var amounts = new List<int>();
        for (var k = 0; k < 12; k++)
        {
            NextMinerTick(world);
            amounts.Add(slot.itemAmount);
        }

        // At 4 it still takes one more; at 5 it holds an ore it did not take from the deposit and is full.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 5], amounts);
        Assert.True(miner.isStorageFull);
        Assert.False(miner.isWorking);
        Assert.Equal(0f, main.buildingAnimator!.GetFloat("Speed"));
        Assert.Equal(95, deposits[0].amount);
        Assert.Same(main.buildingSignal, main.currentSignal);

        // Two in the slot is still too many for a full miner; at one it delivers the held ore,
        // which brings the slot back to 2.
        slot.itemAmount = 2;
        NextMinerTick(world);
        Assert.Equal(2, slot.itemAmount);
        slot.itemAmount = 1;
        NextMinerTick(world);
        Assert.Equal(2, slot.itemAmount);
        Assert.False(miner.isStorageFull);
        Assert.Null(main.currentSignal);
    }

    [Fact]
    public void MovingTheMinerGivesTheHeldUnitAndTheSlotBackToTheDeposit()
    {
        using var world = new FactoryWorld();
        var (main, miner, slot, deposits) = Setup(world, 100);
        for (var k = 0; k < 5; k++)
        {
            NextMinerTick(world);
        }
        // Five turns make three takes and two deliveries: 2 in the slot, 1 held, 97 left. Moving
        // must return all three to reach 100 again.
        Assert.Equal(2, slot.itemAmount);
        Assert.NotNull(miner.minedOre);
        Assert.Equal(97, deposits[0].amount);

        main.OnSelectMove();

        Assert.Equal(0, slot.itemAmount);
        Assert.Equal(100, deposits[0].amount);
    }
}
