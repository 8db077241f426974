using System.Globalization;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;

namespace Velmarch.Game.Interaction.Commands.Purchases;

/// <summary>
/// The money side of every purchase: may the player pay, what is missing, and the charge and refund
/// lines of the money log. A sandbox world's balance never moves, so it can always pay.
/// </summary>
public static class PurchaseMoney
{
    /// <summary>Allowed with the cost when the balance covers it, else refused naming the shortfall.</summary>
    public static CommandCheck CanPay(float cost)
    {
        var global = GameGlobal.Instance();
        if (global is null)
        {
            return CommandCheck.Refused("", cost);
        }
        return global.isEnoughtMoney(cost) ? CommandCheck.Ok(cost) : CommandCheck.Refused(Shortfall(global.MoneyDiference(cost)), cost);
    }

    /// <summary>"You need N € more."</summary>
    public static string Shortfall(float missing) =>
        string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(TextIds.NotEnoughMoneyMessage), missing.ToString("0.##", CultureInfo.InvariantCulture));

    public static void Charge(float cost, string logText) => GameGlobal.Instance()?.UpdateMoney(-cost, logText);

    /// <summary>Gives back exactly what a purchase took, logged as its refund.</summary>
    public static void Refund(float amount, string logText)
    {
        var text = string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(TextIds.RefundFormat), logText);
        GameGlobal.Instance()?.UpdateMoney(amount, text);
    }

    public static string Text(int id) => Database.Instance().GetLocaleText(id);

    public static string Text(int id, string argument) =>
        string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(id), argument);
}
