/*
 * Builds the elements of one list row once and refills them for whichever transaction the row has
 * to show. Fill writes the content and makes the row visible, while Hide only switches it off, so
 * a row can be reused without being rebuilt. The static AmountText holds the number format of the
 * amount.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Money;

/// <summary>One row of the transaction list: a green or red background, the signed amount, what it was for and the in-game date.</summary>
public sealed class TransactionItem
{
    public const float Height = 44f;

    public static readonly Color IncomeColor = new(0f, 1f, 0f, 0.3f);
    public static readonly Color SpendingColor = new(1f, 0f, 0f, 0.3f);

    public readonly UiImage parentImage;
    public readonly UiText moneyText;
    public readonly UiText text;
    public readonly UiText dateText;

    public TransactionItem(UiElement parent, int index)
    {
        ArgumentNullException.ThrowIfNull(parent);
        parentImage = parent.AddChild(new UiImage(IncomeColor, "Transaction" + index.ToString(CultureInfo.InvariantCulture)) { CornerRadius = 8f, BlocksPointer = false });
        // Only the height is set here; the date is anchored to the top right, so it keeps to that
        // edge whatever width the row gets.
        parentImage.Size = new Vector2(0f, Height);
        moneyText = ProgressionStyle.TextAt(parentImage, "Money", string.Empty, 24f, UiFontStyle.Bold, UiTheme.Text, 16f, 4f, 160f, 36f);
        text = ProgressionStyle.TextAt(parentImage, "Text", string.Empty, 22f, UiFontStyle.Regular, UiTheme.Text, 192f, 4f, 340f, 36f);
        dateText = ProgressionStyle.Text(parentImage, "Date", string.Empty, 20f, UiFontStyle.Regular, UiTheme.TextMuted);
        dateText.Place(UiAnchor.TopRight, new Vector2(-16f, 4f), new Vector2(150f, 36f));
        dateText.HorizontalAlign = UiHorizontalAlignment.Right;
    }

    /// <summary>The amount as the row shows it: "+" before incomes and zero, the minus sign before spending.</summary>
    public static string AmountText(float money)
    {
        var number = money.ToString("0.##", CultureInfo.InvariantCulture);
        // Negative zero passes the >= 0 test but formats as "-0", and without the replacement it
        // would read "+-0". Other amounts keep at most two decimals: 12.5 gives "+12.5" and -3.456
        // gives "-3.46".
        return money >= 0f ? "+" + (number == "-0" ? "0" : number) : number;
    }

    public void Fill(MoneyTransactions transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        // The same test as in AmountText, so colour and sign agree and zero counts as income.
        var income = transaction.money >= 0f;
        parentImage.Color = income ? IncomeColor : SpendingColor;
        moneyText.Text = AmountText(transaction.money);
        text.Text = transaction.txt;
        dateText.Text = transaction.date;
        parentImage.SetActive(true);
    }

    public void Hide() => parentImage.SetActive(false);
}
