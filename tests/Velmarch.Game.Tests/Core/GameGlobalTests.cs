/*
 * Exercises the money, stage, calendar, billing and saving rules of the game state in a headless
 * TestGame. Each test builds its own game; many then set fields such as timePlayed or currentMoney
 * directly to stand just before the moment of interest, let time run with RunSeconds, and read the
 * result from the state or the panel's text. The panel comes from a static Instance(), so it is
 * fetched after the game exists. These games have no data folder, so an attempted save fails
 * visibly, and the saving tests use that failure as the sign that a save was tried.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Tests.Support;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Core;

public sealed class GameGlobalTests
{
    /// <summary>
    /// Supplies the number of buildings to charge for: the bill asks SuppliedBuildingCount(), and
    /// the test sets the answer through count.
    /// </summary>
    private sealed class FakeGenerator : Component, IBilledGenerator
    {
        public int count;

        public int SuppliedBuildingCount() => count;
    }

    [Fact]
    public void ANewWorldStartsWithTheStartingMoneyAndTheGateOpen()
    {
        using var game = new TestGame();
        Assert.Equal(game.Db.gameSettings.startingMoney, game.Global.currentMoney);
        Assert.True(game.Clock.gameIsReady);
        Assert.All(game.Db.researches, r => Assert.False(r.isUnlocked));
        Assert.Equal(0f, game.Global.timePlayed);
        game.RunSeconds(3f);
        Assert.Equal(3f, game.Global.timePlayed);
        Assert.Equal(Velmarch.Game.Ui.MoneyFormat.Format(game.Db.gameSettings.startingMoney), Velmarch.Game.Ui.UIGamePanel.Instance()!.moneyText.Text);
    }

    [Fact]
    public void TheGamePanelFollowsTheStateEventsUntilItIsDestroyed()
    {
        using var game = new TestGame();
        var panel = Velmarch.Game.Ui.UIGamePanel.Instance()!;
        game.Global.UpdateMoney(-1234f, "");
        Assert.Equal(Velmarch.Game.Ui.MoneyFormat.Format(game.Db.gameSettings.startingMoney - 1234f), panel.moneyText.Text);
        // One second short of 600, so the next second brings the clock text to 10:00 and the
        // calendar to its second month together.
        game.Global.timePlayed = 599f;
        game.RunSeconds(1f);
        Assert.Equal("10:00", panel.playTimeText.Text);
        Assert.Equal(game.Global.GetDate(), panel.dateText.Text);
        Assert.NotEqual(game.Db.GetLocaleText(TextIds.FirstMonth), panel.dateText.Text);

        var shown = panel.moneyText.Text;
        panel.SceneObject.Destroy();
        // Destroy() takes effect at the end of a frame, so a frame of zero length completes the
        // removal without moving the played time.
        game.Runtime.Frame(0f);
        game.Global.UpdateMoney(-1f, "");
        game.RunSeconds(1f);
        Assert.Equal(shown, panel.moneyText.Text);
        Assert.Equal("10:00", panel.playTimeText.Text);
    }

    [Fact]
    public void AStageChangeIsRaisedOnceAndAsksForTheControlsOfItsStage()
    {
        using var game = new TestGame();
        var stages = new List<Stage>();
        var controls = new List<TypeOfBuildingControls>();
        game.Global.StageChanged += stages.Add;
        game.Global.BuildingControlsChanged += controls.Add;
        // Assigning the same stage twice must raise one event. The three distinct stages then give
        // three stage events but two control requests, so one of them asks for no controls.
        game.Global.stage = Stage.Picking;
        game.Global.stage = Stage.Picking;
        game.Global.SelectBuilding(Stage.Create, 0, 0, null);
        game.Global.SelectBuilding(Stage.Created, -1, -1, null);
        Assert.Equal([Stage.Picking, Stage.Create, Stage.Created], stages);
        Assert.Equal([TypeOfBuildingControls.Cancel, TypeOfBuildingControls.ConfirmCancel], controls);
    }

    [Fact]
    public void SandboxKeepsTheBalanceButLogsAndEveryPurchasePasses()
    {
        using var game = new TestGame(sandbox: true);
        var before = game.Global.currentMoney;
        game.Global.UpdateMoney(250f, "sale");
        // The purchase is far larger than the balance, so a sandbox that still booked amounts
        // could not pass the equality check below, while both texts must reach the log.
        game.Global.UpdateMoney(-1e9f, "purchase");
        Assert.Equal(before, game.Global.currentMoney);
        Assert.Equal(["sale", "purchase"], game.Global.moneySpendings.Select(t => t.txt));
        Assert.True(game.Global.isEnoughtMoney(1e12f));
        Assert.All(game.Db.researches, r => Assert.True(r.isUnlocked));
    }

    [Fact]
    public void TheLogKeepsThirtyEntriesAndAnEmptyTextLogsNothing()
    {
        using var game = new TestGame();
        // One entry more than the log holds: adding t31 pushes out the oldest, so t2 becomes the
        // first and t31 the last.
        for (var i = 1; i <= 31; i++)
        {
            game.Global.UpdateMoney(i, $"t{i}");
        }
        game.Global.UpdateMoney(5f, "");
        Assert.Equal(30, game.Global.moneySpendings.Count);
        Assert.Equal("t2", game.Global.moneySpendings[0].txt);
        Assert.Equal("t31", game.Global.moneySpendings[^1].txt);
        Assert.False(game.Global.isEnoughtMoney(game.Global.currentMoney + 1f));
        // The difference is price minus balance: a price one above the balance leaves 1 missing.
        Assert.Equal(1f, game.Global.MoneyDiference(game.Global.currentMoney + 1f));
    }

    /// <summary>
    /// A month lasts 600 played seconds and a year twelve months, or 7200. So 7199 s is still month
    /// 11 of year 0, and 7200 s is month 0 of year 1. The month names are expected at consecutive
    /// text ids from FirstMonth.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(599f, 0, 0)]
    [InlineData(600f, 1, 0)]
    [InlineData(7199f, 11, 0)]
    [InlineData(7200f, 0, 1)]
    public void GetDateNamesTheMonthAndTheYear(float played, int month, int year)
    {
        using var game = new TestGame();
        game.Global.timePlayed = played;
        Assert.Equal(game.Db.GetLocaleText(TextIds.FirstMonth + month) + " - Y" + year, game.Global.GetDate());
    }

    [Fact]
    public void TheBillComesEveryTenMinutesWhateverTheBalance()
    {
        using var game = new TestGame();
        // The price is set through both references, so the expected bill does not depend on which
        // one the billing reads.
        game.Db.gameSettings.electricityPricePerBuilding = 2f;
        game.Global.gameSettings.electricityPricePerBuilding = 2f;
        var generator = new SceneObject("gen") { Tag = GameGlobal.GeneratorTag };
        generator.AddComponent<FakeGenerator>().count = 10;
        // Has the component but not the tag, so its 100 buildings must stay off the bill; counting
        // them would add another 200.
        var untagged = new SceneObject("other");
        untagged.AddComponent<FakeGenerator>().count = 100;
        game.Global.currentMoney = 5f;
        // The first second reaches 599 and bills nothing; the next reaches 600 and charges 10
        // buildings at 2 each, taking the balance from 5 to -15. A balance too small for the bill
        // does not stop it.
        game.Global.timePlayed = 598f;
        game.RunSeconds(1f);
        Assert.Equal(5f, game.Global.currentMoney);
        game.RunSeconds(1f);
        Assert.Equal(-15f, game.Global.currentMoney);
        Assert.Equal(game.Db.GetLocaleText(TextIds.ElectricityBill), game.Global.moneySpendings[^1].txt);
        Assert.Equal("-15 €", Velmarch.Game.Ui.UIGamePanel.Instance()!.moneyText.Text);
    }

    [Fact]
    public void AutosaveCountsWholeMinutesFromTheSceneStartAndReportsAFailedSave()
    {
        using var game = new TestGame();
        game.Runtime.Settings.SetInt(GameGlobal.AutoSaveSettingKey, 10);
        // As after loading a world played for 1,230 s: the first counted minute is 1,260.
        game.Global.timePlayed = 1230f;
        game.RunSeconds(29f);
        Assert.Equal(0f, game.Global.saveTime);
        game.RunSeconds(1f);
        Assert.Equal(1f, game.Global.saveTime);
        // Eight more minutes take the count from 1 to 9, one short of the interval of 10, so no
        // save has been tried yet.
        game.RunSeconds(60f * 8);
        Assert.Equal(9f, game.Global.saveTime);
        Assert.Equal(0, game.Box.PopUpCount);
        game.RunSeconds(60f);
        // This game has no data folder, so the save fails: the failure shows in red and the count starts again.
        Assert.Equal(0f, game.Global.saveTime);
        Assert.Equal(1, game.Box.PopUpCount);
        // The game must run on at normal speed after the failed save, not stay paused.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void TheTutorialStartsWithItsMoneyAndIsNeverAutosaved()
    {
        using var game = new TestGame(tutorial: true);
        game.Runtime.Settings.SetInt(GameGlobal.AutoSaveSettingKey, 1);
        Assert.Equal(100000f, game.Global.currentMoney);
        // Passes the minutes at 60 and 120 s. With an interval of 1, a normal game would have
        // tried to save at the first and reset the count; here it reaches 2 and no failure pops
        // up.
        game.RunSeconds(130f);
        Assert.Equal(2f, game.Global.saveTime);
        Assert.Equal(0, game.Box.PopUpCount);
    }

    [Fact]
    public void GoingToTheBackgroundSavesAndReportsAFailureInABox()
    {
        using var game = new TestGame();
        // False means coming back to the foreground, which must not save; the failure box appears
        // once true is raised.
        game.Runtime.RaiseApplicationPause(false);
        Assert.False(game.Box.IsMessageBoxOpen);
        game.Runtime.RaiseApplicationPause(true);
        Assert.True(game.Box.IsMessageBoxOpen);
        Assert.Equal(game.Db.GetLocaleText(TextIds.SaveFailedTitle), game.Box.titleText.Text);
        Assert.Equal(game.Db.GetLocaleText(TextIds.SaveFailedMessage), game.Box.messageText.Text);
        Assert.Equal(game.Db.GetLocaleText(TextIds.Ok), game.Box.okButton.Text);

        using var tutorial = new TestGame(tutorial: true);
        tutorial.Runtime.RaiseApplicationPause(true);
        Assert.False(tutorial.Box.IsMessageBoxOpen);
    }

    [Fact]
    public void AFailedLoadReturnsToTheMenu()
    {
        var menuRequested = false;
        // Scene 1 is registered before the start, so the failed load finds a menu to go to, with a
        // marker in place of the real one.
        using var game = new TestGame(isNew: false, beforeStart: rt => rt.Scenes.Register(1, "Menu", _ => MenuMarker(() => menuRequested = true)));
        var box = game.Box;
        game.Runtime.Frame(0.02f);
        Assert.True(menuRequested);
        Assert.False(box.IsLoading);

        // An iterator runs nothing until it is enumerated, so the flag turns true when the scene's
        // routine is run, not when the scene is registered.
        static System.Collections.IEnumerator MenuMarker(Action mark)
        {
            mark();
            yield break;
        }
    }
}
