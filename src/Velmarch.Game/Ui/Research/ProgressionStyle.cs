using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Research;

/// <summary>The look the research panel and the money overview share: texts, icon tiles, close buttons.</summary>
public static class ProgressionStyle
{
    /// <summary>Text on the light (available) research cards.</summary>
    public static readonly Color DarkText = new(0.1f, 0.11f, 0.14f);

    public static readonly Color DarkMuted = new(0.32f, 0.34f, 0.4f);

    /// <summary>Secondary text on coloured surfaces.</summary>
    public static readonly Color LightMuted = new(1f, 1f, 1f, 0.74f);

    /// <summary>Icons are tinted only lightly, and the tile still reads as a tile before any picture resolves.</summary>
    public static readonly Color IconTone = new(0.9f, 0.92f, 0.96f);

    /// <summary>Sections inside a panel card.</summary>
    public static readonly Color Section = new(1f, 1f, 1f, 0.045f);

    public static UiText Text(UiElement parent, string name, string text, float size, UiFontStyle style, Color color)
    {
        var label = PanelStyle.Label(parent, name, text, size, style);
        label.Color = color;
        label.Wrap = false;
        label.BestFit = true;
        label.MaxFontSize = size;
        label.MinFontSize = MathF.Min(size, 12f);
        label.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        return label;
    }

    /// <summary>A text placed at (x, y) from the parent's top-left.</summary>
    public static UiText TextAt(UiElement parent, string name, string text, float size, UiFontStyle style, Color color, float x, float y, float width, float height)
    {
        var label = Text(parent, name, text, size, style, color);
        label.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(width, height));
        return label;
    }

    /// <summary>A square icon named by its catalogue key; it lets the pointer through to the control it sits on.</summary>
    public static UiImage IconTile(UiElement parent, string name, float x, float y, float size)
    {
        var tile = parent.AddChild(new UiImage(IconTone, name)
        {
            CornerRadius = MathF.Round(size * 0.16f),
            BlocksPointer = false,
            PreserveAspect = true,
        });
        tile.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(size, size));
        return tile;
    }

    /// <summary>A faint rounded surface that groups a part of a panel.</summary>
    public static UiImage SectionAt(UiElement parent, string name, float x, float y, float width, float height)
    {
        var section = parent.AddChild(new UiImage(Section, name) { CornerRadius = 14f, BlocksPointer = false });
        section.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(width, height));
        return section;
    }

    /// <summary>The round × in a card's top-right corner.</summary>
    public static UiButton CloseButton(UiElement parent, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var button = PanelStyle.Button(parent, "Close", "×", UiAnchor.TopRight, new Vector2(-22f, 22f), new Vector2(60f, 60f));
        button.CornerRadius = 30f;
        button.Tooltip = Database.Instance().GetLocaleText(TextIds.PanelClose);
        if (button.Label is { } label)
        {
            label.FontSize = 40f;
            label.MaxFontSize = 40f;
            label.Stretch(new UiPadding(0f, 0f, 0f, 4f));
        }
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A little coloured square and its caption, for chart and state legends.</summary>
    public static UiElement LegendItem(UiElement parent, string name, string caption, Color swatch)
    {
        ArgumentNullException.ThrowIfNull(caption);
        // Built before the real font is known: a generous estimate of the caption keeps the items close.
        var width = 40f + (caption.Length * 12f);
        var item = parent.AddChild(new UiElement(name) { Size = new Vector2(width, 30f) });
        var square = item.AddChild(new UiImage(swatch, "Swatch") { CornerRadius = 6f, BlocksPointer = false, OutlineColor = new Color(1f, 1f, 1f, 0.25f), OutlineThickness = 1f });
        square.Place(UiAnchor.Left, Vector2.Zero, new Vector2(22f, 22f));
        var text = Text(item, "Caption", caption, 22f, UiFontStyle.Regular, UiTheme.TextMuted);
        text.Place(UiAnchor.Left, new Vector2(32f, 0f), new Vector2(width - 32f, 30f));
        return item;
    }
}
