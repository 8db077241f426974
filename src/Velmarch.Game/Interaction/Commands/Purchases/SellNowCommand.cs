using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Purchases;

/// <summary>
/// A buyer's sell now: what it has collected goes at once instead of waiting for a full batch. Not
/// undoable, as a sale is gone once the goods are.
/// </summary>
public sealed class SellNowCommand(Buyer buyer) : IPlayerCommand
{
    public string Name => PurchaseMoney.Text(TextIds.BuyerSellNow);

    public CommandCheck Check() => CheckFor(buyer);

    /// <summary>The same check without a command, for a panel that asks every frame.</summary>
    public static CommandCheck CheckFor(Buyer buyer)
    {
        ArgumentNullException.ThrowIfNull(buyer);
        if (!buyer.IsAlive() || buyer.buildingMain is { IsDeleted: true })
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.BuildingGone));
        }
        if (buyer.sellingItemId < 0)
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ChooseSellingItem));
        }
        if (buyer.isWorking)
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.SellShipping));
        }
        var storage = buyer.buildingStorage ?? buyer.GetComponent<BuildingStorage>();
        if (storage is not { inputItemList.Count: > 0 } || storage.inputItemList[0].itemAmount < 1)
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.SellNothingCollected));
        }
        if (buyer.typeOfBuyer == TypeOfBuyer.Space
            && (storage.inputFluidList.Count == 0 || storage.inputFluidList[0].fluidAmount < Buyer.spaceBuyerFuelCost))
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.SellNoFuel));
        }
        return CommandCheck.Ok();
    }

    public void Execute() => buyer.SellItems();
}
