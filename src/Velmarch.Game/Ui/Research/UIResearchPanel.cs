/*
 * Lets the player look through the research catalogue and buy from it. Awake builds the widget
 * tree once and hides it; the cards are made on the first opening, and RefreshList later recolours
 * and reorders those same cards. StateOf derives a card's state from the isUnlocked flags of the
 * catalogue, so those flags, not the widgets, decide what is bought. A click on a card leads to
 * OpenResearchDetailPanel, which records detailResearchId and refills one shared detail view, and
 * from there Buy goes through BuyResearch to the command history. Update follows the balance while
 * that view is open and handles the keys.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Game.Ui.Money;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;
using ResearchRecord = Velmarch.Game.Core.Catalogue.Research;

namespace Velmarch.Game.Ui.Research;

/// <summary>
/// The research screen: a card per research of the catalogue, coloured and ordered by state (available,
/// then locked, then bought), a detail view with price, prerequisites and what the research unlocks,
/// and the purchase. T opens and closes it, Esc closes the detail view and then the panel.
/// </summary>
public sealed class UIResearchPanel : Component
{
    /// <summary>The default key of the panel; the player may bind another (<see cref="KeyActions.Research"/>).</summary>
    public const Key ShortcutKey = Key.T;


    /// <summary>The detail view always has room for this many prerequisites, more when the catalogue needs them.</summary>
    public const int MinPrerequisiteSlots = 3;

    public const int GridColumns = 4;

    /// <summary>
    /// Parent of the whole screen, detail view included, so removing it in OnDestroy takes
    /// everything down in one step.
    /// </summary>
    public UiElement layer = null!;
    public UiGroup panel = null!;
    public UiScrollList scrollList = null!;

    /// <summary>The list that holds one entry per research; its child order is the order the player sees.</summary>
    public UiGrid content = null!;

    /// <summary>The entries by research id, hidden ones included; empty until the panel is first opened.</summary>
    public List<ResearchEntry> researchObjectList = new();

    public UiText progressText = null!;
    public UiGroup researchDetailPanel = null!;

    /// <summary>Name, image, price, the prerequisites heading (never filled), buy button, prerequisites-missing and already-researched indicators.</summary>
    public List<UiElement> researchDetailContent = new();

    /// <summary>
    /// Rows for the prerequisites, made once in BuildDetail and refilled for whichever research is
    /// shown. Their number is fixed from then on, so code that fills them has to check it.
    /// </summary>
    public List<PrerequisiteSlot> needResearchContent = new();
    public UiText descriptionText = null!;
    public UiText noPrerequisitesText = null!;
    public UnlockChipGroup buildingUnlocks = null!;
    public UnlockChipGroup recipeUnlocks = null!;
    public UnlockChipGroup itemUnlocks = null!;
    public UiText nothingUnlockedText = null!;

    /// <summary>The research the detail view shows, or -1.</summary>
    public int detailResearchId = -1;

    /// <summary>The text of the prerequisites-missing indicator: which researches are still needed.</summary>
    public UiText prerequisitesMissingText = null!;

    /// <summary>Why Buy is greyed out (the shortfall), above the button.</summary>
    public UiText buyRefusalText = null!;

    // The balance the detail view's Buy state was last worked out for.
    private float shownDetailMoney;

    public static UIResearchPanel? Instance() => GameRuntime.Current.Instances.Get<UIResearchPanel>();

    public static UIResearchPanel Create() => new SceneObject(nameof(UIResearchPanel)).AddComponent<UIResearchPanel>();

    public bool IsOpen => panel.IsShown;

    public bool IsDetailOpen => researchDetailPanel.IsShown;

    /// <summary>
    /// This and the accessors below read fixed positions of researchDetailContent. They work only
    /// once BuildDetail has filled the list, and its order of Add calls must keep matching these
    /// indices and casts.
    /// </summary>
    public UiText DetailNameText => (UiText)researchDetailContent[0];

    public UiImage DetailImage => (UiImage)researchDetailContent[1];

    public UiText DetailPriceText => (UiText)researchDetailContent[2];

    public UiButton BuyButton => (UiButton)researchDetailContent[4];

    public UiElement PrerequisitesMissingIndicator => researchDetailContent[5];

    public UiElement AlreadyResearchedIndicator => researchDetailContent[6];

    public override void Awake()
    {
        // The widgets come first because the history handler subscribed next reads panel fields
        // that are null until Build has run.
        Build(Runtime.Ui.Root);
        CommandHistory.Current.Changed += OnHistoryChanged;
    }

    public override void OnDestroy()
    {
        // Pairs with the subscription in Awake; without it the history would go on calling a panel
        // whose layer has left the screen.
        CommandHistory.Current.Changed -= OnHistoryChanged;
        layer.RemoveFromParent();
    }

    // An undo or redo may have given a research back or bought it again: the cards and the open detail follow.
    private void OnHistoryChanged()
    {
        // Before the first opening there are no cards to update, and CreateResearchList will read
        // the current flags anyway.
        if (researchObjectList.Count > 0)
        {
            RefreshList();
        }
        if (IsDetailOpen)
        {
            // Reopening the same id refills the whole view, because an undo can change the
            // captions of the prerequisite slots as well as the purchase part.
            OpenResearchDetailPanel(detailResearchId);
        }
    }

    public override void Update()
    {
        // Income and spending elsewhere change whether Buy can be pressed.
        if (IsDetailOpen && GameGlobal.Instance() is { } global && global.currentMoney != shownDetailMoney)
        {
            // The index is in range because detailResearchId is set only after the range check in
            // OpenResearchDetailPanel. ShowPurchaseState stores the new balance, so the comparison
            // above stays false until the money changes again.
            ShowPurchaseState(Database.Instance().researches[detailResearchId]);
        }
        var input = Runtime.Input;
        // Typing and an open message box keep the keys to themselves. The balance check stands
        // above this return so that Buy stays up to date even then.
        if (input.IsTextInputActive || (UIMessageBox.Instance()?.IsMessageBoxOpen ?? false))
        {
            return;
        }
        // Build mode leaves the history keys to an open overlay; here they take back or redo a purchase.
        if (IsOpen && KeyBindings.Current.Pressed(input, KeyActions.Undo))
        {
            UIGamePanel.Instance()?.UndoBtn();
            return;
        }
        if (IsOpen && KeyBindings.Current.Pressed(input, KeyActions.Redo))
        {
            UIGamePanel.Instance()?.RedoBtn();
            return;
        }
        // Tested whether or not the panel is open, since this key also opens it. When it closes
        // the panel it takes an open detail view along, unlike Cancel, which goes back one level
        // per press.
        if (KeyBindings.Current.Pressed(input, KeyActions.Research))
        {
            if (IsOpen)
            {
                CloseResearchPanel();
            }
            else
            {
                OpenResearchPanel();
            }
        }
        else if (KeyBindings.Current.Pressed(input, KeyActions.Cancel) && IsOpen)
        {
            if (IsDetailOpen)
            {
                CloseResearchDetailPanel();
            }
            else
            {
                CloseResearchPanel();
            }
        }
    }

    /// <summary>Where a research stands: bought, buyable, or waiting for a prerequisite.</summary>
    public static ResearchState StateOf(ResearchRecord research, Database db)
    {
        ArgumentNullException.ThrowIfNull(research);
        ArgumentNullException.ThrowIfNull(db);
        // The bought flag is tested before the prerequisites, so a bought research counts as
        // Unlocked even if one of its prerequisites is not bought.
        if (research.isUnlocked)
        {
            return ResearchState.Unlocked;
        }
        // The first missing prerequisite settles it. With prerequisites 3 and 7 and only 3 bought,
        // the loop passes 3 and returns Locked at 7; with both bought, or with an empty list, it
        // falls through to Available.
        foreach (var id in research.researchesId)
        {
            if (!PrerequisiteUnlocked(id, db))
            {
                return ResearchState.Locked;
            }
        }
        return ResearchState.Available;
    }

    public void OpenResearchPanel()
    {
        if (UIMoneyOverview.Instance() is { IsOpen: true } overview)
        {
            overview.OpenCloseMoneyOverview(false);
        }
        if (researchObjectList.Count == 0)
        {
            CreateResearchList();
        }
        else
        {
            // Cheap, and keeps the cards right if anything but a purchase here changed a flag.
            RefreshList();
        }
        // The panel starts on the list of cards, and detailResearchId is back to -1 before
        // anything is shown.
        CloseResearchDetailPanel();
        panel.Show();
        layer.SetAsLastSibling();
        scrollList.ScrollToTop();
        // Held for as long as the panel is open; CloseResearchPanel releases it, so code that
        // hides the panel directly would leave the camera locked.
        PanelCamera.Lock(true);
    }

    public void CloseResearchPanel()
    {
        // Read before Hide, which changes what IsOpen reports. It keeps a call on a closed panel
        // from releasing a camera lock that this panel does not hold.
        var wasOpen = IsOpen;
        CloseResearchDetailPanel();
        panel.Hide();
        if (wasOpen)
        {
            PanelCamera.Lock(false);
        }
    }

    /// <summary>Builds one entry per research, in catalogue order, then colours and orders them.</summary>
    public void CreateResearchList()
    {
        var db = Database.Instance();
        var isTutorial = GameMapSettings.Instance()?.isTutorial ?? false;
        for (var i = 0; i < db.researches.Count; i++)
        {
            var research = db.researches[i];
            // The loop index serves as research id, so the entry's position in researchObjectList
            // equals its position in the catalogue. That is why unlisted researches get an entry
            // too, hidden further down, instead of being skipped.
            var entry = new ResearchEntry(content, i);
            researchObjectList.Add(entry);
            entry.Fill(research, db);
            entry.isListed = db.IsResearchListed(research, isTutorial);
            if (entry.isListed)
            {
                // A copy for the click handler: a for loop has one variable for all its rounds, so
                // handlers capturing i would all see its final value, the catalogue's count, and
                // OpenResearchDetailPanel would ignore that as out of range.
                var id = i;
                entry.root.OnClick.Add(() => OpenResearchDetailPanel(id));
                // The texts are read when the press happens, so they match the latest Apply. Trim
                // removes the blank lines left at the start when the card has no tooltip, or at
                // the end when there is no prerequisite text.
                UIButtonClicks.Attach(entry.root, () => LongPressDetails.Show(entry.root, entry.nameText.Text,
                    string.Join("\n\n", entry.root.Tooltip ?? "", entry.priceText.Text + "   " + entry.stateText.Text, entry.requiresText.Text).Trim()));
            }
            else
            {
                entry.root.SetActive(false);
            }
            // Has to come before OrderEntries and UpdateProgress, which both work from the state
            // kept in the entry and do not ask StateOf again.
            entry.Apply(StateOf(research, db), db);
        }
        OrderEntries();
        UpdateProgress(db);
    }

    /// <summary>Recolours every entry, hidden ones included, and orders them again; visibility stays.</summary>
    public void RefreshList()
    {
        var db = Database.Instance();
        foreach (var entry in researchObjectList)
        {
            entry.Apply(StateOf(db.researches[entry.researchId], db), db);
        }
        OrderEntries();
        UpdateProgress(db);
    }

    public void OpenResearchDetailPanel(int researchId)
    {
        var db = Database.Instance();
        // An unknown id leaves the view exactly as it was, open or closed.
        if (researchId < 0 || researchId >= db.researches.Count)
        {
            return;
        }
        var research = db.researches[researchId];
        // Set before ShowPurchaseState runs below, because that method builds its check from this
        // field and not from the record it is given.
        detailResearchId = researchId;
        researchDetailPanel.Show();
        DetailNameText.Text = db.GetLocaleText(research.nameId);
        // An empty image name becomes null, so the picture of the research shown before does not
        // stay behind.
        DetailImage.IconKey = research.image.Length > 0 ? research.image : null;
        DetailPriceText.Text = ResearchEntry.PriceText(research.price);
        descriptionText.Text = research.description;

        // The button is shared by all researches. Without the removal, handlers would pile up, and
        // one click would also try to buy the researches viewed earlier.
        BuyButton.OnClick.RemoveAll();
        BuyButton.OnClick.Add(() => _ = BuyResearch(researchId));

        foreach (var slot in needResearchContent)
        {
            slot.Clear();
        }
        // Counts filled slots, not ids read: an id outside the catalogue is passed over without
        // leaving a gap. With ids 4, 99 and 6 in a catalogue of 20, 4 goes to slot 0 and 6 to slot
        // 1.
        var filled = 0;
        foreach (var id in research.researchesId)
        {
            var unlocked = PrerequisiteUnlocked(id, db);
            if (filled < needResearchContent.Count && id >= 0 && id < db.researches.Count)
            {
                var prerequisite = db.researches[id];
                var caption = db.GetLocaleText(unlocked ? TextIds.ResearchUnlocked : TextIds.ResearchLocked);
                needResearchContent[filled++].Fill(id, db.GetLocaleText(prerequisite.nameId), prerequisite.image, unlocked, caption);
            }
        }
        // Goes by the length of the list, so a research whose ids are all unknown does not claim
        // to need nothing, in line with StateOf, which calls it Locked.
        noPrerequisitesText.SetActive(research.researchesId.Count == 0);

        ShowPurchaseState(research);
        FillUnlocks(researchId, db);
    }

    public void CloseResearchDetailPanel()
    {
        // Keeps the rule that -1 means no research is shown; the id and the visibility are changed
        // together here and in OpenResearchDetailPanel.
        detailResearchId = -1;
        researchDetailPanel.Hide();
    }

    /// <summary>
    /// Buys the research through the command history (so it can be undone) when its check allows; a
    /// refusal is shown in a box and changes nothing. A second tap on a bought research charges nothing.
    /// </summary>
    public CommandCheck BuyResearch(int researchId)
    {
        var db = Database.Instance();
        // These cases return an empty reason and show no box. The isUnlocked test is what stops
        // the second tap before a command is even created.
        if (GameGlobal.Instance() is null || researchId < 0 || researchId >= db.researches.Count || db.researches[researchId].isUnlocked)
        {
            return CommandCheck.Refused("");
        }
        var result = CommandHistory.Current.Run(new BuyResearchCommand(researchId));
        if (result.Allowed)
        {
            // The purchase can turn other cards from Locked to Available, so all of them are
            // worked out again and not just the bought one.
            RefreshList();
            CloseResearchDetailPanel();
            return result;
        }
        // Picks the title of the box from whether the balance covers the price; the body is the
        // reason given by the command.
        var shortOfMoney = !PurchaseMoney.CanPay(db.researches[researchId].price).Allowed;
        UIMessageBox.Instance()?.CreateOkMessageBox(
            db.GetLocaleText(shortOfMoney ? TextIds.NotEnoughMoneyTitle : TextIds.ResearchBuy),
            result.Reason,
            db.GetLocaleText(TextIds.Ok),
            null);
        return result;
    }

    /// <summary>
    /// The detail view's purchase part, from the purchase's own check: bought, waiting for named
    /// prerequisites, or the Buy button, greyed out with the shortfall when the balance is short.
    /// </summary>
    public void ShowPurchaseState(ResearchRecord research)
    {
        ArgumentNullException.ThrowIfNull(research);
        // Expects detailResearchId to be the id of the record passed in: the check comes from the
        // id, while the bought flag and the missing prerequisites come from the record.
        var check = new BuyResearchCommand(detailResearchId).Check();
        // Remembered so that Update can tell when to call this again. Suppose the price is 500 and
        // the balance 300: Buy is shown greyed out and 300 is stored. When the balance reaches
        // 600, the values differ, and this method runs again and enables the button.
        shownDetailMoney = GameGlobal.Instance()?.currentMoney ?? 0f;
        // Left empty for a bought research, so the three cases below exclude one another: bought,
        // something missing, or offered. Exactly one of the two indicators and the button is
        // active, which matters because they occupy the same place on the card.
        var missing = research.isUnlocked ? string.Empty : BuyResearchCommand.MissingPrerequisites(research);
        AlreadyResearchedIndicator.SetActive(research.isUnlocked);
        PrerequisitesMissingIndicator.SetActive(!research.isUnlocked && missing.Length > 0);
        prerequisitesMissingText.Text = missing.Length > 0 ? check.Reason : Database.Instance().GetLocaleText(TextIds.ResearchPrerequisitesMissing);
        var offered = !research.isUnlocked && missing.Length == 0;
        BuyButton.SetActive(offered);
        BuyButton.Interactable = check.Allowed;
        BuyButton.Tooltip = check.Allowed ? null : check.Reason;
        buyRefusalText.Text = offered && !check.Allowed ? check.Reason : string.Empty;
        buyRefusalText.SetActive(offered && !check.Allowed);
    }

    /// <summary>
    /// One pass in research-id order: a bought entry goes to the end, an available one to the position
    /// of the available entries placed so far, a locked one stays. That gives available, locked, bought,
    /// each in catalogue order.
    /// </summary>
    private void OrderEntries()
    {
        // Next free position at the front. Take ids 0 bought, 1 locked, 2 and 3 available,
        // starting as 0 1 2 3: moving 0 to the end gives 1 2 3 0, placing 2 at index 0 gives 2 1 3
        // 0, and placing 3 at index 1 gives 2 3 1 0. Hidden entries are children of the grid as
        // well and take part in the count.
        var available = 0;
        foreach (var entry in researchObjectList)
        {
            switch (entry.state)
            {
                case ResearchState.Unlocked:
                    entry.root.SetAsLastSibling();
                    break;
                case ResearchState.Available:
                    entry.root.SetSiblingIndex(available++);
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>
    /// An id outside the catalogue counts as not bought, so a research that names one stays Locked
    /// instead of causing an index error.
    /// </summary>
    private static bool PrerequisiteUnlocked(int id, Database db) =>
        id >= 0 && id < db.researches.Count && db.researches[id].isUnlocked;

    private void UpdateProgress(Database db)
    {
        var listed = 0;
        var unlocked = 0;
        foreach (var entry in researchObjectList)
        {
            // Unlisted researches are left out of both numbers, so the player can reach the full
            // count. With 12 listed and 5 of them bought, the localised format gets 5 as {0} and
            // 12 as {1}.
            if (entry.isListed)
            {
                listed++;
                if (entry.state == ResearchState.Unlocked)
                {
                    unlocked++;
                }
            }
        }
        progressText.Text = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.ResearchProgress), unlocked, listed);
    }

    /// <summary>The buildings, recipes and items that name the research and this world offers.</summary>
    private void FillUnlocks(int researchId, Database db)
    {
        var isTutorial = GameMapSettings.Instance()?.isTutorial ?? false;
        // The groups still hold the chips of the research shown before, and Add only appends, so
        // they are emptied first.
        buildingUnlocks.Clear();
        recipeUnlocks.Clear();
        itemUnlocks.Clear();
        foreach (var category in db.buildingCategories)
        {
            foreach (var building in category.building)
            {
                if (building.researchId == researchId && db.IsBuildingListed(building, isTutorial))
                {
                    buildingUnlocks.Add(db.GetLocaleText(building.nameId), building.image);
                }
            }
        }
        foreach (var recipe in db.buildingRecipes)
        {
            // In the tutorial the recipe's own flag decides and its version is not looked at;
            // elsewhere it is the other way round. Items follow the same rule below.
            if (recipe.researchId == researchId && (isTutorial ? recipe.isInTutorial : db.IsVersionAvailable(recipe.gameVersion)))
            {
                recipeUnlocks.Add(db.GetLocaleText(recipe.nameId), recipe.image);
            }
        }
        foreach (var item in db.item)
        {
            if (item.researchId == researchId && (isTutorial ? item.isInTutorial : db.IsVersionAvailable(item.gameVersion)))
            {
                itemUnlocks.Add(db.GetLocaleText(item.nameId), item.image);
            }
        }
        nothingUnlockedText.SetActive(buildingUnlocks.Count + recipeUnlocks.Count + itemUnlocks.Count == 0);
    }

    // ---- building the screen ---------------------------------------------------------------------

    private void Build(UiElement root)
    {
        var db = Database.Instance();
        layer = root.AddChild(new UiElement("ResearchLayer"));
        layer.Stretch();
        panel = layer.AddChild(new UiGroup("ResearchPanel"));
        PanelStyle.Veil(panel, "Veil", 0.6f);
        var card = PanelStyle.Card(panel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1640f, 940f));

        ProgressionStyle.TextAt(card, "Title", db.GetLocaleText(TextIds.ResearchTitle), 52f, UiFontStyle.Bold, UiTheme.Text, 44f, 26f, 700f, 64f);
        progressText = ProgressionStyle.TextAt(card, "Progress", string.Empty, 26f, UiFontStyle.Regular, UiTheme.TextMuted, 46f, 90f, 700f, 34f);
        var legend = card.AddChild(new UiRow("Legend") { Spacing = 24f, MainAlignment = UiChildAlignment.End, CrossAlignment = UiChildAlignment.Center });
        legend.Place(UiAnchor.TopRight, new Vector2(-110f, 38f), new Vector2(760f, 36f));
        ProgressionStyle.LegendItem(legend, "LegendAvailable", db.GetLocaleText(TextIds.ResearchAvailable), ResearchEntry.AvailableColor);
        ProgressionStyle.LegendItem(legend, "LegendLocked", db.GetLocaleText(TextIds.ResearchLocked), ResearchEntry.LockedColor);
        ProgressionStyle.LegendItem(legend, "LegendUnlocked", db.GetLocaleText(TextIds.ResearchUnlocked), ResearchEntry.UnlockedColor);
        ProgressionStyle.CloseButton(card, CloseResearchPanel);

        scrollList = card.AddChild(new UiScrollList("List"));
        scrollList.Stretch(new UiPadding(40f, 146f, 40f, 36f));
        content = new UiGrid("Content")
        {
            CellSize = new Vector2(ResearchEntry.Width, ResearchEntry.Height),
            Columns = GridColumns,
            Spacing = 18f,
            FitToContent = true,
            Alignment = UiChildAlignment.Center,
            Padding = new UiPadding(0f, 4f, 0f, 8f),
        };
        scrollList.SetContent(content);

        // Needs panel to exist, since the detail view is added to it as a child after the card
        // with the list.
        BuildDetail(db);
        // Both groups start hidden, so IsOpen and IsDetailOpen are false until the player asks for
        // the screen.
        researchDetailPanel.Hide();
        panel.Hide();
    }

    private void BuildDetail(Database db)
    {
        researchDetailPanel = panel.AddChild(new UiGroup("ResearchDetail"));
        var veil = PanelStyle.Veil(researchDetailPanel, "Veil", 0.5f);
        veil.Pointer.Click.Add(_ => CloseResearchDetailPanel());
        var card = PanelStyle.Card(researchDetailPanel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1280f, 780f));
        card.Color = new Color(0.09f, 0.1f, 0.125f, 0.98f);
        ProgressionStyle.CloseButton(card, CloseResearchDetailPanel);

        // Left half: what it is, what it needs, the purchase.
        var image = ProgressionStyle.IconTile(card, "Image", 48f, 48f, 140f);
        var name = ProgressionStyle.TextAt(card, "Name", string.Empty, 44f, UiFontStyle.Bold, UiTheme.Text, 212f, 50f, 400f, 60f);
        name.MinFontSize = 22f;
        var price = ProgressionStyle.TextAt(card, "Price", string.Empty, 36f, UiFontStyle.Bold, UiTheme.Accent, 212f, 118f, 400f, 48f);
        descriptionText = ProgressionStyle.TextAt(card, "Description", string.Empty, 24f, UiFontStyle.Regular, UiTheme.TextMuted, 48f, 208f, 560f, 84f);
        descriptionText.Wrap = true;
        descriptionText.VerticalAlign = UiVerticalAlignment.Top;
        var requiresHeader = ProgressionStyle.TextAt(card, "RequiresHeader", db.GetLocaleText(TextIds.ResearchRequires), 28f, UiFontStyle.Bold, UiTheme.Text, 48f, 304f, 560f, 40f);
        noPrerequisitesText = ProgressionStyle.TextAt(card, "NoPrerequisites", db.GetLocaleText(TextIds.ResearchNoPrerequisites), 24f, UiFontStyle.Regular, UiTheme.TextMuted, 48f, 352f, 560f, 40f);
        var slots = card.AddChild(new UiColumn("Prerequisites") { Spacing = 10f, FitToContent = true });
        slots.Place(UiAnchor.TopLeft, new Vector2(48f, 352f), new Vector2(PrerequisiteSlot.Width, 0f));
        // Grows to the longest prerequisite list in the catalogue: lists of 1, 2 and 5 ids give 5
        // slots, and a catalogue with none longer than 2 keeps the minimum of 3.
        var slotCount = MinPrerequisiteSlots;
        foreach (var research in db.researches)
        {
            slotCount = Math.Max(slotCount, research.researchesId.Count);
        }
        for (var i = 0; i < slotCount; i++)
        {
            var slot = new PrerequisiteSlot(slots, i);
            // The handler keeps the slot, not an id, and looks up the research at click time, so
            // it stays right after the slot is refilled.
            slot.root.OnClick.Add(() => OpenPrerequisite(slot));
            slot.Clear();
            needResearchContent.Add(slot);
        }

        var buy = PanelStyle.Button(card, "Buy", db.GetLocaleText(TextIds.ResearchBuy), UiAnchor.BottomLeft, new Vector2(48f, -44f), new Vector2(560f, 88f), accent: true);
        buy.CornerRadius = 16f;
        // The text is kept in a field because ShowPurchaseState rewrites it; the caption of the
        // already-researched indicator is fixed, so its text is discarded.
        var missing = Indicator(card, "PrerequisitesMissing", db.GetLocaleText(TextIds.ResearchPrerequisitesMissing), UiTheme.Danger, out prerequisitesMissingText);
        prerequisitesMissingText.MinFontSize = 16f;
        var researched = Indicator(card, "AlreadyResearched", db.GetLocaleText(TextIds.ResearchAlreadyResearched), UiTheme.Success, out _);
        buyRefusalText = ProgressionStyle.TextAt(card, "BuyRefusal", string.Empty, 22f, UiFontStyle.Bold, UiTheme.Danger, 48f, 604f, 560f, 36f);
        buyRefusalText.HorizontalAlign = UiHorizontalAlignment.Center;
        buyRefusalText.SetActive(false);

        // The order is a contract with the indexed accessors, not the order of creation: the image
        // is made before the name but added after it. The heading at index 3 has no accessor, yet
        // it keeps Buy at index 4.
        researchDetailContent.Add(name);
        researchDetailContent.Add(image);
        researchDetailContent.Add(price);
        researchDetailContent.Add(requiresHeader);
        researchDetailContent.Add(buy);
        researchDetailContent.Add(missing);
        researchDetailContent.Add(researched);

        // Right half: what buying it gives.
        var divider = card.AddChild(new UiImage(new Color(1f, 1f, 1f, 0.08f), "Divider") { BlocksPointer = false });
        // Stands in the gap between the halves: the left one ends at 48 + 560 = 608 and the right
        // one starts at 668.
        divider.Place(UiAnchor.TopLeft, new Vector2(636f, 48f), new Vector2(2f, 684f));
        ProgressionStyle.TextAt(card, "UnlocksHeader", db.GetLocaleText(TextIds.ResearchUnlocks), 28f, UiFontStyle.Bold, UiTheme.Text, 668f, 48f, 560f, 40f);
        var unlocks = card.AddChild(new UiColumn("Unlocks") { Spacing = 18f, FitToContent = true });
        unlocks.Place(UiAnchor.TopLeft, new Vector2(668f, 100f), new Vector2(576f, 0f));
        buildingUnlocks = new UnlockChipGroup(unlocks, "Buildings", db.GetLocaleText(TextIds.ResearchUnlocksBuildings));
        recipeUnlocks = new UnlockChipGroup(unlocks, "Recipes", db.GetLocaleText(TextIds.ResearchUnlocksRecipes));
        itemUnlocks = new UnlockChipGroup(unlocks, "Items", db.GetLocaleText(TextIds.ResearchUnlocksItems));
        // Starts at the same point as the column of chip groups; FillUnlocks shows it only when
        // all three groups are empty.
        nothingUnlockedText = ProgressionStyle.TextAt(card, "NothingUnlocked", "—", 24f, UiFontStyle.Regular, UiTheme.TextMuted, 668f, 100f, 560f, 40f);
    }

    /// <summary>
    /// Uses the same anchor, offset and size as the Buy button, so an indicator takes the button's
    /// place. Change the three together.
    /// </summary>
    private static UiImage Indicator(UiElement card, string name, string caption, Color color, out UiText text)
    {
        var indicator = card.AddChild(new UiImage(color.WithAlpha(0.16f), name)
        {
            CornerRadius = 16f,
            OutlineColor = color.WithAlpha(0.6f),
            OutlineThickness = 2f,
            BlocksPointer = false,
        });
        indicator.Place(UiAnchor.BottomLeft, new Vector2(48f, -44f), new Vector2(560f, 88f));
        text = ProgressionStyle.Text(indicator, "Text", caption, 28f, UiFontStyle.Bold, color);
        text.Stretch(new UiPadding(20f, 0f));
        text.HorizontalAlign = UiHorizontalAlignment.Center;
        return indicator;
    }

    private void OpenPrerequisite(PrerequisiteSlot slot)
    {
        var id = slot.researchId;
        var db = Database.Instance();
        // A prerequisite that this world does not list can still appear in a slot, but clicking it
        // does nothing, just as its hidden card cannot be opened.
        if (id >= 0 && id < db.researches.Count && db.IsResearchListed(db.researches[id], GameMapSettings.Instance()?.isTutorial ?? false))
        {
            OpenResearchDetailPanel(id);
        }
    }
}
