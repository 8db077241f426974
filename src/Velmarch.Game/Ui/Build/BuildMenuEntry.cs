/*
 * A button that lays out its icon, name and price at fixed places and keeps the two ids that lead
 * back to the catalogue. BuildMenu creates it, attaches the click handlers and later rewrites its
 * price, tooltip and Locked state each time the category is shown.
 */
using System.Numerics;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>One building of an open category: its icon, its name and its price.</summary>
public sealed class BuildMenuEntry : UiButton
{
    public const float Width = 330f;
    public const float Height = 104f;

    private static readonly Platform.Rendering.Color LockedIconTint = new(0.42f, 0.44f, 0.48f);
    private bool locked;

    /// <summary>
    /// The element name uses only the building id, so entries of different categories can share a
    /// name.
    /// </summary>
    public BuildMenuEntry(int categoryId, int buildingId, string iconKey, string name, string price)
        : base("", "Entry" + buildingId.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        CategoryId = categoryId;
        BuildingId = buildingId;
        Size = new Vector2(Width, Height);
        Icon = AddChild(new UiImage(BuildStyle.IconTint, "Icon") { IconKey = iconKey, CornerRadius = 10f });
        Icon.Place(UiAnchor.Left, new Vector2(12f, 0f), new Vector2(80f, 80f));
        NameText = AddChild(new UiText(name, "Name") { FontSize = 26f, Style = UiFontStyle.Bold, BestFit = true, MinFontSize = 14f, MaxFontSize = 26f, Color = UiTheme.Text });
        // The text starts 14 past the icon's right edge (12 + 80 = 92) and is 330 - 118 = 212
        // wide, ending 12 before the button's edge.
        NameText.Place(UiAnchor.TopLeft, new Vector2(106f, 12f), new Vector2(Width - 118f, 40f));
        PriceText = AddChild(new UiText(price, "Price") { FontSize = 26f, Color = UiTheme.Accent });
        PriceText.Place(UiAnchor.TopLeft, new Vector2(106f, 56f), new Vector2(Width - 118f, 36f));
    }

    public int CategoryId { get; }

    public int BuildingId { get; }

    public UiImage Icon { get; }

    public UiText NameText { get; }

    public UiText PriceText { get; }

    /// <summary>Shown dimmed while the research it needs is still locked.</summary>
    public bool Locked
    {
        get => locked;
        // Only recolours the name, price and icon; click handlers stay attached, so a locked entry
        // can still report a click. ShowList sets it for any pick the check refuses.
        set
        {
            locked = value;
            NameText.Color = value ? UiTheme.TextMuted : UiTheme.Text;
            PriceText.Color = value ? UiTheme.TextMuted : UiTheme.Accent;
            Icon.Color = value ? LockedIconTint : BuildStyle.IconTint;
        }
    }
}
