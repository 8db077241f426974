/*
 * Checks how BuildingStorage moves items between its slots and the conveyor ports, how it fills a
 * fluid output and how it takes over rocket cargo. The item tests put bodies straight onto a port
 * or amounts into a slot, step the world to the next storage tick and count what moved. The last
 * test needs no placed building: it calls the storage methods directly on bare scene objects.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Game.Transport.Items;

namespace Velmarch.Game.Tests.Production;

public sealed class StorageTransferTests
{
    private const int IronOre = 0;
    private const int CopperOre = 1;
    private const int IronRecipe = 12;

    private static ItemBody Body(int itemId) => ItemBodies.Current.Create(itemId, new Vector3(0f, 5f, 0f), Quaternion.Identity);

    /// <summary>An item waiting at the end of an input port, past the take point.</summary>
    private static void Waiting(ConveyorSystem port, int itemId) => port.items.Add(new BzItem(itemId, Body(itemId), 0.5f));

    /// <summary>
    /// Runs to the next even tick: one tick from an odd count, two from an even one. Every call
    /// therefore crosses exactly one multiple of two.
    /// </summary>
    private static void StorageTick(FactoryWorld world) => world.Ticks(2 - (world.Tick % 2));

    [Fact]
    public void AFurnaceWithFiveIngotsPutsOneOnItsBeltEachStorageTick()
    {
        using var world = new FactoryWorld();
        world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        var furnace = world.Place(2, 2, Vector3.Zero);
        var belt = world.Line(new Vector3(0f, 0f, 2f), Vector3.UnitZ, 0f, 6);
        furnace.ChooseRecipe(IronRecipe);
        var slot = furnace.GetComponent<BuildingStorage>()!.outputItemList[0];
        slot.itemAmount = 5;

        var left = new List<int>();
        for (var k = 0; k < 5; k++)
        {
            // The amount is noted after every tick, so the checks below can compare neighbours: a
            // drop of 0 means the belt had no room, 1 means one ingot left.
            StorageTick(world);
            left.Add(slot.itemAmount);
        }

        // Never more than one a tick; the belt ahead sets the pace.
        for (var k = 1; k < left.Count; k++)
        {
            Assert.InRange(left[k - 1] - left[k], 0, 1);
        }
        Assert.Equal(4, left[0]);
        // Ticks on which the belt was blocked left ingots behind, so up to five more are allowed,
        // stopping early once the slot is empty.
        for (var k = 0; k < 5 && slot.itemAmount > 0; k++)
        {
            StorageTick(world);
        }
        Assert.Equal(0, slot.itemAmount);
        world.Ticks(20);
        // Ingots may still be on the output port as well as on the belt. Both are counted, so a
        // lost or doubled ingot changes the sum of 5.
        var carried = belt.Sum(b => b.items.Count) + slot.conveyor!.items.Count;
        Assert.Equal(5, carried);
        Assert.All(belt.SelectMany(b => b.items), i => Assert.Equal(6, i.itemId));
    }

    [Fact]
    public void AWarehouseTakesOneKindUpToOneAboveItsCapacityAndAnyKindOnceEmpty()
    {
        using var world = new FactoryWorld();
        var main = BuildingPlacement.Spawn(6, 0, Vector3.Zero, 0f)!;
        world.Ticks(1);
        var storage = main.GetComponent<BuildingStorage>()!;
        var stock = storage.storageItemList;
        var input = stock.inputConveyor!;
        var output = stock.outputConveyor!;
        // Taken off so that nothing leaves while the filling is counted; it is kept in a local and
        // put back for the emptying part.
        stock.outputConveyor = null;

        Waiting(input, IronOre);
        StorageTick(world);
        Assert.Equal(IronOre, main.storageItemID);
        Assert.Equal(world.Game.Db.GetItem(IronOre).stackSizeStorage, stock.maxSizeStorage);
        Assert.False(ItemBodies.Current.IsVisible(stock.items[0]));

        // Set after the first item is in, because by then the capacity stands at the item's
        // catalogue size. With one in stock and a capacity of 2, the loop goes 2, 3, 3: an item
        // still enters when the count equals the capacity, and the last one stays on the port.
        stock.maxSizeStorage = 2;
        for (var k = 0; k < 3; k++)
        {
            Waiting(input, IronOre);
            StorageTick(world);
        }
        Assert.Equal(3, stock.items.Count);
        Assert.Single(input.items);
        input.DestroyAllItems();

        Waiting(input, CopperOre);
        // Room for ten rules out a full store, so the copper can be held back just by the iron
        // already there.
        stock.maxSizeStorage = 10;
        StorageTick(world);
        Assert.Equal(3, stock.items.Count);

        stock.outputConveyor = output;
        // The iron leaves one piece per storage tick, visible again on the port. Clearing the port
        // each round keeps the way out free for the next piece.
        for (var k = 0; k < 3; k++)
        {
            StorageTick(world);
            Assert.True(ItemBodies.Current.IsVisible(Assert.Single(output.items).itemTransform));
            output.DestroyAllItems();
        }
        Assert.Equal(-1, main.storageItemID);
        // Empty again, it takes the copper that blocked it; with the way out free, that leaves at once.
        StorageTick(world);
        Assert.Empty(input.items);
        Assert.Equal(CopperOre, Assert.Single(output.items).itemId);
    }

    [Fact]
    public void ANotRunningOrUnpoweredBuildingMovesNothing()
    {
        using var world = new FactoryWorld();
        var furnace = BuildingPlacement.Spawn(2, 2, Vector3.Zero, 0f)!;
        furnace.ChooseRecipe(IronRecipe);
        // Only the transfer is watched here; the furnace must not use what comes in.
        furnace.GetComponent<BuildingProduction>()!.isRecipeSet = false;
        world.Ticks(1);
        var storage = furnace.GetComponent<BuildingStorage>()!;
        storage.outputItemList[0].itemAmount = 2;
        Waiting(storage.inputItemList[0].conveyor!, IronOre);

        // The two flags are switched off one after the other, with two storage ticks under each,
        // so either alone must stop both directions.
        furnace.hasPower = false;
        world.Ticks(4);
        furnace.hasPower = true;
        furnace.isBuildingRunning = false;
        world.Ticks(4);
        Assert.Equal(2, storage.outputItemList[0].itemAmount);
        Assert.Equal(0, storage.inputItemList[0].itemAmount);

        furnace.isBuildingRunning = true;
        StorageTick(world);
        Assert.Equal(1, storage.outputItemList[0].itemAmount);
        Assert.Equal(1, storage.inputItemList[0].itemAmount);
    }

    [Fact]
    public void PumpedPortionsAndRocketCargoGoInByTheirOwnRules()
    {
        using var world = new FactoryWorld();
        var storage = new SceneObject("Storage").AddComponent<BuildingStorage>();
        storage.outputFluidList.Add(new FluidBuildingStorage());
        storage.AddFluidToOutput(1, Color.Red);
        storage.AddFluidToOutput(1, Color.Red);
        // After two portions the amount equals the stack size of 10 and does not exceed it.
        Assert.Equal(10f, storage.outputFluidList[0].fluidAmount);
        Assert.Equal(10f, storage.outputFluidList[0].fluidStackSize);

        var from = new SceneObject("From").AddComponent<BuildingStorage>();
        for (var i = 0; i < 30; i++)
        {
            from.itemConveyor.items.Add(Body(IronOre));
        }
        // Five items already in items1 leave room for 15 of the 30, so the source keeps 15.
        storage.itemConveyor.maxItems = 20;
        for (var i = 0; i < 5; i++)
        {
            storage.itemConveyor.items1.Add(Body(CopperOre));
        }
        var oldest = from.itemConveyor.items[0];

        storage.TransferRocketCargo(from);

        Assert.Equal(20, storage.itemConveyor.items1.Count);
        Assert.Equal(15, from.itemConveyor.items.Count);
        // Cargo is taken from the front of the source and added behind the five already there, so
        // the source's first body lands at index 5.
        Assert.Equal(oldest, storage.itemConveyor.items1[5]);
        // The target is full now, so a second call must leave the source at 15.
        storage.TransferRocketCargo(from);
        Assert.Equal(15, from.itemConveyor.items.Count);
    }
}
