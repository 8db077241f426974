/*
 * Builds one row per option when constructed, so options added later do not appear in a list that
 * is already open. PlaceBelow then sizes and positions the panel against the dropdown's box. A
 * picked row goes through Pick to the owner, which closes the list before changing its value.
 */
using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>
/// The open list of a dropdown, living in the system's overlay layer: a screen-wide catcher that
/// closes the list on a press outside it, holding the list panel with one item per option.
/// </summary>
public sealed class UiDropdownPopup : UiElement
{
    internal UiDropdownPopup(UiDropdown owner)
        : base("DropdownPopup")
    {
        Owner = owner;
        BlocksPointer = true;
        Stretch();
        Panel = AddChild(new UiDropdownList());
        List = Panel.AddChild(new UiScrollList("Options") { ScrollbarWidth = 8f });
        List.Stretch(new UiPadding(6f));
        List.BlocksPointer = false;
        var column = List.ContentColumn!;
        column.Spacing = 2f;
        for (var i = 0; i < owner.Options.Count; i++)
        {
            var item = column.AddChild(new UiDropdownItem(this, i, owner.Options[i], owner.FontSize));
            item.Size = new Vector2(0f, owner.ItemHeight);
        }
    }

    public UiDropdown Owner { get; }

    public UiDropdownList Panel { get; }

    public UiScrollList List { get; }

    protected internal override bool HandlesPointer => true;

    protected internal override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        Owner.Hide();
    }

    internal void PlaceBelow(UiRect anchor, UiRect screen)
    {
        var visible = Math.Clamp(Owner.Options.Count, 1, Math.Max(1, Owner.MaxVisibleItems));
        // Rows, the 2-unit gaps between them and the list's 6-unit inset at top and bottom: 7 rows
        // of 52 give 364 + 12 + 12 = 388.
        var height = (visible * Owner.ItemHeight) + ((visible - 1) * 2f) + 12f;
        var y = anchor.Bottom + 4f;
        // Flips above the box only when the whole panel fits there.
        if (y + height > screen.Bottom && anchor.Y - 4f - height >= screen.Y)
        {
            y = anchor.Y - 4f - height;
        }
        // If the panel is taller than the screen, its top edge stays visible and the bottom
        // overflows.
        y = MathF.Max(screen.Y, MathF.Min(y, screen.Bottom - height));
        Panel.Place(UiAnchor.TopLeft, new Vector2(anchor.X - screen.X, y - screen.Y), new Vector2(anchor.Width, height));
    }

    internal void Pick(int index) => Owner.Choose(index);
}
