/*
 * Drives placed machines through a FactoryWorld and checks what MachineStatus reports when they
 * stall, and which signal object is shown for it. One test walks a single furnace through wrong
 * item, no stall and full output in turn, so its steps depend on each other. The other compares
 * two extractors in one world that stall for different reasons.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;

namespace Velmarch.Game.Tests.Production;

public sealed class StallTests
{
    private const int IronRecipe = 12;

    /// <summary>
    /// Runs on to the next multiple of five ticks: from tick 7 it runs 3, and from tick 10 a full
    /// 5, so it never runs zero ticks.
    /// </summary>
    private static void NextProductionTick(FactoryWorld world) => world.Ticks(5 - (world.Tick % 5));

    [Fact]
    public void AWrongItemOnAnInputOrAFullOutputShowsTheWarningUntilItIsGone()
    {
        using var world = new FactoryWorld();
        world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        var furnace = world.Place(2, 2, Vector3.Zero);
        furnace.ChooseRecipe(IronRecipe);
        var storage = furnace.GetComponent<BuildingStorage>()!;
        var port = storage.inputItemList[0].conveyor!;
        var copper = ItemBodies.Current.Create(1, Vector3.Zero, System.Numerics.Quaternion.Identity);
        port.items.Add(new BzItem(1, copper, 0.5f));

        NextProductionTick(world);
        Assert.Equal(MachineStall.WrongItem, MachineStatus.Of(furnace));
        Assert.Same(furnace.buildingSignal, furnace.currentSignal);
        Assert.True(furnace.buildingSignal!.ActiveSelf);

        port.DestroyAllItems();
        NextProductionTick(world);
        Assert.Equal(MachineStall.None, MachineStatus.Of(furnace));
        Assert.False(furnace.buildingSignal.ActiveSelf);

        // With no conveyor on the output slot the full stack cannot drain, so the stall holds
        // through the tick. The input still at 1 afterwards shows that nothing was used up.
        storage.outputItemList[0].conveyor = null;
        storage.outputItemList[0].itemAmount = storage.outputItemList[0].itemStackSize;
        storage.inputItemList[0].itemAmount = 1;
        NextProductionTick(world);
        Assert.Equal(MachineStall.OutputFull, MachineStatus.Of(furnace));
        Assert.True(furnace.buildingSignal.ActiveSelf);
        Assert.Equal(1, storage.inputItemList[0].itemAmount);
    }

    [Fact]
    public void ExtractorsTellMissingPowerAndMissingDepositsApart()
    {
        using var world = new FactoryWorld();
        var unpowered = world.Place(3, 0, new Vector3(40f, 0f, 0f));
        // This building stands near the origin, so the extractor there gets past the power check
        // and reports its missing deposit instead.
        world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        var bare = world.Place(3, 0, Vector3.Zero);

        world.Ticks(5);

        Assert.Equal(MachineStall.NoPower, MachineStatus.Of(unpowered));
        Assert.Same(unpowered.noPowerSignal, unpowered.currentSignal);
        Assert.Equal(MachineStall.NoDeposit, MachineStatus.Of(bare));
        Assert.Same(bare.buildingSignal, bare.currentSignal);
    }
}
