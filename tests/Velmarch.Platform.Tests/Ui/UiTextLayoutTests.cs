/*
 * Checks line breaking, best-fit sizing, layout caching and alignment with a fake measurer whose
 * widths depend only on the character count, so expected numbers can be worked out by hand. The
 * wrap test calls UiTextLayout.BreakLines directly; the others place a UiText in a UiSystem built
 * on the fake and read its Layout, which does its measuring when it is read.
 */
using Velmarch.Platform.Ui;

namespace Velmarch.Platform.Tests.Ui;

public sealed class UiTextLayoutTests
{
    // Every character 0.5 em wide and lines 1.25 em apart, so expected sizes are easy to reason about.
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Counts width measurements only, not LineHeight; the caching test reads it as a sign that
        /// a layout was built again.
        /// </summary>
        public int Calls { get; private set; }

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, UiFontStyle style)
        {
            Calls++;
            return text.Length * fontSize * 0.5f;
        }

        public float LineHeight(float fontSize, UiFontStyle style) => fontSize * 1.25f;
    }

    private static UiText Place(UiSystem ui, UiText text, float w, float h)
    {
        ui.Root.AddChild(UiRig.At(text, 0, 0, w, h));
        return text;
    }

    [Fact]
    public void WrapBreaksAtSpacesAndCutsWordsLongerThanALine()
    {
        var m = new MonoMeasurer();
        var lines = new List<UiTextLine>();

        // 10 px per character at size 20; 100 px holds ten characters.
        UiTextLayout.BreakLines("one two three four\nsupercalifragilistic", 20, UiFontStyle.Regular, 100, true, m, lines);

        var text = "one two three four\nsupercalifragilistic";
        // Lines are ranges into the source text, and the space or newline at a break belongs to
        // none of them. "one two three" would need 130 px and breaks early, while "three four" is
        // exactly 100 px and stays whole, so the limit is inclusive. The last word has 20
        // characters and is cut into two tens.
        Assert.Equal(["one two", "three four", "supercalif", "ragilistic"], lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.All(lines, l => Assert.True(l.Width <= 100));
    }

    [Fact]
    public void BestFitShrinksToTheLargestSizeThatFits()
    {
        var ui = new UiSystem(new MonoMeasurer());
        var text = Place(ui, new UiText("The building needs power to run") { BestFit = true, MinFontSize = 8, MaxFontSize = 60, Wrap = true }, 300, 90);

        var layout = text.Layout;

        Assert.True(layout.Fits);
        Assert.True(layout.FontSize < 60);
        Assert.True(layout.Height <= 90);
        // One size larger would not fit any more.
        var bigger = new UiTextLayout();
        // Best fit is off here, or the layout would shrink again and fit. Size 33 fits: "The
        // building needs" is 18 * 16.5 = 297 px wide and two lines are 82.5 tall. At 34 that line
        // needs 306 px, the text takes three lines and 127.5 px is too tall.
        bigger.Build(text.Text, 300, 90, text.Settings with { BestFit = false, FontSize = layout.FontSize + 1 }, new MonoMeasurer());
        Assert.False(bigger.Fits);
    }

    [Fact]
    public void BestFitStopsAtTheMinimumAndWithoutItTheTextKeepsItsSize()
    {
        var ui = new UiSystem(new MonoMeasurer());
        // Too long even at the minimum: at size 12 a word is 66 px, two go on a line, and 20 lines
        // of 15 px need 300 px where the box has 40.
        var longText = string.Join(' ', Enumerable.Repeat("overflowing", 40));
        var fitted = Place(ui, new UiText(longText) { BestFit = true, MinFontSize = 12, MaxFontSize = 40 }, 200, 40);
        var plain = Place(ui, new UiText(longText) { FontSize = 30 }, 200, 40);

        Assert.Equal(12, fitted.Layout.FontSize);
        Assert.False(fitted.Layout.Fits);
        Assert.Equal(30, plain.Layout.FontSize);
    }

    [Fact]
    public void LayoutIsCachedUntilTextOrSizeChanges()
    {
        var m = new MonoMeasurer();
        var ui = new UiSystem(m);
        var text = Place(ui, new UiText("Money: 100 €") { BestFit = true }, 300, 60);

        _ = text.Layout;
        var calls = m.Calls;
        _ = text.Layout;
        Assert.Equal(calls, m.Calls);

        text.Text = "Money: 1000 €";
        _ = text.Layout;
        Assert.True(m.Calls > calls);
        // Takes a new baseline, so the next check sees only the measuring caused by the resize and
        // not that of the text change.
        calls = m.Calls;

        text.Size = new System.Numerics.Vector2(100, 60);
        var layout = text.Layout;
        Assert.True(m.Calls > calls);
        Assert.True(layout.Width <= 100);
    }

    /// <summary>
    /// The expected offsets are the free space times 0, one half or 1: 200 - 50 = 150 across and
    /// 100 - 25 = 75 down.
    /// </summary>
    [Theory]
    [InlineData(UiHorizontalAlignment.Left, UiVerticalAlignment.Top, 0f, 0f)]
    [InlineData(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle, 75f, 37.5f)]
    [InlineData(UiHorizontalAlignment.Right, UiVerticalAlignment.Bottom, 150f, 75f)]
    public void AlignmentPlacesLinesInTheRect(UiHorizontalAlignment h, UiVerticalAlignment v, float x, float y)
    {
        var ui = new UiSystem(new MonoMeasurer());
        // "abcde" at size 20: 50 wide, 25 tall in a 200 x 100 box.
        var text = Place(ui, new UiText("abcde") { FontSize = 20, HorizontalAlign = h, VerticalAlign = v }, 200, 100);

        var line = Assert.Single(text.Layout.Lines);

        Assert.Equal(x, line.X, 3);
        Assert.Equal(y, line.Y, 3);
    }
}
