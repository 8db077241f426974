/*
 * Builds the whole menu once, in the constructor, and afterwards only switches and refreshes it.
 * The constructor walks the catalogue and fills categoryButtons, categoryPanels and entries in
 * step, one slot per category, and clicks leave through the two callbacks it is given. ShowList
 * then takes a category id, swaps the visible grid, resizes the one shared frame and recomputes
 * the lock, price and tooltip of that category's entries. Which category is open is not stored
 * here, and showing buildingsListPanel or lighting an open marker is left to the caller.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction.BuildMode;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>
/// The building menu made from the catalogue: a row of category buttons at the bottom of the screen
/// and, above it, a frame showing the open category's buildings. A category without a listed building
/// has no button and no list, but keeps its place in both lists, so a list index is a category id.
/// </summary>
public sealed class BuildMenu
{
    public const int Columns = 4;
    private const float EntryGap = 10f;
    private const float ListPadding = 20f;
    private const float ListTitleHeight = 56f;

    public readonly UiGroup categoryListPanel;
    public readonly UiGroup buildingsListPanel;
    public readonly UiImage categoryRow;
    public readonly UiImage listFrame;
    public readonly UiText listTitle;
    public readonly UiButton closeListButton;
    /// <summary>
    /// Holds null for a category without listed buildings, as categoryPanels does, so readers must
    /// check the slot; entries holds an empty list there instead.
    /// </summary>
    public readonly List<CategoryButton?> categoryButtons = new();
    public readonly List<UiGrid?> categoryPanels = new();
    /// <summary>
    /// The position in an inner list is not the building id, because unlisted buildings are
    /// skipped; take the id from the entry's BuildingId.
    /// </summary>
    public readonly List<List<BuildMenuEntry>> entries = new();

    /// <summary>
    /// openCloseCategory receives a category id, or -1 from the close button; pickBuilding receives
    /// the category id and the building's index in that category.
    /// </summary>
    public BuildMenu(UiElement root, bool isTutorial, Action<int> openCloseCategory, Action<int, int> pickBuilding)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(openCloseCategory);
        ArgumentNullException.ThrowIfNull(pickBuilding);
        var db = Database.Instance();
        categoryListPanel = root.AddChild(new UiGroup("CategoryListPanel"));
        buildingsListPanel = root.AddChild(new UiGroup("BuildingsListPanel"));

        // The visible categories are counted first because the row's card needs its width before
        // any button exists.
        var shown = 0;
        foreach (var category in db.buildingCategories)
        {
            if (CountListed(db, category, isTutorial) > 0)
            {
                shown++;
            }
        }
        // Three buttons give 3 * 128 + 2 * 12 + 2 * 12 = 432: the buttons, the gaps between them
        // and the padding at both ends. Math.Max keeps the gap count from going negative when
        // nothing is listed.
        var rowWidth = (shown * CategoryButton.Width) + (Math.Max(0, shown - 1) * BuildStyle.Gap) + (2f * BuildStyle.Gap);
        categoryRow = PanelStyle.Card(categoryListPanel, "CategoryRow", UiAnchor.Bottom, new Vector2(0f, -BuildStyle.Margin), new Vector2(rowWidth, CategoryButton.Height + (2f * BuildStyle.Gap)));
        var row = categoryRow.AddChild(new UiRow("Categories") { Spacing = BuildStyle.Gap, Padding = new UiPadding(BuildStyle.Gap) });
        row.Stretch();

        // The offset is 24 + 112 + 36 = 172, while the row's card ends 24 + 136 = 160 above the
        // bottom edge, which leaves one gap between the two. The 800 by 300 size holds only until
        // ShowList fits the frame to a category.
        listFrame = PanelStyle.Card(buildingsListPanel, "BuildingsList", UiAnchor.Bottom, new Vector2(0f, -(BuildStyle.Margin + CategoryButton.Height + (3f * BuildStyle.Gap))), new Vector2(800f, 300f));
        listTitle = PanelStyle.Label(listFrame, "Title", "", 30f, UiFontStyle.Bold);
        listTitle.Place(UiAnchor.TopLeft, new Vector2(ListPadding, 12f), new Vector2(600f, 40f));
        listTitle.Color = UiTheme.Accent;
        closeListButton = PanelStyle.Button(listFrame, "Close", "×", UiAnchor.TopRight, new Vector2(-12f, 10f), new Vector2(48f, 40f));
        closeListButton.Tooltip = db.GetLocaleText(TextIds.PanelClose);
        closeListButton.OnClick.Add(() => openCloseCategory(-1));

        for (var i = 0; i < db.buildingCategories.Count; i++)
        {
            var category = db.buildingCategories[i];
            var list = new List<BuildMenuEntry>();
            // Added before the skip below, so that entries keeps the same indexes as the other two
            // lists.
            entries.Add(list);
            if (CountListed(db, category, isTutorial) == 0)
            {
                categoryButtons.Add(null);
                categoryPanels.Add(null);
                continue;
            }
            // The click handlers need their own copy: a for loop has a single i, and a lambda
            // capturing it would see its final value, the category count.
            var id = i;
            var button = row.AddChild(new CategoryButton(i, category.image, CategoryName(db, i)));
            button.OnClick.Add(() => openCloseCategory(id));
            categoryButtons.Add(button);

            var panel = listFrame.AddChild(new UiGrid("Category" + i.ToString(CultureInfo.InvariantCulture))
            {
                CellSize = new Vector2(BuildMenuEntry.Width, BuildMenuEntry.Height),
                Columns = Columns,
                Spacing = EntryGap,
            });
            // The top padding of 56 + 8 keeps the grid below the title; ShowList adds up the same
            // paddings for the frame's height, so change both together.
            panel.Stretch(new UiPadding(ListPadding, ListTitleHeight + 8f, ListPadding, ListPadding));
            for (var k = 0; k < category.building.Count; k++)
            {
                var building = category.building[k];
                if (!db.IsBuildingListed(building, isTutorial))
                {
                    continue;
                }
                // Copied for the same reason as id. It also counts the skipped buildings, so it
                // stays the index in the catalogue.
                var buildingId = k;
                var entry = panel.AddChild(new BuildMenuEntry(i, k, building.image, db.GetLocaleText(building.nameId), MoneyFormat.Format(building.price)));
                entry.OnClick.Add(() => pickBuilding(id, buildingId));
                // Name and tooltip are read when the handler runs, so the details show what
                // ShowList last wrote.
                UIButtonClicks.Attach(entry, () => LongPressDetails.Show(entry, entry.NameText.Text, entry.Tooltip ?? ""));
                list.Add(entry);
            }
            panel.SetActive(false);
            categoryPanels.Add(panel);
        }
        buildingsListPanel.Hide();
    }

    /// <summary>Number of buildings of a category the menu lists: tutorial ones in the tutorial, else those of this content version.</summary>
    public static int CountListed(Database db, BuildingCategory category, bool isTutorial)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(category);
        var count = 0;
        // Uses the same test as the constructor's entry loop, so a category counted above zero
        // gets at least one entry.
        foreach (var building in category.building)
        {
            if (db.IsBuildingListed(building, isTutorial))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>A category's name in the player's language; the catalogue's label where no text exists for it.</summary>
    public static string CategoryName(Database db, int categoryId)
    {
        ArgumentNullException.ThrowIfNull(db);
        // An id past the reserved range of texts is never looked up, which would return some
        // unrelated text; it falls back to the catalogue name, as an empty text does.
        var text = TextIds.BuildCategoryFirst + categoryId <= TextIds.BuildCategoryLast ? db.GetLocaleText(TextIds.BuildCategoryFirst + categoryId) : "";
        return text.Length > 0 ? text : db.buildingCategories[categoryId].name;
    }

    /// <summary>Shows one category's list (hiding the others), sizing the frame to it and refreshing its entries.</summary>
    public void ShowList(int categoryId)
    {
        // Runs before the range check, so an id such as -1 still hides every grid.
        for (var i = 0; i < categoryPanels.Count; i++)
        {
            categoryPanels[i]?.SetActive(i == categoryId);
        }
        if (categoryId < 0 || categoryId >= categoryPanels.Count || categoryPanels[categoryId] is null)
        {
            return;
        }
        var db = Database.Instance();
        var list = entries[categoryId];
        var columns = Math.Clamp(list.Count, 1, Columns);
        // Rounds up: 4 entries give 7 / 4 = 1 row, 5 give 8 / 4 = 2.
        var rows = (list.Count + Columns - 1) / Columns;
        // Five entries fill 4 columns and 2 rows: 40 + 4 * 330 + 3 * 10 = 1390 wide and 56 + 8 +
        // 20 + 2 * 104 + 10 = 302 high. A single entry needs only 370, so the minimum of 420
        // applies.
        var width = (2f * ListPadding) + (columns * BuildMenuEntry.Width) + ((columns - 1) * EntryGap);
        var height = ListTitleHeight + 8f + ListPadding + (rows * BuildMenuEntry.Height) + (Math.Max(0, rows - 1) * EntryGap);
        listFrame.Size = new Vector2(MathF.Max(width, 420f), height);
        listTitle.Text = CategoryName(db, categoryId);
        foreach (var entry in list)
        {
            // The same check a click on the entry runs: what locks it is what the tooltip and the click say.
            var building = db.GetBuilding(entry.CategoryId, entry.BuildingId);
            var check = BuildModeController.CheckPick(entry.CategoryId, entry.BuildingId);
            entry.Locked = !check.Allowed;
            // Replaces the catalogue price set at construction with the cost the check reports.
            entry.PriceText.Text = MoneyFormat.Format(check.Cost);
            entry.Tooltip = BuildTooltip.Text(building, BuildingNeeds.NeedsPower(building), check);
        }
    }

    /// <summary>Hides the "open" mark of every category button.</summary>
    public void HideOpenMarkers()
    {
        foreach (var button in categoryButtons)
        {
            button?.OpenMarker.SetActive(false);
        }
    }
}
