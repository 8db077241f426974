namespace Velmarch.Platform.Ui;

/// <summary>
/// Glyph widths by character class, close to a proportional sans face. Good enough for headless
/// layout and for tests; the desktop program swaps in real measurements.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public const float LineHeightFactor = 1.25f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, UiFontStyle style)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += CharWidth(c);
        }
        return em * fontSize * (style == UiFontStyle.Bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize, UiFontStyle style) => fontSize * LineHeightFactor;

    private static float CharWidth(char c)
    {
        if (c == ' ')
        {
            return 0.26f;
        }
        if (c is 'i' or 'j' or 'l' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|')
        {
            return 0.27f;
        }
        if (c is 'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-')
        {
            return 0.36f;
        }
        if (c is 'm' or 'w' or 'M' or 'W' or '@' or '%')
        {
            return 0.86f;
        }
        if (char.IsDigit(c))
        {
            return 0.57f;
        }
        if (char.IsUpper(c))
        {
            return 0.66f;
        }
        return 0.54f;
    }
}
