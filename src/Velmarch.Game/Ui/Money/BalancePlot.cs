/*
 * Draws a history of balance samples as a scaled chart. Refresh drives it: it picks the samples
 * that become points, fits both axes, maps the points to area coordinates, then lays out grid,
 * line and fill. These steps hand results on through fields (sample indexes, points, values, axis
 * ranges, tick counts), so they must run in that order. The element arrays have fixed sizes;
 * drawing switches on the entries it needs and hides the rest. With too little history, Clear
 * hides the chart and shows the note.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Money;

/// <summary>
/// The balance over the last hour as a line with a soft fill, drawn from plain rectangles: thin turned
/// bars for the line, narrow columns for the fill, hairlines for the grid. Every element is made once
/// and moved on each refresh, so a refresh creates nothing.
/// </summary>
public sealed class BalancePlot
{
    /// <summary>At most this many line pieces; a longer history is thinned evenly.</summary>
    public const int MaxSegments = 240;

    public const int FillColumns = 160;
    public const int MaxYTicks = 8;
    public const int MaxXTicks = 7;
    public const float LineThickness = 3f;

    /// <summary>The shortest span of time the plot shows, so the first seconds of play do not stretch across it.</summary>
    public const float MinSpan = 60f;

    /// <summary>
    /// Must stay ascending: ScaleAxes takes the first step that fits and falls back to the last one
    /// when none does.
    /// </summary>
    private static readonly float[] MinuteSteps = [1f, 2f, 5f, 10f, 15f, 20f, 30f];
    private static readonly Color LineColor = UiTheme.Accent;
    private static readonly Color FillColor = UiTheme.Accent.WithAlpha(0.16f);
    private static readonly Color DebtLineColor = UiTheme.Danger;
    private static readonly Color DebtFillColor = UiTheme.Danger.WithAlpha(0.2f);
    private static readonly Color GridColor = new(1f, 1f, 1f, 0.07f);
    private static readonly Color ZeroColor = new(1f, 1f, 1f, 0.35f);

    public readonly UiElement area;
    public readonly UiText emptyText;

    private readonly UiImage[] segments = new UiImage[MaxSegments];
    private readonly UiImage[] columns = new UiImage[FillColumns];
    private readonly UiImage[] yLines = new UiImage[MaxYTicks];
    private readonly UiText[] yLabels = new UiText[MaxYTicks];
    private readonly UiImage[] xLines = new UiImage[MaxXTicks];
    private readonly UiText[] xLabels = new UiText[MaxXTicks];
    private readonly UiImage zeroLine;
    private readonly UiImage marker;
    /// <summary>
    /// One entry more than the line pieces, because 240 pieces join 241 points. Only the first
    /// PlottedCount entries of this array and the two below belong to the current drawing; later
    /// ones may hold leftovers of an earlier refresh.
    /// </summary>
    private readonly int[] plotted = new int[MaxSegments + 1];
    private readonly Vector2[] points = new Vector2[MaxSegments + 1];
    private readonly float[] values = new float[MaxSegments + 1];
    private readonly float width;
    private readonly float height;
    private float minutesPerTick = 1f;

    public BalancePlot(UiElement parent, float x, float y, float plotWidth, float plotHeight)
    {
        ArgumentNullException.ThrowIfNull(parent);
        width = plotWidth;
        height = plotHeight;
        area = parent.AddChild(new UiElement("PlotArea"));
        area.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(plotWidth, plotHeight));
        var frame = area.AddChild(new UiImage(new Color(0f, 0f, 0f, 0.18f), "Frame") { CornerRadius = 6f, BlocksPointer = false });
        frame.Stretch();
        for (var i = 0; i < MaxYTicks; i++)
        {
            yLines[i] = Bar(area, "GridY", GridColor);
            // Labels are children of the parent, not of the plot area, since they sit outside its
            // edges; DrawGrid therefore adds the area's position to theirs.
            yLabels[i] = ProgressionStyle.Text(parent, "LabelY", string.Empty, 18f, UiFontStyle.Regular, UiTheme.TextMuted);
            yLabels[i].HorizontalAlign = UiHorizontalAlignment.Right;
        }
        for (var i = 0; i < MaxXTicks; i++)
        {
            xLines[i] = Bar(area, "GridX", GridColor);
            xLabels[i] = ProgressionStyle.Text(parent, "LabelX", string.Empty, 18f, UiFontStyle.Regular, UiTheme.TextMuted);
            xLabels[i].HorizontalAlign = UiHorizontalAlignment.Center;
        }
        for (var i = 0; i < FillColumns; i++)
        {
            columns[i] = Bar(area, "Fill", FillColor);
        }
        zeroLine = Bar(area, "Zero", ZeroColor);
        for (var i = 0; i < MaxSegments; i++)
        {
            segments[i] = Bar(area, "Line", LineColor);
            // The pivot is the middle of the left end, so that DrawLine can put a piece on its
            // start point and turn it about that point.
            segments[i].Pivot = new Vector2(0f, 0.5f);
        }
        marker = area.AddChild(new UiImage(LineColor, "Marker") { CornerRadius = 8f, BlocksPointer = false, OutlineColor = Color.White, OutlineThickness = 2.5f });
        marker.SetActive(false);
        emptyText = ProgressionStyle.Text(area, "Empty", Database.Instance().GetLocaleText(TextIds.MoneyNoHistory), 24f, UiFontStyle.Regular, UiTheme.TextMuted);
        emptyText.Stretch(new UiPadding(24f, 0f));
        emptyText.HorizontalAlign = UiHorizontalAlignment.Center;
        Clear();
    }

    /// <summary>Samples drawn as points of the line, oldest first.</summary>
    public int PlottedCount { get; private set; }

    /// <summary>Lowest and highest balance of the value axis.</summary>
    public float AxisMin { get; private set; }

    public float AxisMax { get; private set; }

    /// <summary>Start and end of the time axis, in seconds of play.</summary>
    public float TimeFrom { get; private set; }

    public float TimeTo { get; private set; }

    public int YTickCount { get; private set; }

    public int XTickCount { get; private set; }

    public string YLabel(int index) => yLabels[index].Text;

    public string XLabel(int index) => xLabels[index].Text;

    /// <summary>Point <paramref name="index"/> of the line, in the area's own coordinates (y down).</summary>
    public Vector2 PointAt(int index) => points[index];

    /// <summary>Which sample of the history point <paramref name="index"/> of the line shows.</summary>
    public int SampleIndexAt(int index) => plotted[index];

    /// <summary>The balance point <paramref name="index"/> of the line shows.</summary>
    public float ValueAt(int index) => values[index];

    /// <summary>Draws the history again; with fewer than two samples it shows a short note instead.</summary>
    public void Refresh(MoneyHistory? history)
    {
        if (history is null || history.SampleCount < 2)
        {
            Clear();
            return;
        }
        emptyText.SetActive(false);
        ChooseSamples(history);
        ScaleAxes(history);
        for (var i = 0; i < PlottedCount; i++)
        {
            var sample = history.GetSample(plotted[i]);
            values[i] = sample.balance;
            points[i] = new Vector2(X(sample.time), Y(sample.balance));
        }
        DrawGrid();
        DrawLine();
        DrawFill();
    }

    private void Clear()
    {
        PlottedCount = 0;
        YTickCount = 0;
        XTickCount = 0;
        foreach (var s in segments)
        {
            s.SetActive(false);
        }
        foreach (var c in columns)
        {
            c.SetActive(false);
        }
        for (var i = 0; i < MaxYTicks; i++)
        {
            yLines[i].SetActive(false);
            yLabels[i].SetActive(false);
        }
        for (var i = 0; i < MaxXTicks; i++)
        {
            xLines[i].SetActive(false);
            xLabels[i].SetActive(false);
        }
        zeroLine.SetActive(false);
        marker.SetActive(false);
        emptyText.SetActive(true);
    }

    // Every sample while they fit, else an even thinning that always keeps the newest.
    private void ChooseSamples(MoneyHistory history)
    {
        var n = history.SampleCount;
        // Rounds (n - 1) / 240 up, so the points cannot outgrow the arrays. With 241 samples the
        // stride is 1 and there are 241 points; with 242 it is 2, giving 121 points from the loop
        // and 122 in all.
        var stride = Math.Max(1, (n - 1 + MaxSegments - 1) / MaxSegments);
        var count = 0;
        // Stops before the last sample, which is added separately below, so it is neither lost to
        // the stride nor entered twice.
        for (var i = 0; i < n - 1; i += stride)
        {
            plotted[count++] = i;
        }
        plotted[count++] = n - 1;
        PlottedCount = count;
    }

    private void ScaleAxes(MoneyHistory history)
    {
        var n = history.SampleCount;
        var lo = float.MaxValue;
        var hi = float.MinValue;
        // Looks at all samples, not only the plotted ones, so thinning does not change the value
        // axis.
        for (var i = 0; i < n; i++)
        {
            var b = history.GetSample(i).balance;
            lo = MathF.Min(lo, b);
            hi = MathF.Max(hi, b);
        }
        // A nearly flat history is widened, which keeps the axis range above zero. A constant 1000
        // gets a pad of 50, so the range is 950 to 1050 and the step 25.
        if (hi - lo < 1f)
        {
            var pad = MathF.Max(1f, MathF.Abs(hi) * 0.05f);
            lo -= pad;
            hi += pad;
        }
        // Aims at about four steps and rounds both ends outwards to whole steps. Balances from 130
        // to 870 give 740 / 4 = 185, hence a step of 200, an axis from 0 to 1000 and six ticks.
        var step = NiceStep((hi - lo) / 4f);
        AxisMin = MathF.Floor(lo / step) * step;
        AxisMax = MathF.Ceiling(hi / step) * step;
        YTickCount = Math.Min(MaxYTicks, (int)MathF.Round((AxisMax - AxisMin) / step) + 1);

        TimeTo = history.GetSample(n - 1).time;
        // A history shorter than MinSpan pulls the start back, so the line begins part way across:
        // with 20 seconds of samples the first point sits at two thirds of the width.
        TimeFrom = MathF.Min(history.GetSample(0).time, TimeTo - MinSpan);
        var spanMinutes = (TimeTo - TimeFrom) / 60f;
        minutesPerTick = MinuteSteps[^1];
        foreach (var candidate in MinuteSteps)
        {
            // Takes the smallest step that leaves at most five gaps. For 60 minutes, 10 gives six
            // gaps and is passed over, while 15 gives four, so ticks stand at 0, 15, 30, 45 and 60
            // minutes ago.
            if (spanMinutes / candidate <= MaxXTicks - 2)
            {
                minutesPerTick = candidate;
                break;
            }
        }
        XTickCount = 0;
        var db = Database.Instance();
        for (var k = 0; k < MaxXTicks; k++)
        {
            var ago = k * minutesPerTick;
            if (ago > spanMinutes + 0.001f)
            {
                break;
            }
            var label = xLabels[k];
            label.Text = k == 0
                ? db.GetLocaleText(TextIds.MoneyNow)
                : string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.MoneyMinutesAgo), ago);
            XTickCount++;
        }
    }

    private void DrawGrid()
    {
        var origin = area.AnchoredPosition;
        // Derived from the final tick count, so the first and last ticks fall on the two ends of
        // the axis.
        var step = YTickCount > 1 ? (AxisMax - AxisMin) / (YTickCount - 1) : 0f;
        for (var i = 0; i < MaxYTicks; i++)
        {
            var on = i < YTickCount;
            yLines[i].SetActive(on);
            yLabels[i].SetActive(on);
            if (!on)
            {
                continue;
            }
            var value = AxisMin + (step * i);
            var y = Y(value);
            PlaceBar(yLines[i], 0f, y - 0.5f, width, 1f);
            yLabels[i].Text = MoneyFormat.Format(value);
            yLabels[i].Place(UiAnchor.TopLeft, new Vector2(origin.X - 112f, origin.Y + y - 12f), new Vector2(100f, 24f));
        }
        for (var k = 0; k < MaxXTicks; k++)
        {
            var on = k < XTickCount;
            xLines[k].SetActive(on);
            xLabels[k].SetActive(on);
            if (!on)
            {
                continue;
            }
            var x = X(TimeTo - (k * minutesPerTick * 60f));
            PlaceBar(xLines[k], x - 0.5f, 0f, 1f, height);
            xLabels[k].Place(UiAnchor.TopLeft, new Vector2(origin.X + x - 70f, origin.Y + height + 6f), new Vector2(140f, 26f));
        }
        // Strict on both sides: when zero is an end of the axis, a grid line already lies there.
        var zeroInside = AxisMin < 0f && AxisMax > 0f;
        zeroLine.SetActive(zeroInside);
        if (zeroInside)
        {
            PlaceBar(zeroLine, 0f, Y(0f) - 1f, width, 2f);
        }
    }

    private void DrawLine()
    {
        for (var i = 0; i < MaxSegments; i++)
        {
            var on = i < PlottedCount - 1;
            var s = segments[i];
            s.SetActive(on);
            if (!on)
            {
                continue;
            }
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            s.AnchorMin = UiAnchor.TopLeft;
            s.AnchorMax = UiAnchor.TopLeft;
            s.AnchoredPosition = a;
            // A little longer than the gap so the joints close.
            s.Size = new Vector2(d.Length() + 1f, LineThickness);
            s.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            // One end below zero colours the whole piece, so a piece that crosses zero counts as
            // debt, while DrawFill decides column by column.
            var debt = values[i] < 0f || values[i + 1] < 0f;
            s.Color = debt ? DebtLineColor : LineColor;
        }
        marker.SetActive(true);
        marker.Place(UiAnchor.TopLeft, points[PlottedCount - 1] - new Vector2(8f, 8f), new Vector2(16f, 16f));
        marker.Color = values[PlottedCount - 1] < 0f ? DebtLineColor : LineColor;
    }

    // Narrow columns between the line and the zero line (or the edge the values stay away from).
    private void DrawFill()
    {
        // Zero when the axis contains it, otherwise the end nearest zero: an axis from 200 to 1000
        // fills down to 200, one from -500 to -100 fills up to -100.
        var baseValue = Math.Clamp(0f, AxisMin, AxisMax);
        var baseY = Y(baseValue);
        var columnWidth = width / FillColumns;
        var j = 0;
        var firstX = points[0].X;
        for (var c = 0; c < FillColumns; c++)
        {
            var x = (c + 0.5f) * columnWidth;
            var column = columns[c];
            if (x < firstX)
            {
                column.SetActive(false);
                continue;
            }
            // Finds the piece under this column. j is never reset, since columns and points both
            // run left to right; it stops at PlottedCount - 2 so that j + 1 is still a point.
            while (j < PlottedCount - 2 && points[j + 1].X < x)
            {
                j++;
            }
            var a = points[j];
            var b = points[Math.Min(j + 1, PlottedCount - 1)];
            // Linear position between the two points; points sharing an x would divide by zero, so
            // the later one is used.
            var t = b.X > a.X ? Math.Clamp((x - a.X) / (b.X - a.X), 0f, 1f) : 1f;
            var y = a.Y + ((b.Y - a.Y) * t);
            var top = MathF.Min(y, baseY);
            var h = MathF.Abs(baseY - y);
            column.SetActive(h > 0.5f);
            // Whole-unit edges that meet exactly: overlapping translucent columns would show seams.
            var left = MathF.Round(c * columnWidth);
            // The width is the next column's rounded start minus this one's. At 3.125 units a
            // column, the starts are 0, 3, 6, 9 and 12.
            PlaceBar(column, left, top, MathF.Round((c + 1) * columnWidth) - left, h);
            // y grows downwards, so a y larger than the base means a balance below zero.
            column.Color = y > baseY ? DebtFillColor : FillColor;
        }
    }

    private float X(float time) => TimeTo > TimeFrom ? width * (time - TimeFrom) / (TimeTo - TimeFrom) : width;

    /// <summary>
    /// Turned over because y grows downwards: AxisMax lands on 0 and AxisMin on the height.
    /// </summary>
    private float Y(float value) => AxisMax > AxisMin ? height * (1f - ((value - AxisMin) / (AxisMax - AxisMin))) : height * 0.5f;

    /// <summary>
    /// Rounds up to 1, 2, 2.5, 5 or 10 times a power of ten. For 185 the power is 100 and the
    /// quotient 1.85, so the result is 200; 23 gives 25.
    /// </summary>
    private static float NiceStep(float raw)
    {
        // Written as a negation so that NaN, for which the comparison is false, also ends here,
        // before the logarithm.
        if (!(raw > 0f) || !float.IsFinite(raw))
        {
            return 1f;
        }
        var magnitude = MathF.Pow(10f, MathF.Floor(MathF.Log10(raw)));
        var norm = raw / magnitude;
        var nice = norm <= 1f ? 1f : norm <= 2f ? 2f : norm <= 2.5f ? 2.5f : norm <= 5f ? 5f : 10f;
        return nice * magnitude;
    }

    private static UiImage Bar(UiElement parent, string name, Color color)
    {
        var bar = parent.AddChild(new UiImage(color, name) { BlocksPointer = false });
        bar.Place(UiAnchor.TopLeft, Vector2.Zero, Vector2.Zero);
        return bar;
    }

    private static void PlaceBar(UiImage bar, float x, float y, float w, float h)
    {
        bar.AnchoredPosition = new Vector2(x, y);
        bar.Size = new Vector2(w, h);
    }
}
