using System.Globalization;
using System.Text;

namespace Velmarch.Game.Interaction.Commands;

/// <summary>How money reads on screen and in a command's reason: whole units, digits grouped by three, a minus for debts, "€".</summary>
public static class MoneyText
{
    public static string Format(float amount)
    {
        var rounded = (long)MathF.Round(amount);
        var digits = Math.Abs(rounded).ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder(digits.Length + 6);
        if (rounded < 0)
        {
            sb.Append('-');
        }
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0)
            {
                sb.Append(' ');
            }
            sb.Append(digits[i]);
        }
        sb.Append(" €");
        return sb.ToString();
    }
}
