/*
 * Follows ore along the whole earning path, from deposit through miner and belt to a buyer that
 * pays for a full batch. One test builds the chain in order, checks its links, and then runs the
 * world through three phases: the first unit arrives, the batch fills and is sold, and the
 * shipment ends. Buyers act on ticks divisible by 25, so the test works out the sale tick instead
 * of waiting loosely for it.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Transport;

namespace Velmarch.Game.Tests.Production;

public sealed class RoadToMoneyTests
{
    private const int IronOre = 0;

    [Fact]
    public void OreFromADepositTravelsTheBeltAndIsSoldAtTheNextBuyerTickAfterTheBatchIsFull()
    {
        using var world = new FactoryWorld();
        var deposit = world.OreDeposit(Vector3.Zero, IronOre, 1000);
        var generator = world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        var minerMain = world.Place(3, 0, Vector3.Zero);
        var belt = world.Line(new Vector3(0f, 0f, 2f), Vector3.UnitZ, 0f, 4);
        var buyerMain = world.Place(5, 0, new Vector3(0f, 0f, 7f));
        var miner = minerMain.GetComponent<Miner>()!;
        var buyer = buyerMain.GetComponent<Buyer>()!;
        var slot = buyerMain.GetComponent<BuildingStorage>()!.inputItemList[0];
        var ore = world.Game.Db.GetItem(IronOre);

        Assert.True(minerMain.hasPower);
        Assert.Same(generator.GetComponent<Generator>(), minerMain.connectedGenerator);
        Assert.Equal([deposit], miner.ores);
        Assert.Same(belt[^1].frontConveyor, slot.conveyor);

        // Both values are taken before any ore is sold; the old count is also the index of the
        // first new entry in the list.
        var money = world.Game.Global.currentMoney;
        var transactions = world.Game.Global.moneySpendings.Count;

        // The first unit takes the whole road: deposit, miner slot, four belts, buyer input.
        Assert.True(world.RunUntil(() => slot.itemAmount > 0, 200), "no ore reached the buyer");
        Assert.Equal(IronOre, buyer.sellingItemId);
        Assert.Equal(ore.stackSizeBuyerStorage, slot.itemStackSize);

        Assert.True(world.RunUntil(() => slot.itemAmount == ore.stackSizeBuyerStorage, 2000), "the batch never filled");
        // Storage transfer runs before the buyers within a tick, so a batch completed on a buyer tick sells at once.
        var fullAt = world.Tick;
        // Rounds up to a multiple of 25: 101 gives 125, while 100 stays 100.
        var saleTick = (fullAt + 24) / 25 * 25;
        if (saleTick > fullAt)
        {
            Assert.Equal(money, world.Game.Global.currentMoney);
            // Stops one tick short of the sale to show that a full batch alone earns nothing.
            world.Ticks(saleTick - fullAt - 1);
            Assert.Equal(money, world.Game.Global.currentMoney);
            Assert.False(buyer.isWorking);
            world.Ticks(1);
        }
        Assert.Equal(saleTick, world.Tick);
        Assert.True(buyer.isWorking);
        Assert.Equal(money + (ore.price * ore.stackSizeBuyerStorage), world.Game.Global.currentMoney);
        var sale = world.Game.Global.moneySpendings[transactions];
        Assert.Equal("Iron ore", sale.txt);
        Assert.Equal(ore.price * ore.stackSizeBuyerStorage, sale.money);
        // Shown full while shipping, so the belt backs up instead of feeding the slot.
        Assert.Equal(slot.itemStackSize, slot.itemAmount);

        // Shipping lasts seven buyer periods, 175 ticks. After 174 the buyer is still busy, and
        // the next tick empties the slot.
        world.Ticks((6 * 25) + 24);
        Assert.True(buyer.isWorking);
        Assert.Equal(slot.itemStackSize, slot.itemAmount);
        world.Ticks(1);
        Assert.False(buyer.isWorking);
        Assert.Equal(0, slot.itemAmount);
        // More than one batch has left the deposit, because mining goes on while the belt fills
        // behind the buyer.
        Assert.True(deposit.amount < 1000 - ore.stackSizeBuyerStorage);
    }
}
