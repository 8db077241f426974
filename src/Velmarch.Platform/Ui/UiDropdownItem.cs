/*
 * Builds a see-through button captioned with its option's text, which hands its index to the popup
 * when clicked and counts as selected while the dropdown's value equals that index.
 */
using System.Globalization;

namespace Velmarch.Platform.Ui;

/// <summary>One option row of an open dropdown.</summary>
public sealed class UiDropdownItem : UiButton
{
    private readonly UiDropdownPopup popup;

    internal UiDropdownItem(UiDropdownPopup popup, int index, string text, float fontSize)
        : base(text, "Option" + index.ToString(CultureInfo.InvariantCulture))
    {
        this.popup = popup;
        Index = index;
        Color = Rendering.Color.Clear;
        CornerRadius = 6f;
        // An empty option text leaves the button without a caption, so there is nothing to style.
        if (Label is not null)
        {
            Label.HorizontalAlign = UiHorizontalAlignment.Left;
            Label.MaxFontSize = fontSize;
            Label.FontSize = fontSize;
            Label.Stretch(new UiPadding(44f, 4f, 12f, 4f));
        }
    }

    public int Index { get; }

    public bool IsSelected => popup.Owner.Value == Index;

    protected internal override void OnPointerClick(UiPointerEvent e)
    {
        base.OnPointerClick(e);
        popup.Pick(Index);
    }
}
