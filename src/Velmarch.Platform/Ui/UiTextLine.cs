namespace Velmarch.Platform.Ui;

/// <summary>One laid-out line: a slice of the text and where it starts relative to the text element's top-left.</summary>
public readonly record struct UiTextLine(int Start, int Length, float X, float Y, float Width);
