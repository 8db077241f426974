using Velmarch.Game.Interaction.Commands;

namespace Velmarch.Game.Ui;

/// <summary>How money reads on screen: whole units, digits grouped by three, a minus for debts, "€".</summary>
public static class MoneyFormat
{
    public static string Format(float amount) => MoneyText.Format(amount);
}
