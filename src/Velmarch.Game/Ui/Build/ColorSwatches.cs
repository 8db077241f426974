/*
 * Builds a hidden bar of colour buttons anchored to the bottom of the given root and reports which
 * one was clicked. The constructor makes one button per entry of Colors, in that order, and passes
 * each click to the caller's action. A click changes nothing here by itself: whoever handles it
 * reads the colour with ColorOf and calls Highlight so that the ring follows the choice.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>
/// The colour swatches for colourable line pieces. Each swatch carries its colour in its first child
/// image and its highlight ring in the second; black stands for the pieces' own colours.
/// </summary>
public sealed class ColorSwatches
{
    public const float SwatchSize = 64f;

    /// <summary>
    /// The order here is the left-to-right order on the card, and the ring starts on index 0, so
    /// another colour put in front of black would become the one shown as picked at first.
    /// </summary>
    public static readonly Color[] Colors =
    [
        Color.Black,
        new(0.86f, 0.24f, 0.2f),
        new(0.95f, 0.55f, 0.16f),
        new(0.96f, 0.84f, 0.22f),
        new(0.35f, 0.76f, 0.32f),
        new(0.2f, 0.7f, 0.78f),
        new(0.24f, 0.42f, 0.88f),
        new(0.6f, 0.34f, 0.82f),
        new(0.92f, 0.92f, 0.94f),
    ];

    public readonly UiGroup colorPickerPanel;
    public readonly List<UiButton> swatches = new();

    public ColorSwatches(UiElement root, Action<UiButton> pick)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(pick);
        var db = Database.Instance();
        colorPickerPanel = root.AddChild(new UiGroup("ColorPickerPanel"));
        // The first 150 hold the title (20 inset plus 130 wide); after it each swatch takes its
        // size plus one gap, and a last gap closes the row.
        var width = 150f + (Colors.Length * (SwatchSize + BuildStyle.Gap)) + BuildStyle.Gap;
        var card = PanelStyle.Card(colorPickerPanel, "Colors", UiAnchor.Bottom, new Vector2(0f, -BuildStyle.Margin), new Vector2(width, SwatchSize + (2f * BuildStyle.Gap) + 8f));
        var title = PanelStyle.Label(card, "Title", db.GetLocaleText(TextIds.ColorTitle), 26f, UiFontStyle.Bold);
        title.Place(UiAnchor.Left, new Vector2(20f, 0f), new Vector2(130f, 40f));
        for (var i = 0; i < Colors.Length; i++)
        {
            var swatch = card.AddChild(new UiButton("", "Swatch") { Color = UiTheme.Field, CornerRadius = 12f });
            swatch.Place(UiAnchor.Left, new Vector2(150f + (i * (SwatchSize + BuildStyle.Gap)), 0f), new Vector2(SwatchSize + 8f, SwatchSize + 8f));
            swatch.Tooltip = db.GetLocaleText(TextIds.ColorTip);
            // The fill must be added before the ring, because ColorOf and Highlight find them by
            // child index. The button is 72 square, so the padding of 8 leaves 56 of colour.
            var fill = swatch.AddChild(new UiImage(Colors[i], "Color") { CornerRadius = 10f });
            fill.Stretch(new UiPadding(8f));
            var ring = swatch.AddChild(new UiImage(Color.Clear, "Highlight") { CornerRadius = 12f, OutlineColor = BuildStyle.DefaultPickedButtonColor, OutlineThickness = 4f });
            ring.Stretch();
            ring.SetActive(i == 0);
            swatch.OnClick.Add(() => pick(swatch));
            swatches.Add(swatch);
        }
        colorPickerPanel.Hide();
    }

    /// <summary>The colour a swatch stands for: its first child image's.</summary>
    public static Color ColorOf(UiButton swatch)
    {
        ArgumentNullException.ThrowIfNull(swatch);
        return swatch.GetChild(0).Color;
    }

    /// <summary>Lights the ring of one swatch and puts out the others.</summary>
    public void Highlight(UiButton picked)
    {
        // Compares by reference, so a button that is not in the list puts out all the rings.
        foreach (var swatch in swatches)
        {
            swatch.GetChild(1).SetActive(ReferenceEquals(swatch, picked));
        }
    }
}
