using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Widgets;

/// <summary>Small builders for the game's panels, so every screen shares one look.</summary>
public static class PanelStyle
{
    public static UiImage Card(UiElement parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Opaque: a dialog over a busy factory or another panel must stay readable, with no faint text
        // of the panel below showing through.
        var card = parent.AddChild(new UiImage(UiTheme.Panel.WithAlpha(1f), name)
        {
            CornerRadius = 18f,
            DropShadow = true,
            BlocksPointer = true,
            OutlineColor = new Color(1f, 1f, 1f, 0.06f),
            OutlineThickness = 1.5f,
        });
        card.Place(anchor, position, size);
        return card;
    }

    public static UiText Label(UiElement parent, string name, string text, float fontSize, UiFontStyle style = UiFontStyle.Regular)
    {
        var label = parent.AddChild(new UiText(text, name) { FontSize = fontSize, Style = style, Color = UiTheme.Text });
        return label;
    }

    /// <summary>The large accent heading at the top of a menu page or card.</summary>
    /// <summary>A page of the menu: a dark veil over the screen, a centred card and its title in the accent colour.</summary>
    public static UiImage Page(UiElement group, float veilAlpha, Vector2 size, string title, float titleTop, float titleWidth)
    {
        Veil(group, "Veil", veilAlpha);
        var card = Card(group, "Card", UiAnchor.Center, Vector2.Zero, size);
        Title(card, title, titleTop, titleWidth);
        return card;
    }

    public static UiText Title(UiElement parent, string text, float top, float width)
    {
        var title = Label(parent, "Title", text, 48f, UiFontStyle.Bold);
        title.Place(UiAnchor.Top, new Vector2(0f, top), new Vector2(width, 70f));
        title.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        title.Color = UiTheme.Accent;
        return title;
    }

    public static UiButton Button(UiElement parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, bool accent = false)
    {
        var button = parent.AddChild(new UiButton(caption, name));
        button.Place(anchor, position, size);
        if (accent)
        {
            button.Color = UiTheme.Accent;
            if (button.Label is { } label)
            {
                label.Color = new Color(0.1f, 0.07f, 0.03f);
            }
        }
        return button;
    }

    /// <summary>A full-screen veil that dims the game and catches clicks behind a dialog.</summary>
    public static UiImage Veil(UiElement parent, string name, float alpha = 0.55f)
    {
        var veil = parent.AddChild(new UiImage(new Color(0f, 0f, 0f, alpha), name) { BlocksPointer = true });
        veil.Stretch();
        return veil;
    }
}
