/*
 * Plays the game scene to check the pause panel: when Escape reaches it, how it stops time, and
 * what its Save and Home buttons do. Each test builds a SaveGame first, because
 * UIPausePanel.Instance() is the panel of that running scene. The save slot comes from the shared
 * GameMapSettings, which one test redirects to make a save fail.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Input;

namespace Velmarch.Game.Tests.Persistence;

public sealed class PausePanelTests
{
    [Fact]
    public void EscapeOpensThePanelOnlyWhenNothingElseWantsItAndTheGameStandsStillMeanwhile()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path);
        var pause = UIPausePanel.Instance()!;

        Press(game, Key.Escape);
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        var played = game.Game.Global.timePlayed;
        // Five seconds of frames pass with a time scale of 0, so the play time must not move.
        game.Game.RunSeconds(5f);
        Assert.Equal(played, game.Game.Global.timePlayed);
        Press(game, Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        // An open panel takes Esc for itself: it closes, and the pause panel stays shut.
        var research = UIResearchPanel.Instance()!;
        research.OpenResearchPanel();
        Press(game, Key.Escape);
        Assert.False(research.IsOpen);
        Assert.False(pause.IsOpen);

        // So does build mode while something is picked.
        game.Game.Global.stage = Stage.Picking;
        // The rule is asked directly here, without a key press, so the result depends on the build
        // stage alone.
        Assert.False(UIPausePanel.NothingElseWantsEscape());
        game.Game.Global.stage = Stage.None;
        Assert.True(UIPausePanel.NothingElseWantsEscape());
        // An open message box takes Escape as well; the pause panel must not open behind it.
        game.Game.Box.CreateOkMessageBox("t", "m", "", null);
        Press(game, Key.Escape);
        Assert.False(pause.IsOpen);
    }

    [Fact]
    public void SaveReportsTheOutcomeAndHomeLeavesOnlyAfterAGoodSave()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path);
        var pause = UIPausePanel.Instance()!;
        var db = game.Game.Db;
        pause.OpenClosePausePanel(true);
        Assert.Equal("v" + Velmarch.Game.Core.ApplicationInfo.Version, pause.versionText.Text);

        // Save reports through the message box, which has to be closed with OK before Home is
        // tried.
        pause.saveButton.Click();
        Assert.Equal((db.GetLocaleText(TextIds.SaveTitle), db.GetLocaleText(TextIds.GameSaved)), (game.Game.Box.titleText.Text, game.Game.Box.messageText.Text));
        Assert.True(File.Exists(folder.File(SaveFiles.WorldFileName(0))));
        game.Game.Box.okButton.Click();

        // A save that cannot be written keeps the player in the game, told so.
        GameMapSettings.Instance()!.saveSlot = 7;
        // A directory under the world file's name makes the write to slot 7 fail.
        Directory.CreateDirectory(folder.File(SaveFiles.WorldFileName(7)));
        pause.homeButton.Click();
        // Frames are run so that a wrongly started scene change would have happened by now.
        game.RunFrames(3);
        Assert.False(game.MenuWasOpened);
        Assert.Equal(db.GetLocaleText(TextIds.SaveFailedTitle), game.Game.Box.titleText.Text);

        // Back on a writable slot, the same button saves and leaves, so the failed attempt did not
        // block it for good.
        GameMapSettings.Instance()!.saveSlot = 0;
        game.Game.Box.okButton.Click();
        pause.homeButton.Click();
        game.RunFrames(3);
        Assert.True(game.MenuWasOpened);
    }

    [Fact]
    public void TheTutorialGoesHomeWithoutSaving()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path, tutorial: true);
        var pause = UIPausePanel.Instance()!;
        pause.OpenClosePausePanel(true);
        // A tutorial has nothing to save: the button is hidden, Home carries another text, and the
        // folder is still empty at the end.
        Assert.False(pause.saveButton.ActiveSelf);
        Assert.Equal(game.Game.Db.GetLocaleText(TextIds.PauseHomeTutorial), pause.homeButton.Text);
        pause.homeButton.Click();
        game.RunFrames(3);
        Assert.True(game.MenuWasOpened);
        Assert.Empty(folder.Snapshot());
    }

    /// <summary>
    /// Presses and releases the key in two separate frames. BeginFrame comes before each change so
    /// that it counts as new in its own frame; without the release, a second Press of the same key
    /// would not be a fresh one.
    /// </summary>
    private static void Press(SaveGame game, Key key)
    {
        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.SetKey(key, true);
        game.Runtime.Frame(0.1f);
        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.SetKey(key, false);
        game.Runtime.Frame(0.1f);
    }
}
