/*
 * Builds one menu button with its labels created up front, then switches between a saved look and
 * an empty look by turning those labels on and off. The constructor ends in the empty look;
 * ShowSaved writes the values of a save into the labels and shows them, and ShowEmpty hides them
 * again. Both methods set the active state of the same seven widgets, so they can be called
 * repeatedly and in either order. The visibility of the empty label doubles as the record of which
 * look is on.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Menu;

/// <summary>
/// One slot button of the menu: the slot's name, and for a saved slot the save date, the time played and
/// a sandbox badge; an empty slot says so instead.
/// </summary>
public sealed class SlotButton
{
    public static readonly Vector2 Size = new(1000f, 104f);

    /// <summary>
    /// The button is made before the labels, because the Text helper attaches each label to it.
    /// </summary>
    public SlotButton(UiElement parent, string name, int slot, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var db = Database.Instance();
        Slot = slot;
        button = PanelStyle.Button(parent, name, "", UiAnchor.Top, position, Size);
        // The slot index counts from zero but the player sees it from one: slot 0 is passed to the
        // locale text as 1.
        slotText = Text("Slot", string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.MenuSlot), slot + 1), 34f, UiFontStyle.Bold, new Vector2(28f, 0f), new Vector2(200f, 104f));
        savedLabel = Text("SavedLabel", db.GetLocaleText(TextIds.MenuSavedLabel), 22f, UiFontStyle.Regular, new Vector2(250f, 12f), new Vector2(300f, 30f));
        savedLabel.Color = UiTheme.TextMuted;
        dateText = Text("Date", "", 30f, UiFontStyle.Regular, new Vector2(250f, 44f), new Vector2(320f, 44f));
        playedLabel = Text("PlayedLabel", db.GetLocaleText(TextIds.MenuPlayedLabel), 22f, UiFontStyle.Regular, new Vector2(600f, 12f), new Vector2(200f, 30f));
        playedLabel.Color = UiTheme.TextMuted;
        playTimeText = Text("PlayTime", "", 30f, UiFontStyle.Regular, new Vector2(600f, 44f), new Vector2(200f, 44f));
        seedText = Text("Seed", "", 22f, UiFontStyle.Regular, new Vector2(420f, 12f), new Vector2(170f, 30f));
        seedText.Color = UiTheme.TextMuted;
        emptyLabel = Text("Empty", db.GetLocaleText(TextIds.MenuEmptySlot), 30f, UiFontStyle.Regular, new Vector2(250f, 0f), new Vector2(500f, 104f));
        emptyLabel.Color = UiTheme.TextMuted;
        sandboxBadge = button.AddChild(new UiImage(UiTheme.Accent, "Sandbox") { CornerRadius = 10f });
        sandboxBadge.Place(UiAnchor.Right, new Vector2(-24f, 0f), new Vector2(170f, 48f));
        var badgeText = sandboxBadge.AddChild(new UiText(db.GetLocaleText(TextIds.MenuSandbox), "Text") { FontSize = 24f, Style = UiFontStyle.Bold, Color = new Color(0.1f, 0.07f, 0.03f), BestFit = true, MinFontSize = 12f, MaxFontSize = 24f });
        badgeText.Stretch(new UiPadding(8f, 4f));
        badgeText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        ShowEmpty();
    }

    public int Slot { get; }

    public UiButton button;
    public UiText slotText;
    public UiText dateText;
    public UiText seedText;
    public UiText playTimeText;
    public UiText savedLabel;
    public UiText playedLabel;
    public UiText emptyLabel;
    public UiImage sandboxBadge;

    /// <summary>The slot holds a world: its date, time played and mode.</summary>
    public void ShowSaved(MainGameSaves entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        dateText.Text = entry.dateSaved;
        // A negative seed means there is none to show, so the text is cleared and hidden. Seed 0
        // counts as a real seed and is shown.
        seedText.Text = entry.seed < 0 ? "" : string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(TextIds.SeedShown), entry.seed);
        seedText.SetActive(entry.seed >= 0);
        playTimeText.Text = SlotIndex.FormatPlayTime(entry.timePlayed);
        dateText.SetActive(true);
        playTimeText.SetActive(true);
        savedLabel.SetActive(true);
        playedLabel.SetActive(true);
        emptyLabel.SetActive(false);
        sandboxBadge.SetActive(entry.isSandbox);
    }

    /// <summary>
    /// Only visibility changes here. The old date, seed and play time stay in the hidden labels
    /// until ShowSaved overwrites them.
    /// </summary>
    public void ShowEmpty()
    {
        dateText.SetActive(false);
        seedText.SetActive(false);
        playTimeText.SetActive(false);
        savedLabel.SetActive(false);
        playedLabel.SetActive(false);
        emptyLabel.SetActive(true);
        sandboxBadge.SetActive(false);
    }

    /// <summary>
    /// Derived from the empty label instead of a separate flag, so a new look must keep that label
    /// in step or this answer goes wrong.
    /// </summary>
    public bool IsShowingSaved => emptyLabel is { ActiveSelf: false };

    /// <summary>
    /// The requested size is also the upper limit for best fit, so long text may shrink to 14 but
    /// does not grow beyond the size asked for.
    /// </summary>
    private UiText Text(string name, string text, float size, UiFontStyle style, Vector2 position, Vector2 area)
    {
        var label = PanelStyle.Label(button, name, text, size, style);
        label.Place(UiAnchor.TopLeft, position, area);
        label.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        label.BestFit = true;
        label.MinFontSize = 14f;
        label.MaxFontSize = size;
        return label;
    }
}
