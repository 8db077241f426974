using System.Globalization;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Game.World;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Ui;

/// <summary>
/// The box a clicked purchase marker opens: the price, and Buy. Buy asks the purchase's own check, so
/// when the balance is short it stays in view greyed out, and the message and its tooltip say what is
/// missing. The purchase itself runs through the command history, so it can be undone.
/// </summary>
public static class ParcelPurchaseBox
{
    /// <summary>Shows the box for every marker the player clicks from now on; installing twice shows it once.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var offers = runtime.Service<BuyParcelOffers>();
        offers.Offered -= Offer;
        offers.Offered += Offer;
    }

    public static void Offer(BuyParcel marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var box = UIMessageBox.Instance();
        if (box is null || marker.Generator is null)
        {
            return;
        }
        var db = Database.Instance();
        var check = new BuyParcelCommand(marker).Check();
        var message = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.BuyParcelMessage), marker.currentPrice);
        if (!check.Allowed && check.Reason.Length > 0)
        {
            message += "\n" + check.Reason;
        }
        box.CreateYesNoMessageBox(
            db.GetLocaleText(TextIds.BuyParcelTitle),
            message,
            db.GetLocaleText(TextIds.BuyParcelYes),
            () => ConfirmBuyParcel(marker),
            "",
            null);
        box.yesButton.Tooltip = check.Allowed ? null : check.Reason;
        if (!check.Allowed)
        {
            // Buy stays in view but cannot be pressed; the message tells what is missing.
            box.DisableYes();
        }
    }

    /// <summary>Buys the marker's parcel; a refusal (the money ran short meanwhile) is shown, and nothing changes.</summary>
    public static CommandCheck ConfirmBuyParcel(BuyParcel marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        if (!marker.IsAlive() || marker.SceneObject.IsDestroyPending || marker.Generator is null)
        {
            return CommandCheck.Refused("");
        }
        var db = Database.Instance();
        var result = CommandHistory.Current.Run(new BuyParcelCommand(marker));
        if (!result.Allowed && result.Reason.Length > 0)
        {
            var shortOfMoney = !PurchaseMoney.CanPay(marker.currentPrice).Allowed;
            UIMessageBox.Instance()?.CreateOkMessageBox(
                db.GetLocaleText(shortOfMoney ? TextIds.NotEnoughMoneyTitle : TextIds.BuyParcelTitle),
                result.Reason,
                db.GetLocaleText(TextIds.Ok),
                null);
        }
        return result;
    }
}
