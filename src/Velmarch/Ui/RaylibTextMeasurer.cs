using Velmarch.Platform.Ui;

namespace Velmarch.Ui;

/// <summary>Text sizes from the loaded font faces, so best fit and wrapping match what is drawn.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly UiFont regular;
    private readonly UiFont bold;

    public RaylibTextMeasurer(UiFont regular, UiFont bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, UiFontStyle style) =>
        (style == UiFontStyle.Bold ? bold : regular).Measure(text, fontSize);

    public float LineHeight(float fontSize, UiFontStyle style) => fontSize * UiFont.LineHeightFactor;
}
