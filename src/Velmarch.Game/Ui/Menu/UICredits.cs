/*
 * Shows the team, a list of libraries on the left and the licence text of the chosen one on the
 * right. The constructor builds the panel hidden, with one button per library in the order of the
 * credits list, so a button and its library share an index. Clicking a button calls ShowLicence,
 * which marks the entry, swaps the text and resizes it for the scroll list. Open shows the first
 * licence if none has been shown yet, and otherwise returns to the last one chosen.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Content;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Menu;

/// <summary>
/// The credits: who made the game, then every library and font it ships with its licence; choosing
/// one on the left shows its full licence text, as shipped in the content folder, on the right.
/// </summary>
public sealed class UICredits
{
    // A warm dark tone, so the muted and accent lines on the chosen entry stay readable.
    private static readonly Color SelectedColor = new(0.34f, 0.25f, 0.13f, 0.98f);

    public readonly UiGroup panel;
    public readonly UiText teamText;
    public readonly List<UiButton> libraryButtons = new();
    public readonly UiScrollList licenceScroll;
    public readonly UiText licenceText;
    public readonly UiButton closeButton;
    /// <summary>
    /// Index of the licence on display, or -1 while none has been shown; Open uses the negative
    /// value to recognise its first run.
    /// </summary>
    public int shownLibrary = -1;

    private readonly Credits credits;

    public UICredits(UiElement parent, Credits credits, Database db)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(db);
        this.credits = credits ?? new Credits();
        panel = parent.AddChild(new UiGroup("CreditsPanel"));
        panel.Stretch();
        var card = PanelStyle.Page(panel, 0.85f, new Vector2(1500f, 880f), db.GetLocaleText(TextIds.MenuCredits), 30f, 1400f);
        teamText = PanelStyle.Label(card, "Team", db.GetLocaleText(TextIds.CreditsTeam), 34f);
        teamText.Place(UiAnchor.Top, new Vector2(0f, 110f), new Vector2(1400f, 50f));
        teamText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        var librariesHeading = PanelStyle.Label(card, "LibrariesTitle", db.GetLocaleText(TextIds.CreditsLibraries), 30f, UiFontStyle.Bold);
        librariesHeading.Place(UiAnchor.TopLeft, new Vector2(50f, 190f), new Vector2(520f, 44f));
        librariesHeading.Color = UiTheme.TextMuted;

        // Loops over the field and not the parameter, since the parameter may be null and the
        // field then holds an empty-handed default instance.
        for (var i = 0; i < this.credits.libraries.Count; i++)
        {
            var library = this.credits.libraries[i];
            var button = card.AddChild(new UiButton("", "Library" + i.ToString(CultureInfo.InvariantCulture)));
            // Entries are 112 high and placed every 124, leaving a gap of 12: the first starts at
            // 244 and the fourth at 616. They sit directly on the card and do not scroll, so each
            // added library takes more of its height.
            button.Place(UiAnchor.TopLeft, new Vector2(50f, 244f + (i * 124f)), new Vector2(520f, 112f));
            var name = button.AddChild(new UiText(library.name, "Name") { FontSize = 26f, Style = UiFontStyle.Bold, Color = UiTheme.Text, BestFit = true, MinFontSize = 14f, MaxFontSize = 26f });
            name.Place(UiAnchor.TopLeft, new Vector2(18f, 10f), new Vector2(484f, 34f));
            // A negative text id marks a library without a description; its line stays empty and
            // no locale text is looked up.
            var use = button.AddChild(new UiText(library.useTextId >= 0 ? db.GetLocaleText(library.useTextId) : "", "Use") { FontSize = 20f, Color = UiTheme.TextMuted, BestFit = true, MinFontSize = 12f, MaxFontSize = 20f });
            use.Place(UiAnchor.TopLeft, new Vector2(18f, 44f), new Vector2(484f, 28f));
            var licence = button.AddChild(new UiText(string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.CreditsLicence), library.licence), "Licence") { FontSize = 20f, Color = UiTheme.Accent, BestFit = true, MinFontSize = 12f, MaxFontSize = 20f });
            licence.Place(UiAnchor.TopLeft, new Vector2(18f, 74f), new Vector2(484f, 28f));
            // The handler needs its own copy, because a for loop shares one variable between all
            // its closures. Capturing i would make each button pass the final count, which
            // ShowLicence rejects as out of range.
            var index = i;
            button.OnClick.Add(() => ShowLicence(index));
            libraryButtons.Add(button);
        }

        var frame = card.AddChild(new UiImage(new Color(0f, 0f, 0f, 0.25f), "LicenceFrame") { CornerRadius = 12f });
        frame.Place(UiAnchor.TopLeft, new Vector2(600f, 190f), new Vector2(850f, 560f));
        licenceScroll = frame.AddChild(new UiScrollList("LicenceScroll"));
        licenceScroll.Stretch(new UiPadding(18f, 14f));
        licenceText = licenceScroll.Content.AddChild(new UiText("", "LicenceText") { FontSize = 20f, Color = UiTheme.Text, Wrap = true });
        licenceText.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Top);

        var thanks = PanelStyle.Label(card, "Thanks", db.GetLocaleText(TextIds.CreditsThanks), 28f);
        thanks.Place(UiAnchor.BottomLeft, new Vector2(50f, -40f), new Vector2(900f, 60f));
        thanks.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        thanks.Color = UiTheme.TextMuted;
        closeButton = PanelStyle.Button(card, "Close", db.GetLocaleText(TextIds.PanelCloseCaption), UiAnchor.BottomRight, new Vector2(-30f, -30f), new Vector2(200f, 70f));
        closeButton.Tooltip = "Esc";
        panel.SetActive(false);
    }

    /// <summary>Shows the panel; the first time, with the first licence (laid out only now, not at menu start).</summary>
    public void Open()
    {
        if (shownLibrary < 0)
        {
            // With no libraries this returns at once and the index stays -1; the panel still
            // opens, with an empty licence area.
            ShowLicence(0);
        }
        Utilities.EnablePanel(panel);
    }

    /// <summary>Shows the full licence of library i and highlights its entry.</summary>
    public void ShowLicence(int i)
    {
        // An index out of range leaves the current text and highlight as they are.
        if (i < 0 || i >= credits.libraries.Count)
        {
            return;
        }
        shownLibrary = i;
        for (var k = 0; k < libraryButtons.Count; k++)
        {
            libraryButtons[k].Color = k == i ? SelectedColor : UiTheme.Button;
        }
        // Windows line ends become plain line feeds, so no carriage returns reach the text layout.
        licenceText.Text = credits.libraries[i].licenceText.Replace("\r\n", "\n", StringComparison.Ordinal);
        // The column gives the text the list's width; its height follows the wrapped lines.
        licenceText.Size = new Vector2(licenceText.Size.X, 20f);
        // Read after the new text is set, because the height below is worked out from the lines of
        // this licence.
        var layout = licenceText.Layout;
        // One line is added as space at the end: 10 lines of height 24 give 11 × 24 = 264. The
        // minimum of 40 covers very short or empty texts.
        licenceText.Size = new Vector2(licenceText.Size.X, MathF.Max(40f, (layout.Lines.Count + 1) * layout.LineHeight));
        // Otherwise a new licence could open partway down, at the scroll position of the one
        // before.
        licenceScroll.ScrollToTop();
    }
}
