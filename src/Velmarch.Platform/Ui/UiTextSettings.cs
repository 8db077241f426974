namespace Velmarch.Platform.Ui;

/// <summary>How a text is set: size, style, wrapping, best fit and alignment.</summary>
public readonly record struct UiTextSettings(
    float FontSize,
    UiFontStyle Style,
    bool Wrap,
    bool BestFit,
    float MinFontSize,
    float MaxFontSize,
    float LineSpacing,
    UiHorizontalAlignment HorizontalAlign,
    UiVerticalAlignment VerticalAlign);
