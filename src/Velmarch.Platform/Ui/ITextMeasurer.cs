namespace Velmarch.Platform.Ui;

/// <summary>
/// Sizes of text in reference units. The desktop program measures with the real font; headless runs
/// use <see cref="ApproximateTextMeasurer"/>. Implementations must not allocate per call: text
/// layout measures often.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a single line of text.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, UiFontStyle style);

    /// <summary>Distance from one line's top to the next.</summary>
    float LineHeight(float fontSize, UiFontStyle style);
}
