/*
 * Checks the game's message box: OK and yes/no questions, the variant without text, the stacked
 * pop-ups and the loading overlay. Each test takes the Box of its own TestGame, opens boxes with
 * the Create methods and presses the buttons through Click(). One box object serves every question
 * in turn, so captions, actions and best fit can carry over from one call to the next, and several
 * tests pin down what may stay and what must go.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Tests.Support;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Tests.Ui;

public sealed class UIMessageBoxTests
{
    [Fact]
    public void EmptyCaptionsTakeTheDefaultTextsAndGivenOnesStay()
    {
        using var game = new TestGame();
        var box = game.Box;
        box.CreateOkMessageBox("Title", "Body", "", null);
        Assert.Equal(game.Db.GetLocaleText(TextIds.Ok), box.okButton.Text);
        Assert.True(box.okButton.ActiveSelf);
        Assert.False(box.yesButton.ActiveSelf);
        Assert.True(box.IsMessageBoxOpen);

        // Opened over the OK box without closing it: the new question takes its place, so the OK
        // button must go.
        box.CreateYesNoMessageBox("T", "M", "", () => { }, "Later", null);
        Assert.Equal(game.Db.GetLocaleText(TextIds.DefaultYes), box.yesButton.Text);
        Assert.Equal("Later", box.noButton.Text);
        Assert.False(box.okButton.ActiveSelf);
    }

    [Fact]
    public void AButtonClosesFirstThenRunsTheActionWhichMayOpenTheNextBox()
    {
        using var game = new TestGame();
        var box = game.Box;
        var log = new List<string>();
        box.CreateYesNoMessageBox("Q", "Sure?", "", () =>
        {
            // Records what the action sees. Were the box closed only after the action, that
            // closing would also shut the next box opened on the line below.
            log.Add(box.IsMessageBoxOpen ? "open" : "closed");
            box.CreateOkMessageBox("Done", "Next", "", () => log.Add("ok"));
        }, "", null);
        box.yesButton.Click();
        Assert.Equal(["closed"], log);
        Assert.True(box.IsMessageBoxOpen);
        Assert.Equal("Next", box.messageText.Text);
        box.okButton.Click();
        Assert.Equal(["closed", "ok"], log);
        Assert.False(box.IsMessageBoxOpen);

        // Without a no action, no only closes.
        box.CreateYesNoMessageBox("Q", "M", "", () => log.Add("yes"), "", null);
        // The log keeps its two entries, which shows that the yes action did not run in place of
        // the missing one.
        box.noButton.Click();
        Assert.False(box.IsMessageBoxOpen);
        Assert.Equal(["closed", "ok"], log);
    }

    [Fact]
    public void BestFitIsKeptByTheVariantWithoutTheArgument()
    {
        using var game = new TestGame();
        var box = game.Box;
        box.CreateOkMessageBox("A", "long", "", null, true);
        // Leaves out the last argument, so the true of the call before still holds; the second
        // pair shows the same for false.
        box.CreateOkMessageBox("B", "next", "", null);
        Assert.True(box.messageText.BestFit);
        box.CreateYesNoMessageBox("C", "x", "", () => { }, "", null, false);
        box.CreateOkMessageBox("D", "y", "", null);
        Assert.False(box.messageText.BestFit);
    }

    [Fact]
    public void TheTutorialsYesActionSurvivesANewSmallBox()
    {
        using var game = new TestGame();
        var box = game.Box;
        var log = new List<string>();
        box.YesNoMessageBoxWithOutTextTutorial(true);
        // Added while the tutorial mode is on, so the next Create call must keep it; it runs
        // before the box's own yes action because it was added first.
        box.yesWTPButton.OnClick.Add(() => log.Add("tutorial"));
        box.CreateYesNoMessageBoxWithOutText("", () => log.Add("yes"), "", () => log.Add("no"));
        Assert.True(box.messageBoxWithOutTextPanel.IsShown);
        box.yesWTPButton.Click();
        Assert.Equal(["tutorial", "yes"], log);

        // With the mode off, the next Create call clears the button: neither the tutorial's action
        // nor the earlier yes may run again.
        box.YesNoMessageBoxWithOutTextTutorial(false);
        log.Clear();
        box.CreateYesNoMessageBoxWithOutText("", () => log.Add("yes2"), "", null);
        box.yesWTPButton.Click();
        Assert.Equal(["yes2"], log);
    }

    [Fact]
    public void PopUpsStackUpToElevenAndExpireAfterThreeSecondsOfGameTime()
    {
        using var game = new TestGame();
        var box = game.Box;
        for (var i = 0; i < 11; i++)
        {
            box.PopUpText($"p{i}", Color.Red);
        }
        Assert.Equal(11, box.PopUpCount);
        // The twelfth pop-up pushes out the oldest, so the count stays at 11 and p1 becomes the
        // first in place of p0.
        box.PopUpText("p11", Color.Green);
        Assert.Equal(11, box.PopUpCount);
        var first = (Platform.Ui.UiText)box.popUp.popUpWindow.GetChild(0).GetChild(0);
        Assert.Equal("p1", first.Text);

        // With game time stopped, five seconds of frames must not expire a single pop-up.
        game.Runtime.Time.TimeScale = 0f;
        game.Runtime.Advance(5f, 0.1f);
        Assert.Equal(11, box.PopUpCount);
        game.Runtime.Time.TimeScale = 1f;
        // Slightly more than the three seconds, so steps of 0.1 s cannot leave the last pop-up
        // just short of its end.
        game.Runtime.Advance(3.2f, 0.1f);
        Assert.Equal(0, box.PopUpCount);
    }

    [Fact]
    public void TheLoadingOverlayIsIndependentOfTheBoxes()
    {
        using var game = new TestGame();
        var box = game.Box;
        box.StartLoading("Loading 0%");
        box.CreateOkMessageBox("T", "M", "", null);
        // Closing the box must leave the overlay up; only CloseLoading takes it down.
        box.okButton.Click();
        Assert.True(box.IsLoading);
        box.RefreshLoading("Loading 50%");
        Assert.Equal("Loading 50%", box.loadingText.Text);
        box.CloseLoading();
        Assert.False(box.IsLoading);
    }
}
