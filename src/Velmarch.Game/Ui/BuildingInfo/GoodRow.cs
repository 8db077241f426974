/*
 * Draws one line of a side panel and rewrites its amount text only when the number behind it
 * changes. The constructor builds the elements under the given parent, Show sets icon and name and
 * turns the line on, and Clear empties it and turns it off for reuse. ShowAmount and ShowCount
 * share the remembered pair shownHeld and shownMax, in which a NaN maximum marks a plain count.
 */
using System.Numerics;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>One line of the side panels: the good's icon, its name and a live amount.</summary>
public sealed class GoodRow
{
    public const float Height = 72f;
    private const float IconSize = 56f;

    public readonly UiElement panel;
    public readonly UiImage image;
    public readonly UiText nameText;
    public readonly UiText amountText;

    // Rewritten only on a change, so an open panel allocates nothing per frame.
    private float shownHeld = float.NaN;
    private float shownMax = float.NaN;

    public GoodRow(UiElement parent, string name, float width)
    {
        ArgumentNullException.ThrowIfNull(parent);
        panel = parent.AddChild(new UiElement(name) { Size = new Vector2(width, Height) });
        // Centred in the line's height: (72 - 56) / 2 leaves 8 units above and below.
        image = ProgressionStyle.IconTile(panel, "Image", 0f, (Height - IconSize) / 2f, IconSize);
        nameText = ProgressionStyle.TextAt(panel, "Name", string.Empty, 20f, UiFontStyle.Regular, UiTheme.TextMuted, IconSize + 16f, 6f, width - IconSize - 16f, 28f);
        amountText = ProgressionStyle.TextAt(panel, "Amount", string.Empty, 28f, UiFontStyle.Bold, UiTheme.Text, IconSize + 16f, 32f, width - IconSize - 16f, 36f);
    }

    public void Show(string? icon, Color tint, string name)
    {
        BuildingPanelStyle.ShowIcon(image, icon, tint, name);
        nameText.Text = name;
        panel.SetActive(true);
    }

    public void ShowAmount(float held, float max)
    {
        // NaN equals nothing, so the first call after construction or Clear gets past this test,
        // even with 0.
        if (held == shownHeld && max == shownMax)
        {
            return;
        }
        shownHeld = held;
        shownMax = max;
        amountText.Text = BuildingPanelStyle.Amount(held, max);
    }

    /// <summary>A whole number without a maximum.</summary>
    public void ShowCount(float count)
    {
        if (count == shownHeld && float.IsNaN(shownMax))
        {
            return;
        }
        shownHeld = count;
        shownMax = float.NaN;
        // Rounded down, so 7.9 shows as 7.
        amountText.Text = BuildingPanelStyle.Number(MathF.Floor(count));
    }

    public void Clear()
    {
        BuildingPanelStyle.ClearIcon(image);
        nameText.Text = string.Empty;
        amountText.Text = string.Empty;
        // The text was just emptied; without this reset, the same amount shown again would be
        // skipped and the line would stay blank.
        shownHeld = float.NaN;
        shownMax = float.NaN;
        panel.SetActive(false);
    }
}
