/*
 * Shows a list of money flows as up to six labelled bars, scaled against the longest. The
 * constructor builds the rows and fixes whether the chart shows income or spending, which decides
 * the colour, the sign of the total and where captions come from. After that Show does the work:
 * it finds the scale, folds excess flows into the last row, then fills or hides the existing rows.
 * It relies on the caller for the order of the flows and for the total.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Money;

/// <summary>
/// A card of horizontal bars, one per income text or spending kind of the last ten minutes, largest
/// first, with the total above. Past <see cref="MaxRows"/> the smallest are summed into one "Other" bar.
/// </summary>
public sealed class FlowBarChart
{
    public const int MaxRows = 6;
    public const float Width = 450f;
    public const float HeightOfCard = 370f;

    /// <summary>
    /// Rows start at 110 and repeat every 38 units (32 + 6), so the sixth ends at 332, inside the
    /// card's 370. More rows or a larger gap must still fit that height.
    /// </summary>
    private const float RowHeight = 32f;
    private const float RowGap = 6f;
    private const float LabelWidth = 140f;
    private const float TrackX = 150f;
    private const float TrackWidth = 160f;

    public readonly UiImage card;
    public readonly UiText titleText;
    public readonly UiText totalText;
    public readonly UiText emptyText;

    private readonly Row[] rows = new Row[MaxRows];
    private readonly bool spending;
    private readonly Color barColor;

    public FlowBarChart(UiElement parent, string name, float x, float y, string title, string emptyCaption, bool spending)
    {
        ArgumentNullException.ThrowIfNull(parent);
        this.spending = spending;
        barColor = spending ? UiTheme.Danger : UiTheme.Success;
        card = ProgressionStyle.SectionAt(parent, name, x, y, Width, HeightOfCard);
        titleText = ProgressionStyle.TextAt(card, "Title", title, 22f, UiFontStyle.Bold, UiTheme.Text, 20f, 14f, Width - 40f, 32f);
        totalText = ProgressionStyle.TextAt(card, "Total", string.Empty, 34f, UiFontStyle.Bold, barColor, 20f, 50f, Width - 40f, 44f);
        for (var i = 0; i < MaxRows; i++)
        {
            rows[i] = new Row(card, 20f, 110f + (i * (RowHeight + RowGap)), barColor);
        }
        // Occupies the place of the first rows, which works because Show displays it only when no
        // row is filled.
        emptyText = ProgressionStyle.TextAt(card, "Empty", emptyCaption, 22f, UiFontStyle.Regular, UiTheme.TextMuted, 20f, 110f, Width - 40f, 120f);
        emptyText.Wrap = true;
        emptyText.VerticalAlign = UiVerticalAlignment.Top;
    }

    /// <summary>Bars showing, at most <see cref="MaxRows"/>.</summary>
    public int RowCount { get; private set; }

    public string LabelAt(int row) => rows[row].label.Text;

    public string ValueAt(int row) => rows[row].value.Text;

    /// <summary>Bar length of a row as a share of the longest, 0 to 1.</summary>
    public float ShareAt(int row) => rows[row].share;

    /// <summary>The caption of a spending kind.</summary>
    public static string KindCaption(MoneyHistory.Kind kind)
    {
        var db = Database.Instance();
        return db.GetLocaleText(kind switch
        {
            MoneyHistory.Kind.Buildings => TextIds.ResearchUnlocksBuildings,
            MoneyHistory.Kind.Research => TextIds.ResearchTitle,
            MoneyHistory.Kind.Electricity => TextIds.ElectricityBill,
            MoneyHistory.Kind.LandClearing => TextIds.LandClearing,
            MoneyHistory.Kind.Parcels => TextIds.ParcelPurchase,
            _ => TextIds.MoneyOther,
        });
    }

    /// <summary>Shows <paramref name="flows"/> (largest first) and their total.</summary>
    public void Show(List<MoneyHistory.Flow> flows, float total)
    {
        ArgumentNullException.ThrowIfNull(flows);
        // Spending arrives as positive amounts, so its total is negated for display. The total is
        // taken as given, not summed from the flows.
        totalText.Text = spending ? MoneyFormat.Format(-total) : "+" + MoneyFormat.Format(total);
        var count = Math.Min(flows.Count, MaxRows);
        var folded = flows.Count > MaxRows;
        var max = 0f;
        for (var i = 0; i < count; i++)
        {
            max = MathF.Max(max, flows[i].amount);
        }
        var rest = 0f;
        // Starts at the flow that would have had the last row. With eight flows, rows 0 to 4 show
        // their own and flows 5, 6 and 7 are summed. Nothing is summed when the flows fit.
        for (var i = MaxRows - 1; folded && i < flows.Count; i++)
        {
            rest += flows[i].amount;
        }
        // The sum can exceed the largest single flow: amounts 10, 9, 8, 7, 6, 5, 4 and 3 give a
        // rest of 12, which then sets the scale, and the first bar becomes 10 / 12, about 0.83.
        max = MathF.Max(max, rest);
        for (var i = 0; i < MaxRows; i++)
        {
            if (i >= count)
            {
                rows[i].Hide();
                continue;
            }
            var last = folded && i == MaxRows - 1;
            var flow = flows[i];
            // Spending is captioned from its kind, income from the text carried by the flow.
            var label = last ? KindCaption(MoneyHistory.Kind.Other) : spending ? KindCaption(flow.kind) : flow.label;
            var amount = last ? rest : flow.amount;
            // Without a positive amount there is no scale, so the share is 0 instead of a division
            // by zero.
            rows[i].Fill(label, amount, max > 0f ? Math.Clamp(amount / max, 0f, 1f) : 0f);
        }
        RowCount = count;
        emptyText.SetActive(count == 0);
    }

    private sealed class Row
    {
        public readonly UiElement root;
        public readonly UiText label;
        public readonly UiImage track;
        public readonly UiImage bar;
        public readonly UiText value;
        public float share;

        public Row(UiElement parent, float x, float y, Color color)
        {
            // Catches the pointer so the full caption shows as a hint when the label had to shrink.
            root = parent.AddChild(new UiElement("Row") { BlocksPointer = true });
            root.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(Width - 40f, RowHeight));
            label = ProgressionStyle.TextAt(root, "Label", string.Empty, 20f, UiFontStyle.Regular, UiTheme.Text, 0f, 0f, LabelWidth, RowHeight);
            label.MinFontSize = 13f;
            track = root.AddChild(new UiImage(new Color(1f, 1f, 1f, 0.06f), "Track") { CornerRadius = 7f, BlocksPointer = false });
            track.Place(UiAnchor.TopLeft, new Vector2(TrackX, 9f), new Vector2(TrackWidth, 14f));
            bar = track.AddChild(new UiImage(color, "Bar") { CornerRadius = 7f, BlocksPointer = false });
            bar.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(0f, 14f));
            value = ProgressionStyle.Text(root, "Value", string.Empty, 20f, UiFontStyle.Bold, UiTheme.Text);
            value.Place(UiAnchor.TopRight, Vector2.Zero, new Vector2(Width - 40f - TrackX - TrackWidth - 8f, RowHeight));
            value.HorizontalAlign = UiHorizontalAlignment.Right;
            value.MinFontSize = 13f;
        }

        public void Fill(string caption, float amount, float barShare)
        {
            share = barShare;
            label.Text = caption;
            root.Tooltip = caption;
            value.Text = MoneyFormat.Format(amount);
            // A share above zero is drawn at least 14 units wide, twice the corner radius, so a
            // tiny amount stays visible; 0.05 would otherwise give 8 units. The share field keeps
            // the true ratio.
            bar.Size = new Vector2(MathF.Max(barShare > 0f ? 14f : 0f, TrackWidth * barShare), 14f);
            root.SetActive(true);
        }

        /// <summary>
        /// Resets the share so that ShareAt reports 0 for an unused row; the texts stay until the
        /// next Fill.
        /// </summary>
        public void Hide()
        {
            share = 0f;
            root.SetActive(false);
        }
    }
}
