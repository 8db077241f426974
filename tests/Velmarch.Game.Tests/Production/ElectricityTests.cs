/*
 * Checks which generator supplies and bills a building, and what happens when generators or
 * consumers are deleted. The tests lay out generators (category 4) and miners (category 3) with
 * FactoryWorld.Place, then read the link from both sides: connectedGenerator and hasPower on the
 * building, GetBuildingCount on the generator.
 */
using System.Numerics;
using Velmarch.Game.Buildings;

namespace Velmarch.Game.Tests.Production;

public sealed class ElectricityTests
{
    private static Generator GeneratorOf(BuildingMain main) => main.GetComponent<Generator>()!;

    [Fact]
    public void EachBuildingIsBilledOnceByTheGeneratorThatSuppliesItAndFindsAnotherWhenItGoes()
    {
        using var world = new FactoryWorld();
        var west = world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        var east = world.Place(4, 0, new Vector3(8f, 0f, 0f));
        // The first miner stands in both supply areas, the second only in the eastern one.
        var shared = world.Place(3, 0, Vector3.Zero);
        // At x = 14 this miner is 6 from the eastern generator and 22 from the western one, while
        // the shared miner is 8 from both.
        var eastOnly = world.Place(3, 0, new Vector3(14f, 0f, 0f));
        // Picking the miner up and putting it down again must not register it twice, so both
        // counts still have to be 1.
        shared.OnSelectMove();
        shared.OnConfirm();

        Assert.Same(GeneratorOf(west), shared.connectedGenerator);
        Assert.Equal(1, GeneratorOf(west).GetBuildingCount());
        Assert.Equal(1, GeneratorOf(east).GetBuildingCount());

        var global = world.Game.Global;
        var money = global.currentMoney;
        global.Generators();
        // The shared miner stands in two supply areas but is charged once, which makes two charges
        // and not three.
        Assert.Equal(money - (2 * global.gameSettings.electricityPricePerBuilding), global.currentMoney);
        Assert.Equal(world.Game.Db.GetLocaleText(Velmarch.Game.Core.Catalogue.TextIds.ElectricityBill), global.moneySpendings[^1].txt);

        // The shared miner has to move over within this call, as no tick runs before the checks.
        west.OnDelete();
        Assert.True(shared.hasPower);
        Assert.Same(GeneratorOf(east), shared.connectedGenerator);
        Assert.Equal(2, GeneratorOf(east).GetBuildingCount());

        east.OnDelete();
        world.Ticks(1);
        Assert.False(shared.hasPower);
        Assert.False(eastOnly.hasPower);
        Assert.Same(shared.noPowerSignal, shared.currentSignal);
        Assert.True(shared.noPowerSignal!.ActiveSelf);

        // From here both miners are at most 8 away along either axis, so one new generator
        // restores power to both.
        var fresh = world.Place(4, 0, new Vector3(6f, 0f, 6f));
        Assert.True(shared.hasPower);
        Assert.True(eastOnly.hasPower);
        Assert.False(shared.noPowerSignal.ActiveSelf);
        Assert.Equal(2, GeneratorOf(fresh).GetBuildingCount());
    }

    [Fact]
    public void ADeletedBuildingLeavesTheBillAndAMachineWithoutPowerStandsStill()
    {
        using var world = new FactoryWorld();
        var generator = world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        var miner = world.Place(3, 0, Vector3.Zero);
        world.OreDeposit(Vector3.Zero, 0, 10);
        // At x = 30 the miner is 38 from the generator, outside its supply area.
        var unpowered = world.Place(3, 0, new Vector3(30f, 0f, 0f));
        world.OreDeposit(new Vector3(30f, 0f, 0f), 0, 10);
        // Place confirmed the miner before its deposit existed, so the confirm step runs again
        // with the ore in place; standing still must come from the missing power.
        unpowered.GetComponent<Miner>()!.OnConfirmBuilding();

        world.Ticks(25);
        Assert.Equal(0, unpowered.GetComponent<BuildingStorage>()!.outputItemList[0].itemAmount);
        Assert.False(unpowered.GetComponent<Miner>()!.isWorking);

        miner.OnDelete();
        world.Ticks(1);
        Assert.Equal(0, GeneratorOf(generator).GetBuildingCount());
    }
}
