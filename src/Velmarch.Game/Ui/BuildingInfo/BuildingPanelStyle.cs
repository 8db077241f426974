using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>What the building panels share: good icons, amount texts and the arrow between inputs and outputs.</summary>
public static class BuildingPanelStyle
{
    /// <summary>The text of an amount: whole numbers plain, fluids with one decimal when they have one.</summary>
    public static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>"held/maximum", as every live row reads.</summary>
    public static string Amount(float held, float max) => string.Concat(Number(held), "/", Number(max));

    /// <summary>Shows an item's icon, with its name as the tooltip.</summary>
    public static void ShowItem(UiImage icon, int itemId)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var db = Database.Instance();
        if (itemId < 0 || itemId >= db.item.Count)
        {
            ClearIcon(icon);
            return;
        }
        var item = db.item[itemId];
        ShowIcon(icon, item.image, ProgressionStyle.IconTone, db.GetLocaleText(item.nameId));
    }

    /// <summary>Shows the catalogue's fluid icon in the fluid's colour, with its name as the tooltip.</summary>
    public static void ShowFluid(UiImage icon, int fluidId)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var db = Database.Instance();
        if (fluidId < 0 || fluidId >= db.fluid.Count)
        {
            ClearIcon(icon);
            return;
        }
        var fluid = db.fluid[fluidId];
        ShowIcon(icon, db.GetFluidImage(), fluid.color, db.GetLocaleText(fluid.nameId));
    }

    public static void ShowIcon(UiImage icon, string? key, Color tint, string? tooltip)
    {
        ArgumentNullException.ThrowIfNull(icon);
        icon.IconKey = string.IsNullOrEmpty(key) ? null : key;
        icon.Color = tint;
        icon.Tooltip = tooltip;
        // A tooltip needs the pointer; a bare tile lets it through to what it sits on.
        icon.BlocksPointer = !string.IsNullOrEmpty(tooltip);
        icon.SetActive(true);
    }

    /// <summary>No picture, white, hidden: the state of a row that shows nothing.</summary>
    public static void ClearIcon(UiImage icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        icon.IconKey = null;
        icon.Color = Color.White;
        icon.Tooltip = null;
        icon.BlocksPointer = false;
        icon.SetActive(false);
    }

    /// <summary>A centred text at (x, y) from the parent's top-left.</summary>
    public static UiText CentredText(UiElement parent, string name, float size, UiFontStyle style, Color color, float x, float y, float width, float height)
    {
        var text = ProgressionStyle.TextAt(parent, name, string.Empty, size, style, color, x, y, width, height);
        text.HorizontalAlign = UiHorizontalAlignment.Center;
        return text;
    }

    /// <summary>A right-pointing arrow drawn from three bars, centred on (x, y): inputs on its left become outputs on its right.</summary>
    public static UiElement Arrow(UiElement parent, string name, float x, float y, float length, Color color)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var arrow = parent.AddChild(new UiElement(name));
        arrow.Place(UiAnchor.TopLeft, new Vector2(x - (length / 2f), y - 20f), new Vector2(length, 40f));
        var shaft = arrow.AddChild(new UiImage(color, "Shaft") { CornerRadius = 3f, BlocksPointer = false });
        shaft.Place(UiAnchor.Left, Vector2.Zero, new Vector2(length - 6f, 7f));
        var head = length * 0.36f;
        // Both halves of the head turn about the arrow's tip.
        foreach (var (part, angle) in new[] { ("HeadUp", 40f), ("HeadDown", -40f) })
        {
            var bar = arrow.AddChild(new UiImage(color, part) { CornerRadius = 3f, BlocksPointer = false, Rotation = angle });
            bar.Place(UiAnchor.Right, Vector2.Zero, new Vector2(head, 7f));
        }
        return arrow;
    }
}
