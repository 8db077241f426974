using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Ui;

/// <summary>
/// A text in its rect. With <see cref="BestFit"/> the size is the largest whole size between
/// <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text fits, else
/// <see cref="FontSize"/> (and the text may overflow). The layout is cached until the text, a setting,
/// the rect's size or the system's measurer changes.
/// </summary>
public class UiText : UiElement
{
    private readonly UiTextLayout layout = new();
    private string text;
    private float fontSize = 28f;
    private UiFontStyle style;
    private bool wrap = true;
    private bool bestFit;
    private float minFontSize = 10f;
    private float maxFontSize = 40f;
    private float lineSpacing = 1f;
    private UiHorizontalAlignment horizontalAlign;
    private UiVerticalAlignment verticalAlign;
    private bool layoutStale = true;
    private float laidOutWidth = -1f;
    private float laidOutHeight = -1f;
    private ITextMeasurer? laidOutWith;

    public UiText(string text = "", string name = "")
        : base(name)
    {
        this.text = text ?? string.Empty;
        Color = UiTheme.Text;
    }

    public string Text
    {
        get => text;
        set => Set(ref text, value ?? string.Empty);
    }

    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, MathF.Max(1f, value));
    }

    public UiFontStyle Style
    {
        get => style;
        set => Set(ref style, value);
    }

    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    /// <summary>Shrink (or grow) the text to the largest size that fits its rect.</summary>
    public bool BestFit
    {
        get => bestFit;
        set => Set(ref bestFit, value);
    }

    public float MinFontSize
    {
        get => minFontSize;
        set => Set(ref minFontSize, MathF.Max(1f, value));
    }

    public float MaxFontSize
    {
        get => maxFontSize;
        set => Set(ref maxFontSize, MathF.Max(1f, value));
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, MathF.Max(0.1f, value));
    }

    public UiHorizontalAlignment HorizontalAlign
    {
        get => horizontalAlign;
        set => Set(ref horizontalAlign, value);
    }

    public UiVerticalAlignment VerticalAlign
    {
        get => verticalAlign;
        set => Set(ref verticalAlign, value);
    }

    public UiTextSettings Settings => new(fontSize, style, wrap, bestFit, minFontSize, maxFontSize, lineSpacing, horizontalAlign, verticalAlign);

    /// <summary>The lines as they are drawn now, laid out with the attached system's measurer.</summary>
    public UiTextLayout Layout
    {
        get
        {
            var r = Rect;
            var measurer = OwnerSystem?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
            if (layoutStale || r.Width != laidOutWidth || r.Height != laidOutHeight || !ReferenceEquals(measurer, laidOutWith))
            {
                layout.Build(text, r.Width, r.Height, Settings, measurer);
                layoutStale = false;
                laidOutWidth = r.Width;
                laidOutHeight = r.Height;
                laidOutWith = measurer;
            }
            return layout;
        }
    }

    /// <summary>Sets both alignments at once.</summary>
    public void Align(UiHorizontalAlignment horizontal, UiVerticalAlignment vertical)
    {
        HorizontalAlign = horizontal;
        VerticalAlign = vertical;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        layoutStale = true;
    }
}
