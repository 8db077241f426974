/*
 * Sizes a hint box to its wrapped text and puts it by the pointer: ShowAt breaks the text into
 * lines, derives the box from them, places it and only then activates it.
 */
using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>The hover hint box in the overlay layer, placed and sized by the system; it never catches the pointer.</summary>
public sealed class UiTooltip : UiElement
{
    public const float MaxWidth = 520f;
    public const float FontSize = 22f;
    private static readonly UiPadding Inner = new(14f, 8f);
    /// <summary>
    /// Scratch list reused by each ShowAt; BreakLines clears it first.
    /// </summary>
    private readonly List<UiTextLine> lines = new();

    internal UiTooltip()
        : base("Tooltip")
    {
        Color = UiTheme.Panel;
        Label = AddChild(new UiText(string.Empty, "Text") { FontSize = FontSize, Wrap = true });
        Label.Stretch(Inner);
        SetActive(false);
    }

    public UiText Label { get; }

    /// <summary>Fits the box around <paramref name="text"/> near <paramref name="pointer"/>, inside <paramref name="screen"/>.</summary>
    internal void ShowAt(string text, Vector2 pointer, UiRect screen, ITextMeasurer measurer)
    {
        Label.Text = text;
        UiTextLayout.BreakLines(text, FontSize, UiFontStyle.Regular, MaxWidth - Inner.Horizontal, true, measurer, lines);
        var width = 0f;
        foreach (var l in lines)
        {
            width = MathF.Max(width, l.Width);
        }
        // Rounding up plus 2 spare units keeps the label, which wraps again inside this box, from
        // breaking a line that just fitted.
        var size = new Vector2(
            MathF.Ceiling(width + Inner.Horizontal + 2f),
            MathF.Ceiling((lines.Count * measurer.LineHeight(FontSize, UiFontStyle.Regular)) + Inner.Vertical));
        var x = pointer.X + 14f;
        var y = pointer.Y + 26f;
        if (x + size.X > screen.Right)
        {
            x = screen.Right - size.X;
        }
        // Flips above the pointer: with pointer Y 1000, height 40 and bottom 1050, 1066 overflows,
        // so y becomes 952.
        if (y + size.Y > screen.Bottom)
        {
            y = pointer.Y - size.Y - 8f;
        }
        // The left and top edges win when the box exceeds the screen.
        Place(UiAnchor.TopLeft, new Vector2(MathF.Max(screen.X, x) - screen.X, MathF.Max(screen.Y, y) - screen.Y), size);
        SetActive(true);
    }
}
