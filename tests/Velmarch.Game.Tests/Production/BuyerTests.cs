/*
 * Checks when buyer buildings sell, what a sale pays and burns, and how a forced sale behaves.
 * Spawn creates a building of category 5 and returns its Buyer with its item slot and, where there
 * is one, its fuel slot. The tests fill those slots directly, then either advance to the next
 * buyer tick or call SellItems, and read the result from the buyer, the slots and the global
 * money.
 */
using System.Numerics;
using Velmarch.Game.Buildings;

namespace Velmarch.Game.Tests.Production;

public sealed class BuyerTests
{
    private const int IronOre = 0;

    /// <summary>
    /// Runs one tick before it reads the storage lists. Fuel is null for a building without a fluid
    /// slot, so tests that need it use building 2.
    /// </summary>
    private static (Buyer Buyer, ItemBuildingStorage Slot, FluidBuildingStorage? Fuel) Spawn(FactoryWorld world, int building)
    {
        var main = BuildingPlacement.Spawn(5, building, Vector3.Zero, 0f)!;
        world.Ticks(1);
        var storage = main.GetComponent<BuildingStorage>()!;
        return (main.GetComponent<Buyer>()!, storage.inputItemList[0], storage.inputFluidList.Count > 0 ? storage.inputFluidList[0] : null);
    }

    /// <summary>
    /// Advances to the next multiple of 25: 24 ticks from tick 1, but a full 25 from tick 25, so a
    /// call always moves time on.
    /// </summary>
    private static void NextBuyerTick(FactoryWorld world) => world.Ticks(25 - (world.Tick % 25));

    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 2)]
    [InlineData(2, 8)]
    public void EachKindShipsForItsOwnNumberOfBuyerTicks(int building, int ticks)
    {
        using var world = new FactoryWorld();
        var (buyer, _, _) = Spawn(world, building);
        Assert.Equal(ticks, buyer.workingTick);
    }

    [Fact]
    public void ASpaceBuyerPaysDoubleBurnsTenFuelAndWaitsForTwentyBeforeTheNextBatch()
    {
        using var world = new FactoryWorld();
        var (buyer, slot, fuel) = Spawn(world, 2);
        var ore = world.Game.Db.GetItem(IronOre);
        buyer.SetupSellingItem(IronOre);
        // The sale burns 10 of these 25, and the 15 left are below the 20 a new batch needs.
        fuel!.fluidAmount = 25f;
        slot.itemAmount = ore.stackSizeBuyerStorage;
        var money = world.Game.Global.currentMoney;

        NextBuyerTick(world);
        Assert.Equal(money + (2 * ore.price * ore.stackSizeBuyerStorage), world.Game.Global.currentMoney);
        Assert.Equal(15f, fuel.fluidAmount);
        // The sale launches the rocket: exhaust while it flies, none once it is back.
        var exhaust = buyer.SceneObject.GetComponentsInChildren<Velmarch.Platform.Particles.ParticleEmitter>();
        world.Ticks(1);
        Assert.True(exhaust.Count > 0 && exhaust.TrueForAll(e => e.IsPlaying));
        world.Ticks(40);
        Assert.True(exhaust.TrueForAll(e => !e.IsPlaying));

        // The 41 ticks above already passed one buyer tick, so nine have followed the sale when
        // this loop ends, enough for the shipping time of 8.
        for (var k = 0; k < 8; k++)
        {
            NextBuyerTick(world);
        }
        Assert.False(buyer.isWorking);
        // The slot is full again, so the fuel of 15 is what holds the next batch back.
        slot.itemAmount = ore.stackSizeBuyerStorage;
        NextBuyerTick(world);
        Assert.False(buyer.isWorking);
        // Exactly 20 is enough to start, and the burn of 10 leaves the 10 checked below.
        fuel.fluidAmount = 20f;
        NextBuyerTick(world);
        Assert.True(buyer.isWorking);
        Assert.Equal(10f, fuel.fluidAmount);
    }

    [Fact]
    public void SellNowSellsAPartBatchAtOnceButNotWhileShipping()
    {
        using var world = new FactoryWorld();
        var (buyer, slot, _) = Spawn(world, 0);
        var ore = world.Game.Db.GetItem(IronOre);
        buyer.SetupSellingItem(IronOre);
        slot.itemAmount = 3;
        var money = world.Game.Global.currentMoney;

        buyer.SellItems();
        Assert.True(buyer.isWorking);
        Assert.Equal(money + (3 * ore.price), world.Game.Global.currentMoney);
        // The slot reads a full stack once the sale has started, although three items were paid
        // for.
        Assert.Equal(ore.stackSizeBuyerStorage, slot.itemAmount);
        // The sale rises from the buyer as a pop-up of what it earned.
        var popup = Assert.Single(Velmarch.Game.Ui.SalePopups.Instance()!.Shown);
        Assert.Equal("+" + Velmarch.Game.Ui.MoneyFormat.Format(3 * ore.price), popup.Text.Text);

        // A request made during shipping is dropped and not remembered: the flag stays false, and
        // neither the money nor the number of pop-ups changes.
        buyer.SellItems();
        Assert.False(buyer.forcedSaleItems);
        Assert.Equal(money + (3 * ore.price), world.Game.Global.currentMoney);
        Assert.Single(Velmarch.Game.Ui.SalePopups.Instance()!.Shown);
        world.Game.RunSeconds(Velmarch.Game.Ui.SalePopups.LifeSeconds + 0.5f);
        Assert.Empty(Velmarch.Game.Ui.SalePopups.Instance()!.Shown);
    }

    [Fact]
    public void ASpaceBuyersSellNowIsRememberedUntilThereIsFuelForIt()
    {
        using var world = new FactoryWorld();
        var (buyer, slot, fuel) = Spawn(world, 2);
        buyer.SetupSellingItem(IronOre);
        slot.itemAmount = 3;
        // Twelve would cover the burn of 10 but is under the starting limit of 20, so this shows
        // that the limit decides.
        fuel!.fluidAmount = 12f;

        buyer.SellItems();
        Assert.True(buyer.forcedSaleItems);
        Assert.False(buyer.isWorking);
        fuel.fluidAmount = 20f;
        // No second SellItems call is made; the remembered flag alone lets the three items go out
        // on this buyer tick.
        NextBuyerTick(world);
        Assert.True(buyer.isWorking);
    }

    [Fact]
    public void ABuyerWithoutAnItemIgnoresItsTicks()
    {
        using var world = new FactoryWorld();
        var (buyer, slot, _) = Spawn(world, 0);
        // The slot holds goods but SetupSellingItem was not called, so the missing item choice is
        // what keeps the buyer idle.
        slot.itemAmount = 40;
        var money = world.Game.Global.currentMoney;
        NextBuyerTick(world);
        NextBuyerTick(world);
        Assert.False(buyer.isWorking);
        Assert.Equal(money, world.Game.Global.currentMoney);
    }
}
