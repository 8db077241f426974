/*
 * Builds one selectable tile for a catalogue item, with the item's id kept both in a field and in
 * the button's UserData, so code holding only the button can tell which item it stands for. An
 * item that is not for sale still gets a tile, but without icon or name. The price text is created
 * empty and is left for the owner to fill.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>One item in the buyer's item chooser: its icon, name and price.</summary>
public sealed class BuyerItemEntry
{
    public const float Width = 300f;
    public const float Height = 112f;

    public readonly UiButton root;
    public readonly UiImage image;
    public readonly UiText nameText;
    public readonly UiText priceText;
    public readonly int itemId;

    public BuyerItemEntry(UiElement parent, int itemId)
    {
        ArgumentNullException.ThrowIfNull(parent);
        this.itemId = itemId;
        root = parent.AddChild(new UiButton(string.Empty, "Item" + itemId.ToString(CultureInfo.InvariantCulture)) { CornerRadius = 14f });
        root.Size = new Vector2(Width, Height);
        root.UserData = itemId;
        image = ProgressionStyle.IconTile(root, "Image", 14f, 14f, 84f);
        nameText = ProgressionStyle.TextAt(root, "Name", string.Empty, 24f, UiFontStyle.Bold, UiTheme.Text, 112f, 18f, Width - 124f, 36f);
        nameText.MinFontSize = 14f;
        priceText = ProgressionStyle.TextAt(root, "Price", string.Empty, 22f, UiFontStyle.Regular, UiTheme.Accent, 112f, 58f, Width - 124f, 32f);
        var db = Database.Instance();
        // Indexes the catalogue directly, so the id must be a valid position in the item list or
        // the constructor throws.
        var item = db.item[itemId];
        if (item.itemForSale)
        {
            BuildingPanelStyle.ShowItem(image, itemId);
            nameText.Text = db.GetLocaleText(item.nameId);
        }
    }

    public bool IsShown => root.ActiveSelf;
}
