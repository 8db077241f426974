/*
 * Leads the menu to four confirmation boxes, presses Enter in each and checks that saves, settings
 * and scene are as before. Boxes() supplies the case names, Open turns a name into the clicks that
 * bring up its question, and Press sends the key through the runtime's input. A second test checks
 * the opposite default and that one box's default does not leak into the next. The cloud cases use
 * a CloudPlace on a folder, together with the helpers of CloudFixture.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence;
using Velmarch.Game.Tests.Persistence.Cloud;
using Velmarch.Game.Ui.Menu;
using Velmarch.Game.Ui.Settings;
using Velmarch.Platform.Input;
using Velmarch.Platform.Storage;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Persistence;

/// <summary>
/// Every question of the menu whose Yes replaces something the player has (a saved world, the cloud
/// copy, the worlds on this device, the settings) shows No as the default, and Enter answers No.
/// </summary>
public sealed class ReplacingBoxTests
{
    /// <summary>
    /// The names are also the labels of the switch in Open; one added here without a case there
    /// ends in its exception.
    /// </summary>
    public static TheoryData<string> Boxes() => new() { "new game over a saved world", "reset settings", "upload", "download" };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void NoIsTheDefaultAndEnterKeepsEverything(string box)
    {
        // Declared first and so disposed last, after the menu that uses it.
        using var place = new CloudPlace(CloudPlace.Folder);
        using var folder = new SaveFolder();
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0));
        folder.Write(SaveFiles.WorldFileName(0), CloudFixture.RealWorld);
        // This runs before the menu starts. Settings go to a real file in the save folder, the
        // tutorial counts as done so that its offer cannot take the box, and the quality gets a
        // known value to look for after Enter.
        using var menu = new MenuGame(folder.Path, runtime =>
        {
            runtime.Settings = new StoredSettings(Path.Combine(folder.Path, "settings.json"));
            runtime.Settings.SetInt(Velmarch.Game.Scenes.Menu.TutorialCompletedKey, 1);
            runtime.Settings.SetInt("QualitySettings", 0);
        });
        place.Choose(menu.Runtime);
        menu.Runtime.Settings.Save();
        if (box == "download")
        {
            // A cloud copy to offer: this device's worlds uploaded, then one of them changed here.
            SaveLoadData.Instance()!.UploadSaveGame();
            // The upload has to finish before the local file changes, or the cloud copy might hold
            // the changed world.
            CloudFixture.WaitForTransfer(menu);
            menu.Box.CloseMessageBox();
            folder.Write(SaveFiles.WorldFileName(0), "changed here");
        }
        // Taken after the preparation, so the upload and the local change made for the download
        // case do not count as differences.
        var before = Worlds(folder);

        Open(menu, box);
        Assert.True(menu.Box.IsMessageBoxOpen);
        // The accent colour marks the default button, the one that Enter presses.
        Assert.Equal((UiTheme.Accent, UiTheme.Button), (menu.Box.noButton.Color, menu.Box.yesButton.Color));
        Press(menu, Key.Enter);
        // Some extra frames give a wrongly accepted answer time to show its effect.
        menu.Frames(5);

        Assert.False(menu.Box.IsMessageBoxOpen);
        Assert.Equal(before, Worlds(folder));
        Assert.Equal(0, menu.Runtime.Settings.GetInt("QualitySettings"));
        Assert.Equal("Menu", menu.Runtime.Scenes.ActiveScene.Name);
        // An upload leaves the local worlds as they are, so only the missing record at the cloud
        // place shows that nothing was sent.
        if (box == "upload")
        {
            Assert.False(File.Exists(place.RecordPath));
        }
    }

    [Fact]
    public void AQuestionThatReplacesNothingKeepsYesAsTheDefault()
    {
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        menu.Menu.PlayBtn();
        Assert.Equal(menu.Text(TextIds.TutorialOfferTitle), menu.Box.titleText.Text);
        Assert.Equal((UiTheme.Accent, UiTheme.Button), (menu.Box.yesButton.Color, menu.Box.noButton.Color));

        // A replacing box opened after it does not leave No as the default of the next one.
        menu.Box.CloseMessageBox();
        // The reset question has No as its default. It is opened and closed between two tutorial
        // offers to see whether that choice sticks to the box.
        UIGameSettings.Instance()!.OpenCloseSettings(true);
        UIGameSettings.Instance()!.resetButton.Click();
        Assert.Equal(UiTheme.Accent, menu.Box.noButton.Color);
        menu.Box.CloseMessageBox();
        menu.Menu.PlayBtn();
        Assert.Equal(UiTheme.Accent, menu.Box.yesButton.Color);
    }

    /// <summary>The saves in the folder; the settings file is checked by its values (the cloud window stores its fields).</summary>
    private static SortedDictionary<string, string> Worlds(SaveFolder folder)
    {
        var files = folder.Snapshot();
        files.Remove("settings.json");
        return files;
    }

    /// <summary>
    /// Each case also checks the message on show, so a wrong or missing question fails here and not
    /// later as a puzzling Enter result.
    /// </summary>
    private static void Open(MenuGame menu, string box)
    {
        switch (box)
        {
            case "new game over a saved world":
                menu.Menu.PlayBtn();
                menu.Menu.OpenNewGamePanelBtn();
                menu.Menu.menuPlayButtonList[0].newGame.button.Click();
                Assert.Equal(menu.Text(TextIds.NewGameOverwrite), menu.Box.messageText.Text);
                break;
            case "reset settings":
                UIGameSettings.Instance()!.OpenCloseSettings(true);
                UIGameSettings.Instance()!.resetButton.Click();
                Assert.Equal(menu.Text(TextIds.ResetSettingsMessage), menu.Box.messageText.Text);
                break;
            case "upload":
                menu.Menu.CloudBtn();
                UICloud.Instance()!.SaveToCloud();
                // The stored texts mark line breaks with the word NEWLINE. It is replaced here so
                // that the comparison matches what the box shows.
                Assert.Equal(menu.Text(TextIds.CloudUploadConfirm).Replace("NEWLINE", "\n", StringComparison.Ordinal), menu.Box.messageText.Text);
                break;
            case "download":
                SaveLoadData.Instance()!.DownloadSaveGame();
                CloudFixture.WaitForTransfer(menu);
                // Only the beginning is compared, because the download question may go on after
                // the fixed text.
                Assert.StartsWith(menu.Text(TextIds.CloudDownloadConfirm).Replace("NEWLINE", "\n", StringComparison.Ordinal), menu.Box.messageText.Text, StringComparison.Ordinal);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(box), box, null);
        }
    }

    /// <summary>
    /// One press is two frames, key down and then key up, each with its own BeginFrame so that the
    /// change is seen as new.
    /// </summary>
    private static void Press(MenuGame menu, Key key)
    {
        var input = menu.Runtime.Input;
        input.BeginFrame();
        input.SetKey(key, true);
        menu.Runtime.Frame(0.1f);
        input.BeginFrame();
        input.SetKey(key, false);
        menu.Runtime.Frame(0.1f);
    }
}
