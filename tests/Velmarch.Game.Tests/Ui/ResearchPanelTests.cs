/*
 * Exercises the research panel from its list to its detail view. The list shows one entry per
 * research, coloured and sorted by state, and a purchase recomputes those states because one
 * research can free the next. The detail view shows prerequisites, unlocks and a buy button that
 * is hidden, greyed or pressable depending on what is missing. The tests drive the panel by direct
 * calls, clicks and key presses, then compare it with the database and the money log. Further
 * tests cover hidden researches, the order in which Esc closes things, and the camera lock shared
 * with the money overview.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Ui;

public sealed class ResearchPanelTests
{
    /// <summary>
    /// The panels are installed first and beforeStart runs after them, both ahead of the game's
    /// start, so a test can still change the database before the panel is opened.
    /// </summary>
    private static TestGame Game(bool tutorial = false, Action<GameRuntime>? beforeStart = null) =>
        new(tutorial: tutorial, beforeStart: runtime =>
        {
            ProgressionPanels.Install(runtime);
            beforeStart?.Invoke(runtime);
        });

    /// <summary>
    /// Each child of the list carries its research id in UserData, so reading the children in
    /// sequence gives the displayed order. A child without an id would fail the cast.
    /// </summary>
    private static int[] Order(UIResearchPanel panel) =>
        panel.content.Children.Select(c => (int)c.UserData!).ToArray();

    /// <summary>
    /// Ids are positions in the research list. An unknown name gives -1, which then fails when it
    /// is used as an index.
    /// </summary>
    private static int Id(TestGame game, string name) =>
        game.Db.researches.FindIndex(r => game.Db.GetLocaleText(r.nameId) == name);

    [Fact]
    public void StatesColourAndOrderTheListAndAPurchaseMovesTheNextResearchIntoTheAvailableGroup()
    {
        using var game = Game();
        var panel = UIResearchPanel.Instance()!;
        // No entries exist until the panel is first opened.
        Assert.Empty(panel.researchObjectList);
        panel.OpenResearchPanel();
        var db = game.Db;
        Assert.True(panel.IsOpen);
        Assert.Equal(db.researches.Count, panel.researchObjectList.Count);
        // The entry list stays in id order whatever the display order is, so an entry can be
        // fetched by its research id.
        Assert.All(panel.researchObjectList, e => Assert.Equal(panel.researchObjectList.IndexOf(e), e.researchId));

        var prospecting = Id(game, "Prospecting");
        var logistics = Id(game, "Logistics");
        Assert.Empty(db.researches[prospecting].researchesId);
        Assert.Equal(ResearchState.Available, panel.researchObjectList[prospecting].state);
        Assert.Equal(ResearchEntry.AvailableColor, panel.researchObjectList[prospecting].root.Color);
        Assert.Equal(ResearchState.Locked, panel.researchObjectList[logistics].state);
        Assert.Equal(ResearchEntry.LockedColor, panel.researchObjectList[logistics].root.Color);
        Assert.Equal("250 €", panel.researchObjectList[prospecting].priceText.Text);
        Assert.Contains("Prospecting", panel.researchObjectList[logistics].requiresText.Text, StringComparison.Ordinal);

        // Available first, then locked, each in catalogue order.
        var available = Enumerable.Range(0, db.researches.Count).Where(i => db.researches[i].researchesId.Count == 0).ToArray();
        // Except keeps the order of the ids that remain, so the expected list is the researches
        // without prerequisites followed by the others, both ascending.
        Assert.Equal([.. available, .. Enumerable.Range(0, db.researches.Count).Except(available)], Order(panel));

        var money = game.Global.currentMoney;
        panel.OpenResearchDetailPanel(prospecting);
        panel.BuyButton.Click();
        Assert.True(db.researches[prospecting].isUnlocked);
        Assert.False(panel.IsDetailOpen);
        Assert.Equal(money - 250f, game.Global.currentMoney);
        // A purchase is booked as a single negative amount under the name of the research.
        var logged = Assert.Single(game.Global.moneySpendings);
        Assert.Equal(("Prospecting", -250f), (logged.txt, logged.money));
        Assert.Equal(Velmarch.Game.Ui.MoneyFormat.Format(money - 250f), Velmarch.Game.Ui.UIGamePanel.Instance()!.moneyText.Text);

        // Logistics needed only Prospecting: it turns white and joins the available group; the bought one goes last.
        Assert.Equal(ResearchState.Available, panel.researchObjectList[logistics].state);
        Assert.Equal(ResearchEntry.UnlockedColor, panel.researchObjectList[prospecting].root.Color);
        Assert.Equal(prospecting, Order(panel)[^1]);
        AssertAvailableGroupFirst(panel, logistics);

        // A research with three prerequisites stays locked until the last one is bought.
        var electronics = Id(game, "Electronics");
        var needs = db.researches[electronics].researchesId;
        Assert.Equal(3, needs.Count);
        // Setting the flags directly bypasses the purchase, so RefreshList has to be called
        // afterwards to recompute the states.
        db.researches[needs[0]].isUnlocked = true;
        db.researches[needs[1]].isUnlocked = true;
        panel.RefreshList();
        Assert.Equal(ResearchState.Locked, panel.researchObjectList[electronics].state);
        game.Global.currentMoney = 1e6f;
        // The last prerequisite may have prerequisites of its own, and BuyResearch would refuse it
        // while they are locked.
        foreach (var before in db.researches[needs[2]].researchesId)
        {
            db.researches[before].isUnlocked = true;
        }
        // A purchase refreshes the list itself, so the new state can be read without calling
        // RefreshList.
        Assert.True(panel.BuyResearch(needs[2]).Allowed);
        Assert.Equal(ResearchState.Available, panel.researchObjectList[electronics].state);
        AssertAvailableGroupFirst(panel, electronics);

        // Buying an unlocked research again charges nothing.
        var count = game.Global.moneySpendings.Count;
        // The result is ignored; the unchanged length of the spending log shows that nothing was
        // booked.
        panel.BuyResearch(prospecting);
        Assert.Equal(count, game.Global.moneySpendings.Count);
    }

    [Fact]
    public void TheDetailViewShowsPrerequisitesIndicatorsAndWhatTheResearchUnlocks()
    {
        using var game = Game();
        var panel = UIResearchPanel.Instance()!;
        var db = game.Db;
        var assembly = Id(game, "Basic assembly");
        var smelting = Id(game, "Smelting");
        Assert.Equal([smelting], db.researches[assembly].researchesId);
        // The panel needs as many slots as the most demanding research has prerequisites, or some
        // of them could not be shown.
        Assert.True(panel.needResearchContent.Count >= db.researches.Max(r => r.researchesId.Count));

        panel.OpenResearchPanel();
        panel.OpenResearchDetailPanel(assembly);
        Assert.Equal("Basic assembly", panel.DetailNameText.Text);
        Assert.Equal("3 000 €", panel.DetailPriceText.Text);
        Assert.Equal(db.researches[assembly].image, panel.DetailImage.IconKey);
        // With a prerequisite missing, the buy button is hidden rather than greyed out, and the
        // indicator is shown instead.
        Assert.False(panel.BuyButton.ActiveSelf);
        Assert.True(panel.PrerequisitesMissingIndicator.ActiveSelf);
        Assert.False(panel.AlreadyResearchedIndicator.ActiveSelf);
        var slot = panel.needResearchContent[0];
        Assert.True(slot.root.ActiveSelf);
        Assert.Equal("Smelting", slot.nameText.Text);
        Assert.Equal(Velmarch.Platform.Ui.UiTheme.Danger, slot.nameText.Color);
        // Basic assembly has a single prerequisite, so the slots after the first must be hidden.
        Assert.All(panel.needResearchContent.Skip(1), s => Assert.False(s.root.ActiveSelf));

        // Buildings, recipes and items are listed in groups of their own, and the order within
        // each group is part of the expectation.
        Assert.Equal(["Part assembler"], Names(panel.buildingUnlocks));
        Assert.Equal(["Iron plate pressing", "Wire drawing", "Gear cutting", "Screw making"], Names(panel.recipeUnlocks));
        Assert.Equal(["Iron plate", "Copper wire", "Iron gear", "Screws"], Names(panel.itemUnlocks));

        // Tapping the prerequisite opens it; it has none, so the buy button shows.
        slot.root.Click();
        Assert.Equal(smelting, panel.detailResearchId);
        Assert.True(panel.BuyButton.ActiveSelf);
        Assert.False(panel.PrerequisitesMissingIndicator.ActiveSelf);
        Assert.True(panel.noPrerequisitesText.ActiveSelf);
        Assert.False(panel.buildingUnlocks.Count == 0 && panel.itemUnlocks.Count == 0);

        panel.BuyButton.Click();
        // Buying closes the detail view, so it is opened again to see the researched state.
        panel.OpenResearchDetailPanel(smelting);
        Assert.False(panel.BuyButton.ActiveSelf);
        Assert.False(panel.PrerequisitesMissingIndicator.ActiveSelf);
        Assert.True(panel.AlreadyResearchedIndicator.ActiveSelf);

        // The former detail's buy action is gone: the button now buys what the view shows.
        panel.OpenResearchDetailPanel(assembly);
        // Smelting is bought by now, so its name has turned from the danger colour to the success
        // colour.
        Assert.Equal(Velmarch.Platform.Ui.UiTheme.Success, panel.needResearchContent[0].nameText.Color);
        Assert.True(panel.BuyButton.ActiveSelf);
        // Exactly one handler may be attached: if those of earlier views piled up, one click would
        // also try to buy the researches shown before.
        Assert.Equal(1, panel.BuyButton.OnClick.Count);
        panel.BuyButton.Click();
        Assert.True(db.researches[assembly].isUnlocked);
        // The click buys just the research in view; another one stays locked.
        Assert.False(db.researches[Id(game, "Metallurgy")].isUnlocked);
    }

    [Fact]
    public void MissingMoneyGreysBuyOutWithTheShortfallAndChangesNothing()
    {
        using var game = Game();
        var panel = UIResearchPanel.Instance()!;
        var smelting = Id(game, "Smelting");
        // Smelting costs 2000, so 100 leaves 1900 missing.
        game.Global.currentMoney = 100f;
        panel.OpenResearchPanel();
        panel.OpenResearchDetailPanel(smelting);

        Assert.True(panel.BuyButton.ActiveSelf);
        // Short money greys the button out but keeps it visible, unlike a missing prerequisite.
        Assert.False(panel.BuyButton.Interactable);
        Assert.Equal("You need 1900 € more.", panel.BuyButton.Tooltip);
        Assert.Equal("You need 1900 € more.", panel.buyRefusalText.Text);
        panel.BuyButton.Click();
        Assert.False(game.Db.researches[smelting].isUnlocked);

        // Asked directly (a key, a script), the refusal comes as a box.
        panel.BuyResearch(smelting);
        Assert.True(game.Box.IsMessageBoxOpen);
        Assert.Equal(game.Db.GetLocaleText(TextIds.NotEnoughMoneyTitle), game.Box.titleText.Text);
        Assert.Equal("You need 1900 € more.", game.Box.messageText.Text);
        Assert.False(game.Db.researches[smelting].isUnlocked);
        Assert.Equal(100f, game.Global.currentMoney);
        Assert.Empty(game.Global.moneySpendings);
        // A refusal leaves the detail view open, where a successful purchase would close it.
        Assert.True(panel.IsDetailOpen);
        game.Box.CloseMessageBox();

        // Income while the view is open makes Buy pressable without reopening it.
        game.Global.currentMoney = 2000f;
        // One frame is enough for the open view to read the money again, even with no time
        // passing; exactly 2000 meets the price.
        game.Runtime.Frame(0f);
        Assert.True(panel.BuyButton.Interactable);
        Assert.Null(panel.BuyButton.Tooltip);
        Assert.False(panel.buyRefusalText.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HiddenEntriesKeepTheirSlotsThroughRefreshes(bool tutorial)
    {
        // Used only without the tutorial, where this one research is hidden by its version. In the
        // tutorial, the isInTutorial flag decides instead.
        var hiddenByVersion = 5;
        using var game = Game(tutorial, _ =>
        {
            if (!tutorial)
            {
                var db = Database.Instance();
                // A version above the current one hides the research. It is set before the start,
                // so the first opening already sees it.
                db.researches[hiddenByVersion].gameVersion = db.currentGameVersion + 1;
            }
        });
        var db = game.Db;
        var panel = UIResearchPanel.Instance()!;
        panel.OpenResearchPanel();
        // States the expected rule independently of the panel, so that visibility can be compared
        // id by id.
        bool Hidden(int i) => tutorial ? !db.researches[i].isInTutorial : i == hiddenByVersion;

        void AssertVisibility()
        {
            // Hidden researches still get an entry and a child in the list. Entries are looked up
            // by research id, so leaving one out would shift those after it.
            Assert.Equal(db.researches.Count, panel.researchObjectList.Count);
            Assert.Equal(db.researches.Count, panel.content.ChildCount);
            for (var i = 0; i < db.researches.Count; i++)
            {
                var entry = panel.researchObjectList[i];
                Assert.Equal(i, entry.researchId);
                Assert.Equal(!Hidden(i), entry.root.ActiveSelf);
                // A hidden entry must also have no click handler, while a visible one needs at
                // least one.
                Assert.Equal(!Hidden(i), entry.root.OnClick.Count > 0);
            }
        }

        AssertVisibility();
        // Both hidden and visible researches must exist, or the visibility check would pass
        // without testing one of the two.
        Assert.Contains(Enumerable.Range(0, db.researches.Count), Hidden);
        Assert.Contains(Enumerable.Range(0, db.researches.Count), i => !Hidden(i));
        // The first visible research without prerequisites, so that a missing prerequisite cannot
        // refuse the purchase below.
        var buy = Enumerable.Range(0, db.researches.Count).First(i => !Hidden(i) && db.researches[i].researchesId.Count == 0);
        panel.BuyResearch(buy);
        Assert.True(db.researches[buy].isUnlocked);
        // Buying refreshes and reorders the list, and so may reopening the panel; neither may
        // reveal a hidden entry or drop its slot.
        AssertVisibility();
        panel.CloseResearchPanel();
        panel.OpenResearchPanel();
        AssertVisibility();
    }

    [Fact]
    public void TOpensAndClosesAndEscapeClosesTheDetailFirst()
    {
        using var game = Game();
        var panel = UIResearchPanel.Instance()!;
        var input = game.Runtime.Input;

        // Holds the key for one frame and releases it in the next, so the two T presses at the end
        // count as opening and closing.
        void Press(Key key)
        {
            input.BeginFrame();
            input.SetKey(key, true);
            game.Runtime.Frame(0.02f);
            input.BeginFrame();
            input.SetKey(key, false);
            game.Runtime.Frame(0.02f);
        }

        Press(Key.T);
        Assert.True(panel.IsOpen);
        panel.OpenResearchDetailPanel(0);
        Press(Key.Escape);
        Assert.True(panel.IsOpen);
        Assert.False(panel.IsDetailOpen);
        Press(Key.Escape);
        Assert.False(panel.IsOpen);
        Press(Key.T);
        Press(Key.T);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void AnOpenPanelHoldsTheCameraAndClosingKeepsThePlayersOwnLock()
    {
        // The test needs a camera and a map view, so it runs in a WorldGame instead of the Game
        // helper.
        using var world = new Velmarch.Game.Tests.World.WorldGame(beforeStart: ProgressionPanels.Install);
        var camera = Velmarch.Game.Interaction.CameraMovement.Instance()!;
        var mapView = Velmarch.Game.Interaction.MapView.Instance()!;
        var panel = UIResearchPanel.Instance()!;
        var overview = Velmarch.Game.Ui.Money.UIMoneyOverview.Instance()!;
        panel.OpenResearchPanel();
        Assert.True(camera.isCameraLocked);
        overview.OpenCloseMoneyOverview(true);
        Assert.False(panel.IsOpen);
        // The overview has closed the research panel by opening, and the camera must stay held:
        // closing one panel may not free it while the other is open.
        Assert.True(camera.isCameraLocked);
        overview.OpenCloseMoneyOverview(false);
        Assert.False(camera.isCameraLocked);

        // This lock stands for the player's own. It is in place before the panel opens, so closing
        // the panel must leave it as it was.
        mapView.CameraLock(true);
        panel.OpenResearchPanel();
        panel.CloseResearchPanel();
        Assert.True(camera.isCameraLocked);
    }

    // The list starts with every available research in catalogue order, and it includes the given one.
    private static void AssertAvailableGroupFirst(UIResearchPanel panel, int member)
    {
        // The entry list is in id order, so this gives the available ids ascending. The displayed
        // list must start with exactly these, with none missing or out of place.
        var available = panel.researchObjectList.Where(e => e.state == ResearchState.Available).Select(e => e.researchId).ToArray();
        Assert.Contains(member, available);
        Assert.Equal(available, Order(panel)[..available.Length]);
    }

    private static string[] Names(UnlockChipGroup group) =>
        Enumerable.Range(0, group.Count).Select(group.NameAt).ToArray();
}
