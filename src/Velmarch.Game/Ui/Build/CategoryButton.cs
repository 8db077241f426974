using System.Numerics;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>
/// A button of the category row: the category's icon, the mark shown while its list is open (the
/// second child, as every "open" marker of the row is found) and its name.
/// </summary>
public sealed class CategoryButton : UiButton
{
    public const float Width = 128f;
    public const float Height = 112f;

    public CategoryButton(int categoryId, string iconKey, string caption)
        : base("", "Category" + categoryId.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        CategoryId = categoryId;
        Size = new Vector2(Width, Height);
        Icon = AddChild(new UiImage(BuildStyle.IconTint, "Icon") { IconKey = iconKey, CornerRadius = 10f });
        Icon.Place(UiAnchor.Top, new Vector2(0f, 10f), new Vector2(60f, 60f));
        OpenMarker = AddChild(new UiImage(UiTheme.Accent, "Open") { CornerRadius = 3f });
        OpenMarker.Place(UiAnchor.Bottom, new Vector2(0f, -4f), new Vector2(Width - 28f, 6f));
        OpenMarker.SetActive(false);
        Caption = AddChild(new UiText(caption, "Caption") { FontSize = 22f, BestFit = true, MinFontSize = 12f, MaxFontSize = 22f, Color = UiTheme.Text });
        Caption.Place(UiAnchor.Top, new Vector2(0f, 74f), new Vector2(Width - 12f, 28f));
        Caption.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        Tooltip = caption;
    }

    public int CategoryId { get; }

    public UiImage Icon { get; }

    public UiImage OpenMarker { get; }

    public UiText Caption { get; }
}
