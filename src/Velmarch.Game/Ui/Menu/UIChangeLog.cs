/*
 * Pages through the releases of a change log and shows a road map on a second tab, within one
 * panel that the constructor builds and leaves hidden. OpenChangeLog takes the release count,
 * starts at the last entry and shows the panel. Next and Previous then move a page number that
 * counts from one, refresh the counter and pass the index counting from zero to ShowEntry. The
 * road map texts are filled once during construction, while the release texts are filled on each
 * page change.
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
/// The menu's change log: one release per page, the newest first, paged with Previous and Next and a
/// "page/pages" counter; a second tab shows the road map.
/// </summary>
public sealed class UIChangeLog
{
    /// <summary>
    /// Height reserved for each change. The change blocks are sized as this value times the number
    /// of changes, so three changes take 150 units.
    /// </summary>
    public const float ChangeLineHeight = 50f;

    // Texts start below the heading and the tabs.
    private const float TopOffset = 210f;

    public ChangeLog changeLog;
    public readonly UiGroup panel;
    /// <summary>
    /// Paired with pages by position: the tab at index i controls the page at index i. The
    /// constructor must therefore add tabs and pages in the same order.
    /// </summary>
    public readonly List<UiButton> categories = new();
    public readonly List<UiGroup> pages = new();
    public readonly UiText titleChangeLog;
    public readonly UiText bodyChangeLog;
    public readonly UiText changesChangeLog;
    public readonly UiText pagesChangeLog;
    public readonly UiButton previousButton;
    public readonly UiButton nextButton;
    public readonly UiButton closeButton;
    public readonly UiText roadMapTitle;
    public readonly UiText roadMapBodyStart;
    public readonly UiText roadMapChanges;
    public readonly UiText roadMapBodyEnd;
    /// <summary>
    /// Counts from one while the log has entries, and is 0 when it has none. Subtract one to get an
    /// index into the releases.
    /// </summary>
    public int currentPage;
    /// <summary>
    /// Taken from the log when the panel opens, and used as the upper limit for Next until it is
    /// opened again.
    /// </summary>
    public int countPages;

    public UIChangeLog(UiElement parent, ChangeLog changeLog, Database db)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(db);
        this.changeLog = changeLog ?? new ChangeLog();
        panel = parent.AddChild(new UiGroup("ChangeLogPanel"));
        panel.Stretch();
        var card = PanelStyle.Page(panel, 0.85f, new Vector2(1100f, 860f), db.GetLocaleText(TextIds.MenuChangeLog), 30f, 1000f);

        AddTab(card, 0, db.GetLocaleText(TextIds.ChangeLogReleaseTab));
        AddTab(card, 1, db.GetLocaleText(TextIds.ChangeLogRoadMapTab));

        var notes = Page(card, "ReleaseNotes");
        titleChangeLog = Text(notes, "EntryTitle", 40f, UiFontStyle.Bold, UiTheme.Text, 0f, 60f);
        bodyChangeLog = Text(notes, "EntryBody", 28f, UiFontStyle.Regular, UiTheme.TextMuted, 70f, 50f);
        changesChangeLog = Text(notes, "EntryChanges", 28f, UiFontStyle.Regular, UiTheme.Text, 130f, ChangeLineHeight);
        pagesChangeLog = PanelStyle.Label(notes, "Pages", "0/0", 30f, UiFontStyle.Bold);
        pagesChangeLog.Place(UiAnchor.Bottom, new Vector2(0f, -40f), new Vector2(200f, 60f));
        pagesChangeLog.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        previousButton = PanelStyle.Button(notes, "Previous", db.GetLocaleText(TextIds.ChangeLogPrevious), UiAnchor.Bottom, new Vector2(-230f, -40f), new Vector2(240f, 70f));
        previousButton.OnClick.Add(Previous);
        nextButton = PanelStyle.Button(notes, "Next", db.GetLocaleText(TextIds.ChangeLogNext), UiAnchor.Bottom, new Vector2(230f, -40f), new Vector2(240f, 70f));
        nextButton.OnClick.Add(Next);

        var road = Page(card, "RoadMap");
        roadMapTitle = Text(road, "RoadMapTitle", 40f, UiFontStyle.Bold, UiTheme.Text, 0f, 60f);
        roadMapBodyStart = Text(road, "RoadMapStart", 28f, UiFontStyle.Regular, UiTheme.TextMuted, 70f, 80f);
        roadMapChanges = Text(road, "RoadMapChanges", 28f, UiFontStyle.Regular, UiTheme.Text, 160f, ChangeLineHeight);
        roadMapBodyEnd = Text(road, "RoadMapEnd", 28f, UiFontStyle.Regular, UiTheme.TextMuted, 420f, 80f);

        closeButton = PanelStyle.Button(card, "Close", db.GetLocaleText(TextIds.PanelCloseCaption), UiAnchor.TopRight, new Vector2(-30f, 30f), new Vector2(180f, 64f));
        closeButton.Tooltip = "Esc";
        FillRoadMap();
        // Runs after both tabs and both pages have been added, because ChangeCategory reads the
        // two lists side by side.
        ChangeCategory(0);
        panel.SetActive(false);
    }

    /// <summary>Opens on the newest release.</summary>
    public void OpenChangeLog()
    {
        countPages = changeLog.changeLogs.Count;
        // The newest release is last in the list. With five releases this gives page 5, the
        // counter "5/5" and entry index 4. With none it gives page 0, and ShowEntry ignores the
        // resulting index of -1.
        currentPage = countPages;
        ChangeCategory(0);
        UpdatePageText();
        ShowEntry(currentPage - 1);
        Utilities.EnablePanel(panel);
    }

    /// <summary>
    /// Moves towards newer releases and stops at the last page. In an empty log the limit of 0
    /// keeps the page at 0.
    /// </summary>
    public void Next()
    {
        currentPage = Math.Min(currentPage + 1, countPages);
        UpdatePageText();
        ShowEntry(currentPage - 1);
    }

    /// <summary>
    /// Moves towards older releases and stops at page 1, the oldest.
    /// </summary>
    public void Previous()
    {
        // An empty log stays at "0/0" rather than claiming a page 1 of 0.
        currentPage = countPages == 0 ? 0 : Math.Max(currentPage - 1, 1);
        UpdatePageText();
        ShowEntry(currentPage - 1);
    }

    /// <summary>Shows release <paramref name="p"/> (0 = the oldest); nothing for a page that does not exist.</summary>
    public void ShowEntry(int p)
    {
        // Leaving early keeps the texts already on display. Previous and Next rely on this when
        // the log is empty.
        if (p < 0 || p >= changeLog.changeLogs.Count)
        {
            return;
        }
        var entry = changeLog.changeLogs[p];
        titleChangeLog.Text = entry.title;
        bodyChangeLog.SetActive(entry.body.Length > 0);
        bodyChangeLog.Text = entry.body;
        changesChangeLog.Text = string.Join("\n", entry.changes);
        // The height has to follow the entry, since each release can have a different number of
        // changes. Only the height is replaced; the width set at construction stays.
        changesChangeLog.Size = new Vector2(changesChangeLog.Size.X, ChangeLineHeight * entry.changes.Count);
        // Without a body line the changes move up into its place.
        changesChangeLog.AnchoredPosition = new Vector2(changesChangeLog.AnchoredPosition.X, TopOffset + (entry.body.Length > 0 ? 130f : 70f));
    }

    /// <summary>Tab j active with its page; every other tab inactive and hidden.</summary>
    public void ChangeCategory(int j)
    {
        // An index that matches no tab leaves all pages hidden and all tabs in the inactive
        // colour.
        for (var i = 0; i < categories.Count; i++)
        {
            var active = i == j;
            categories[i].Color = active ? UiTheme.Accent : UiTheme.Button;
            if (categories[i].Label is { } label)
            {
                // The accent background gets dark text and the normal button background white
                // text.
                label.Color = active ? new Color(0.1f, 0.07f, 0.03f) : Color.White;
            }
            pages[i].SetActive(active);
        }
    }

    public void Close() => Utilities.DisablePanel(panel);

    private void UpdatePageText() =>
        pagesChangeLog.Text = currentPage.ToString(CultureInfo.InvariantCulture) + "/" + countPages.ToString(CultureInfo.InvariantCulture);

    private void FillRoadMap()
    {
        var road = changeLog.roadMap;
        roadMapTitle.Text = road.title;
        roadMapBodyStart.Text = road.bodyStart;
        roadMapChanges.Text = string.Join("\n", road.changes);
        roadMapChanges.Size = new Vector2(roadMapChanges.Size.X, ChangeLineHeight * road.changes.Count);
        roadMapBodyEnd.Text = road.bodyEnd;
        // Placed below the change block, whose height depends on its number of lines, which
        // replaces the position given at construction. With four changes the position is 210 + 160
        // + 200 + 20 = 590.
        roadMapBodyEnd.AnchoredPosition = new Vector2(roadMapBodyEnd.AnchoredPosition.X, TopOffset + 160f + (ChangeLineHeight * road.changes.Count) + 20f);
    }

    private void AddTab(UiElement card, int index, string caption)
    {
        // Tabs are spaced 320 apart around the centre: index 0 lands at -160 and index 1 at 160.
        // At a width of 300 that leaves a gap of 20.
        var tab = PanelStyle.Button(card, "Tab" + index.ToString(CultureInfo.InvariantCulture), caption, UiAnchor.Top, new Vector2((index * 320f) - 160f, 120f), new Vector2(300f, 64f));
        // The index is a parameter, so each handler captures its own value.
        tab.OnClick.Add(() => ChangeCategory(index));
        categories.Add(tab);
    }

    private UiGroup Page(UiElement card, string name)
    {
        var page = card.AddChild(new UiGroup(name));
        page.Stretch();
        pages.Add(page);
        return page;
    }

    /// <summary>
    /// The y value is measured from TopOffset, not from the top of the page: 70 becomes 280. Code
    /// that moves a text later has to add TopOffset itself, as ShowEntry and FillRoadMap do.
    /// </summary>
    private static UiText Text(UiElement page, string name, float size, UiFontStyle style, Color color, float y, float height)
    {
        var text = PanelStyle.Label(page, name, "", size, style);
        text.Place(UiAnchor.Top, new Vector2(0f, TopOffset + y), new Vector2(960f, height));
        text.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Top);
        text.Wrap = true;
        text.Color = color;
        return text;
    }
}
