using System.Numerics;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// The chooser over a building's panel: a darker card with a title, a close button, a scrolling list
/// and a line for an empty list. The button or a click beside the card closes only the chooser.
/// </summary>
public sealed class ChooserCard
{
    public const float Height = 820f;

    public readonly UiGroup group;
    public readonly UiImage card;
    public readonly UiScrollList scroll;

    /// <summary>Shown instead of the list when nothing in it can be chosen.</summary>
    public readonly UiText noneText;

    public ChooserCard(UiElement parent, string name, float width, string caption, UiElement content, string noneName, string noneCaption)
    {
        ArgumentNullException.ThrowIfNull(parent);
        group = parent.AddChild(new UiGroup(name));
        var veil = PanelStyle.Veil(group, "Veil", 0.45f);
        veil.Pointer.Click.Add(_ => Hide());
        card = PanelStyle.Card(group, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(width, Height));
        card.Color = new Color(0.09f, 0.1f, 0.125f, 0.98f);
        ProgressionStyle.TextAt(card, "Title", caption, 44f, UiFontStyle.Bold, UiTheme.Text, 50f, 28f, width - 200f, 60f);
        ProgressionStyle.CloseButton(card, Hide);
        scroll = card.AddChild(new UiScrollList("List"));
        scroll.Stretch(new UiPadding(50f, 116f, 50f, 36f));
        scroll.SetContent(content);
        noneText = ProgressionStyle.TextAt(card, noneName, noneCaption, 28f, UiFontStyle.Regular, UiTheme.TextMuted, 50f, 130f, width - 100f, 44f);
        noneText.SetActive(false);
        group.Hide();
    }

    public bool IsShown => group.IsShown;

    /// <summary>Shows the list from its top.</summary>
    public void Show()
    {
        group.Show();
        scroll.ScrollToTop();
    }

    public void Hide() => group.Hide();
}
