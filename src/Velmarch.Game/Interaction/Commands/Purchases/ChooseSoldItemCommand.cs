using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Purchases;

/// <summary>
/// Setting what a buyer sells. Not undoable: the change empties the buyer's collecting slot, and what
/// it held is not kept to be put back.
/// </summary>
public sealed class ChooseSoldItemCommand(Buyer buyer, int itemId) : IPlayerCommand
{
    public string Name => itemId >= 0 && itemId < Database.Instance().item.Count
        ? PurchaseMoney.Text(TextIds.ChooseSoldItemName, PurchaseMoney.Text(Database.Instance().item[itemId].nameId))
        : "";

    public CommandCheck Check()
    {
        if (!buyer.IsAlive() || buyer.buildingMain is { IsDeleted: true })
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.BuildingGone));
        }
        var db = Database.Instance();
        if (itemId < 0 || itemId >= db.item.Count
            || !db.IsItemOffered(db.item[itemId], buyer.typeOfBuyer, GameMapSettings.Instance()?.isTutorial ?? false))
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ItemNotOffered));
        }
        return CommandCheck.Ok();
    }

    public void Execute() => buyer.SetupSellingItem(itemId);
}
