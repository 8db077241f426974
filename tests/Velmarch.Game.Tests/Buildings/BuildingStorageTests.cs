/*
 * Tests how BuildingStorage sets up its slots, port filters and hologram markers for machines,
 * warehouses, tanks, buyers and rocket pads. BuildingMain.ChooseRecipe configures machine slots,
 * while the storage's own set-up methods handle the other kinds; ResetStorage undoes the warehouse
 * and tank set-up. The chosen item or fluid is shared with the building through storageItemID. The
 * last test follows the storage's membership of the tick channel from start to deletion.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Transport;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Tests.Buildings;

public sealed class BuildingStorageTests
{
    private const int MotorRecipe = 6;
    private const int BatteryRecipe = 8;

    private static BuildingStorage StorageOf(BuildingMain main) => main.GetComponent<BuildingStorage>()!;

    /// <summary>
    /// Markers waiting to be destroyed are still children of the parent until the frame ends, so
    /// they are filtered out to leave the ones in force.
    /// </summary>
    private static int[] HologramLayers(BuildingStorage storage) =>
        storage.hologramItemParent!.Children.Where(h => !h.IsDestroyPending).Select(h => h.Layer).ToArray();

    [Fact]
    public void ARecipeSetsEverySlotItsItemTwiceItsAmountAndItsPortsFilter()
    {
        using var world = new BuildingWorld();
        var assembler = world.Spawn("building/small-assembler", Vector3.Zero);
        var storage = StorageOf(assembler);
        var recipe = world.Game.Db.GetRecipe(MotorRecipe);

        assembler.ChooseRecipe(MotorRecipe);

        Assert.Same(recipe, assembler.pickedRecipe);
        Assert.Equal(MotorRecipe, assembler.pickedRecipeID);
        for (var i = 0; i < recipe.itemInput.Count; i++)
        {
            // Slots are matched to recipe entries by index, so the order of the ports decides
            // which port takes which item.
            var slot = storage.inputItemList[i];
            Assert.Equal(recipe.itemInput[i].itemID, slot.ID);
            Assert.Equal(2 * recipe.itemInput[i].itemAmount, slot.itemStackSize);
            Assert.Equal(world.Game.Db.GetItem(slot.ID).objectItem, slot.item);
            Assert.Equal(slot.ID, slot.conveyor!.inputItemId);
        }
        // The recipe asks for 1, 3 and 1 items; doubling gives room for two rounds of input.
        Assert.Equal([2, 6, 2], storage.inputItemList.Select(s => s.itemStackSize));
        Assert.Equal(2, storage.outputItemList[0].itemStackSize);
        // The recipe has no fluid, so the fluid slot stays unassigned at -1 and gets no marker;
        // the four markers are three inputs and one output.
        Assert.Equal(-1, storage.inputFluidList[0].ID);
        Assert.Equal(4, storage.ShownHologramCount);
        Assert.All(HologramLayers(storage), l => Assert.Equal(BuildingLayers.HologramItem, l));
    }

    [Fact]
    public void SwitchingTheRecipeLosesTheGoodsButLeavesItemsOnThePortsAndTheOldFilter()
    {
        using var world = new BuildingWorld();
        var assembler = world.Spawn("building/small-assembler", Vector3.Zero);
        var storage = StorageOf(assembler);
        assembler.ChooseRecipe(MotorRecipe);
        storage.inputItemList[0].itemAmount = 2;
        storage.outputItemList[0].itemAmount = 1;
        // A slot with keepValues set carries its amount through a recipe change, so the 5 survives
        // while slot 0 loses its 2.
        storage.inputItemList[1].keepValues = true;
        storage.inputItemList[1].itemAmount = 5;
        var onPort = world.Body(12);
        storage.inputItemList[0].conveyor!.ReceivedItem(12, onPort);

        assembler.ChooseRecipe(BatteryRecipe);

        Assert.Equal([17, 13, -1], storage.inputItemList.Select(s => s.ID));
        Assert.Equal(0, storage.inputItemList[0].itemAmount);
        Assert.Equal(0, storage.outputItemList[0].itemAmount);
        Assert.Equal(5, storage.inputItemList[1].itemAmount);
        // The new recipe has only two items, so the third slot becomes -1, yet its port still
        // filters for the earlier recipe's item 14.
        Assert.Equal(14, storage.inputItemList[2].conveyor!.inputItemId);
        // The body already on the port is not part of the slot's amount and stays there when the
        // slot is emptied.
        Assert.Equal(onPort, Assert.Single(storage.inputItemList[0].conveyor!.items).itemTransform);
        Assert.Equal(3, storage.inputFluidList[0].ID);
        Assert.Equal(10f, storage.inputFluidList[0].fluidStackSize);
        Assert.Equal(world.Game.Db.GetFluidColor(3), storage.inputFluidList[0].color);
        // Old markers go; two items, the fluid and the battery now.
        Assert.Equal(4, storage.ShownHologramCount);
    }

    [Fact]
    public void ARecipeWithMoreEntriesThanPortsLogsEachExtraOneAndConfiguresTheRest()
    {
        using var world = new BuildingWorld();
        var furnace = world.Spawn("building/furnace", Vector3.Zero);
        var sink = new CapturingLogSink();
        using (Log.Capture(sink))
        {
            furnace.ChooseRecipe(MotorRecipe);
        }
        // The furnace has one item input for the recipe's three entries, so two are reported; the
        // first input and the output are still set up.
        Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Zly Recept"));
        Assert.Equal(12, StorageOf(furnace).inputItemList[0].ID);
        Assert.Equal(20, StorageOf(furnace).outputItemList[0].ID);
    }

    [Fact]
    public void TheWarehouseTakesItsKindFromTheBuildingAndResetsToOneUnassignedPlace()
    {
        using var world = new BuildingWorld();
        var warehouse = world.Spawn("building/item-warehouse", Vector3.Zero);
        var storage = StorageOf(warehouse);

        // With no item assigned the warehouse falls back to a capacity of one and shows no marker.
        storage.SetUpItemStorage();
        Assert.Equal(1, storage.storageItemList.maxSizeStorage);
        Assert.Equal(0, storage.ShownHologramCount);

        // The item is set on the building, not on the storage, and takes effect only when
        // SetUpItemStorage reads it.
        warehouse.storageItemID = 6;
        storage.SetUpItemStorage();
        Assert.Equal(world.Game.Db.GetItem(6).stackSizeStorage, storage.storageItemList.maxSizeStorage);
        Assert.Equal(2, storage.ShownHologramCount);

        storage.ResetStorage();
        Assert.Equal(-1, warehouse.storageItemID);
        Assert.Equal(1, storage.storageItemList.maxSizeStorage);
        Assert.Equal(0, storage.ShownHologramCount);
    }

    [Fact]
    public void TheTankShowsItsFluidAndNothingHappensForNoFluidOrForAMachine()
    {
        using var world = new BuildingWorld();
        var tank = world.Spawn("building/fluid-tank", Vector3.Zero);
        var storage = StorageOf(tank);
        var plate = storage.storageFluidList.fluidPlate!;
        Assert.False(plate.ActiveSelf);

        // A fluid of -1 returns without effect, so the plate stays hidden and the building's
        // storageItemID stays -1.
        storage.SetUpFluidStorage(-1);
        Assert.Equal(-1, storage.fluidID);
        Assert.Equal(-1, tank.storageItemID);
        Assert.False(plate.ActiveSelf);

        // Set beforehand to show that set-up and reset change only the kind, capacity and plate:
        // the 25 is still there afterwards, even with the capacity back at 1.
        storage.storageFluidList.fluidAmount = 25f;
        storage.SetUpFluidStorage(2);
        Assert.Equal(2, tank.storageItemID);
        Assert.True(plate.ActiveSelf);
        Assert.Equal(world.Game.Db.GetFluidColor(2), plate.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(world.Game.Db.GetFluid(2).stackSizeStorage, storage.storageFluidList.maxfluidStorage);
        Assert.Equal(25f, storage.storageFluidList.fluidAmount);
        Assert.Equal(2, storage.ShownHologramCount);

        storage.ResetStorage();
        Assert.Equal(-1, storage.fluidID);
        Assert.False(plate.ActiveSelf);
        Assert.Equal(1f, storage.storageFluidList.maxfluidStorage);
        Assert.Equal(25f, storage.storageFluidList.fluidAmount);

        var furnace = world.Spawn("building/furnace", new Vector3(10f, 0f, 0f));
        furnace.ChooseRecipe(12);
        // A machine is not a store, so the reset leaves its recipe slot and its two markers in
        // place.
        StorageOf(furnace).ResetStorage();
        Assert.Equal(0, StorageOf(furnace).inputItemList[0].ID);
        Assert.Equal(2, StorageOf(furnace).ShownHologramCount);
    }

    [Fact]
    public void MarkersOfAnUndergroundBuildingAreOnTheUndergroundLayerButTheBuyersAndRocketsAreNot()
    {
        using var world = new BuildingWorld();
        var furnace = world.Spawn("building/furnace", new Vector3(0f, -50f, 0f));
        furnace.OnSelectMove();
        furnace.OnConfirm();
        // The recipe is chosen after confirming because confirmation is what sets isUnderGround,
        // and the marker layer depends on that.
        furnace.ChooseRecipe(12);
        Assert.All(HologramLayers(StorageOf(furnace)), l => Assert.Equal(BuildingLayers.HologramItemUnder, l));

        var buyer = world.Spawn("building/item-buyer", new Vector3(10f, -50f, 0f));
        buyer.OnSelectMove();
        buyer.OnConfirm();
        Assert.True(buyer.isUnderGround);
        var buyerStorage = StorageOf(buyer);
        buyerStorage.SetupSellingItem(6);
        Assert.Equal(6, buyerStorage.inputItemList[0].ID);
        Assert.Equal(world.Game.Db.GetItem(6).stackSizeBuyerStorage, buyerStorage.inputItemList[0].itemStackSize);
        Assert.Equal(TypeOfConveyor.InputBuyerItem, buyerStorage.inputItemList[0].conveyor!.typeOfConveyor);
        // The buyer is underground too, but its marker stays on the ordinary hologram layer.
        Assert.Equal([BuildingLayers.HologramItem], HologramLayers(buyerStorage));

        var pad = world.Spawn("building/cargo-rocket-launch-pad", new Vector3(0f, 0f, 20f));
        var padStorage = StorageOf(pad);
        padStorage.SetUpStorageRocket();
        Assert.Equal(BuildingStorage.RocketFuelStackSize, padStorage.inputFluidList[0].fluidStackSize);
        Assert.Equal(world.Game.Db.GetFluidColor(BuildingStorage.RocketFuelFluidId), padStorage.inputFluidList[0].color);
        // The rocket pad's slot gets the fuel's size and colour while its ID remains -1, so code
        // reading this slot cannot tell the fluid from the ID.
        Assert.Equal(-1, padStorage.inputFluidList[0].ID);
        Assert.Equal([BuildingLayers.HologramItem], HologramLayers(padStorage));
    }

    [Fact]
    public void TheStorageJoinsTheStorageTickWhenItStartsAndLeavesItOnDeletion()
    {
        using var world = new BuildingWorld();
        var channel = world.Runtime.Service<TickChannels>().StorageInputOutput;
        // Compared as a difference, so anything already on the channel does not affect the test.
        var before = channel.Count;
        var furnace = world.Spawn("building/furnace", Vector3.Zero);
        // Joining happens when the component starts, so a frame has to run before the count rises.
        world.Steps(1);
        Assert.Equal(before + 1, channel.Count);

        furnace.OnDelete();
        // The storage leaves during OnDelete itself, before its object is destroyed. The later
        // step shows that the destruction does not lower the count a second time.
        Assert.Equal(before, channel.Count);
        world.Steps(1);
        Assert.Equal(before, channel.Count);
    }
}
