using System.Globalization;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>The texts the building steps share: their names in the history and their refusals.</summary>
internal static class StepText
{
    public static string Format(int textId, object arg) =>
        string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(textId), arg);

    public static string NameOf(Building? building) =>
        building is null ? "" : Database.Instance().GetLocaleText(building.nameId);

    /// <summary>The refusal of a price the balance does not cover, naming what is missing.</summary>
    public static CommandCheck NotEnoughMoney(GameGlobal global, float price) =>
        CommandCheck.Refused(Format(TextIds.NotEnoughMoneyMessage, global.MoneyDiference(price).ToString(CultureInfo.InvariantCulture)), price);

    /// <summary>The text that tells the player why a building may not stand where it is.</summary>
    public static string Problem(Buildings.PlacementProblem problem) => Database.Instance().GetLocaleText(BuildingSystem.ProblemText(problem));
}
