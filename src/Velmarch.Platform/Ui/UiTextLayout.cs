namespace Velmarch.Platform.Ui;

/// <summary>
/// Lines of one text element laid out in its rect: broken at spaces (or inside a word that cannot fit
/// on a line of its own), aligned, and with the font size chosen by best fit. The painter draws the
/// lines exactly where this says, so headless tests see the same layout the player does.
/// </summary>
public sealed class UiTextLayout
{
    private const float Tolerance = 0.01f;

    private readonly List<UiTextLine> lines = new();
    private readonly List<UiTextLine> scratch = new();

    public IReadOnlyList<UiTextLine> Lines => lines;

    /// <summary>The size the text is drawn at (the best-fit result, or the element's size).</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Every line fits the width and the block fits the height.</summary>
    public bool Fits { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; sizes and boxes are in reference units.</summary>
    public void Build(
        string text,
        float boxWidth,
        float boxHeight,
        in UiTextSettings settings,
        ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        text ??= string.Empty;
        var size = settings.FontSize;
        if (settings.BestFit)
        {
            size = FindBestFit(text, boxWidth, boxHeight, settings, measurer);
        }
        size = MathF.Max(1f, size);
        var lineHeight = measurer.LineHeight(size, settings.Style) * settings.LineSpacing;
        BreakLines(text, size, settings.Style, boxWidth, settings.Wrap, measurer, scratch);

        var width = 0f;
        foreach (var l in scratch)
        {
            width = MathF.Max(width, l.Width);
        }
        var height = scratch.Count * lineHeight;
        var top = settings.VerticalAlign switch
        {
            UiVerticalAlignment.Middle => (boxHeight - height) * 0.5f,
            UiVerticalAlignment.Bottom => boxHeight - height,
            _ => 0f,
        };

        lines.Clear();
        for (var i = 0; i < scratch.Count; i++)
        {
            var l = scratch[i];
            var x = settings.HorizontalAlign switch
            {
                UiHorizontalAlignment.Center => (boxWidth - l.Width) * 0.5f,
                UiHorizontalAlignment.Right => boxWidth - l.Width,
                _ => 0f,
            };
            lines.Add(l with { X = x, Y = top + (i * lineHeight) });
        }
        FontSize = size;
        LineHeight = lineHeight;
        Width = width;
        Height = height;
        Fits = width <= boxWidth + Tolerance && height <= boxHeight + Tolerance;
    }

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="maxWidth"/> when wrapping; line breaks in
    /// the text always start a new line. Lines carry their start, length and width; X and Y are zero.
    /// </summary>
    public static void BreakLines(
        string text,
        float fontSize,
        UiFontStyle style,
        float maxWidth,
        bool wrap,
        ITextMeasurer measurer,
        List<UiTextLine> output)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        text ??= string.Empty;
        var paragraphStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }
            var end = i;
            if (end > paragraphStart && text[end - 1] == '\r')
            {
                end--;
            }
            BreakParagraph(text, paragraphStart, end, fontSize, style, wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity, measurer, output);
            paragraphStart = i + 1;
        }
    }

    private static void BreakParagraph(
        string text,
        int start,
        int end,
        float fontSize,
        UiFontStyle style,
        float maxWidth,
        ITextMeasurer m,
        List<UiTextLine> output)
    {
        var whole = m.MeasureWidth(text.AsSpan(start, end - start), fontSize, style);
        if (whole <= maxWidth + Tolerance)
        {
            output.Add(new UiTextLine(start, end - start, 0f, 0f, whole));
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var fitEnd = -1;
            var fitWidth = 0f;
            var next = lineStart;
            var pos = lineStart;
            while (pos < end)
            {
                var wordEnd = pos;
                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }
                var w = m.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), fontSize, style);
                if (w > maxWidth + Tolerance)
                {
                    break;
                }
                fitEnd = wordEnd;
                fitWidth = w;
                pos = wordEnd;
                while (pos < end && text[pos] == ' ')
                {
                    pos++;
                }
                next = pos;
            }

            if (fitEnd < 0)
            {
                // Not even the first word fits: cut it where the width runs out (at least one character).
                var k = 1;
                var w = m.MeasureWidth(text.AsSpan(lineStart, 1), fontSize, style);
                while (lineStart + k < end && text[lineStart + k] != ' ')
                {
                    var wider = m.MeasureWidth(text.AsSpan(lineStart, k + 1), fontSize, style);
                    if (wider > maxWidth + Tolerance)
                    {
                        break;
                    }
                    w = wider;
                    k++;
                }
                output.Add(new UiTextLine(lineStart, k, 0f, 0f, w));
                lineStart += k;
                while (lineStart < end && text[lineStart] == ' ')
                {
                    lineStart++;
                }
                continue;
            }

            output.Add(new UiTextLine(lineStart, fitEnd - lineStart, 0f, 0f, fitWidth));
            lineStart = next;
        }
    }

    private float FindBestFit(string text, float boxWidth, float boxHeight, in UiTextSettings s, ITextMeasurer m)
    {
        var lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(s.MinFontSize, s.MaxFontSize)));
        var hi = (int)MathF.Floor(MathF.Max(s.MinFontSize, s.MaxFontSize));
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (FitsAt(text, mid, boxWidth, boxHeight, s, m))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    private bool FitsAt(string text, float size, float boxWidth, float boxHeight, in UiTextSettings s, ITextMeasurer m)
    {
        BreakLines(text, size, s.Style, boxWidth, s.Wrap, m, scratch);
        if (scratch.Count * m.LineHeight(size, s.Style) * s.LineSpacing > boxHeight + Tolerance)
        {
            return false;
        }
        foreach (var l in scratch)
        {
            if (l.Width > boxWidth + Tolerance)
            {
                return false;
            }
        }
        return true;
    }
}
