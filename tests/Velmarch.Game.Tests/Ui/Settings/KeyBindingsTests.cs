/*
 * Covers the rebinding of keys at three levels: the KeyBindings object over a bare settings store,
 * the running game, and the keys page of the settings panel. An action has two key slots, stored
 * together as one text such as "F2,None". A rebind goes through TryRebind, which refuses a key
 * another action holds and names that action; a granted one is stored and answered from then on.
 * The page adds the waiting state, in which the next key press, Esc or a click elsewhere ends the
 * capture.
 */
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Settings;
using Velmarch.Platform.Input;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Tests.Ui.Settings;

public sealed class KeyBindingsTests
{
    [Fact]
    public void AKeyAlreadyUsedIsRefusedAndAFreeOneIsStoredAndSurvivesARestart()
    {
        // Both KeyBindings objects share this store, so building the second one stands for a
        // restart: whatever it knows must have been written by the first.
        var settings = new StoredSettings(null);
        var bindings = new KeyBindings(settings);
        // M belongs to the map. The refusal must hand back that action and leave Research on T.
        Assert.False(bindings.TryRebind(KeyActions.Research, 0, Key.M, out var conflict));
        Assert.Same(KeyActions.Map, conflict);
        Assert.Equal(Key.T, bindings.KeyOf(KeyActions.Research));

        // Moving a key within one action is no conflict.
        Assert.True(bindings.TryRebind(KeyActions.PanUp, 0, Key.Up, out _));
        Assert.Equal((Key.Up, Key.None), (bindings.KeyOf(KeyActions.PanUp, 0), bindings.KeyOf(KeyActions.PanUp, 1)));

        Assert.True(bindings.TryRebind(KeyActions.Research, 0, Key.K, out conflict));
        Assert.Null(conflict);
        var reloaded = new KeyBindings(settings);
        Assert.Equal(Key.K, reloaded.KeyOf(KeyActions.Research));
        Assert.Equal(Key.Up, reloaded.KeyOf(KeyActions.PanUp));

        reloaded.ResetToDefaults();
        Assert.Equal((Key.T, Key.W, Key.Up), (reloaded.KeyOf(KeyActions.Research), reloaded.KeyOf(KeyActions.PanUp, 0), reloaded.KeyOf(KeyActions.PanUp, 1)));
        // Reset deletes the stored entry, so later reads fall back to the defaults.
        Assert.False(settings.HasKey(KeyActions.Research.SettingKey));
    }

    /// <summary>
    /// "Q,None" is the valid case that shows the store is read at all. The others hold an unknown
    /// name, one part instead of two, or numbers in place of names, and all have to end at the
    /// default T.
    /// </summary>
    [Theory]
    [InlineData("Q,None")]
    [InlineData("Bogus,T")]
    [InlineData("T")]
    [InlineData("999,0")]
    public void AStoredBindingThatNamesNoKeyGivesTheDefaults(string stored)
    {
        var settings = new StoredSettings(null);
        settings.SetString(KeyActions.Research.SettingKey, stored);
        var expected = stored == "Q,None" ? Key.Q : Key.T;
        Assert.Equal(expected, new KeyBindings(settings).KeyOf(KeyActions.Research));
    }

    [Fact]
    public void EveryDefaultKeyDoesOneThing()
    {
        var seen = new HashSet<Key>();
        foreach (var action in KeyActions.All)
        {
            // Add returns false for a key already seen, and the action's name becomes the failure
            // message. An empty second slot is skipped below, since several actions may leave it
            // at None.
            Assert.True(seen.Add(action.Primary), action.Name);
            if (action.Secondary != Key.None)
            {
                Assert.True(seen.Add(action.Secondary), action.Name);
            }
        }
    }

    [Fact]
    public void TheGameAnswersTheReboundKeyAndNoLongerTheOldOne()
    {
        using var game = new TestGame(beforeStart: ProgressionPanels.Install);
        // The rebind is made on the runtime's own bindings while the game runs, so the new key
        // must work without a restart.
        Assert.True(KeyBindings.Of(game.Runtime).TryRebind(KeyActions.Research, 0, Key.K, out _));
        var research = UIResearchPanel.Instance()!;
        SettingsRuntime.Press(game.Runtime, Key.T);
        Assert.False(research.IsOpen);
        SettingsRuntime.Press(game.Runtime, Key.K);
        Assert.True(research.IsOpen);

        // The help names the key now in use, and keeps its own words for keys left alone.
        var help = HelpOverlay.Instance()!;
        // The help's rows are read after an explicit Refresh, which brings in the binding changed
        // above.
        help.Refresh();
        Assert.Equal("K", help.rows[11].Keys.Text);
        Assert.Equal(game.Db.GetLocaleText(Velmarch.Game.Core.Catalogue.TextIds.KeyHelpFirst + 25), help.rows[12].Keys.Text);
    }

    [Fact]
    public void ThePageWaitsForAKeyRefusesOneInUseWithAMessageAndEscKeepsTheOldKey()
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = UIGameSettings.Instance()!;
        panel.OpenCloseSettings(true);
        panel.ChangeCategory(UIGameSettings.KeysTab);
        var page = panel.keysPage;

        page.BeginCapture(KeyActions.Help, 0);
        // Esc must be used up by the capture: the panel stays open, though Esc would otherwise
        // close it.
        SettingsRuntime.Press(runtime, Key.Escape);
        Assert.Null(page.Capturing);
        Assert.True(panel.IsOpen);
        Assert.Equal("F1", page.CellText(KeyActions.Help, 0));

        // A click elsewhere gives up the wait as well.
        page.BeginCapture(KeyActions.Help, 0);
        SettingsRuntime.Frame(runtime, new System.Numerics.Vector2(10f, 10f), true);
        SettingsRuntime.Frame(runtime, new System.Numerics.Vector2(10f, 10f), false);
        Assert.Null(page.Capturing);

        page.BeginCapture(KeyActions.Help, 0);
        // U belongs to the underground view, so the page refuses it. The message has to contain
        // that action's name in the current language, and Help keeps F1.
        SettingsRuntime.Press(runtime, Key.U);
        var box = UIMessageBox.Instance()!;
        Assert.True(box.IsMessageBoxOpen);
        Assert.Contains(Velmarch.Game.Core.Catalogue.Database.Instance().GetLocaleText(KeyActions.Underground.TextId), box.messageText.Text, StringComparison.Ordinal);
        Assert.Equal(Key.F1, KeyBindings.Of(runtime).KeyOf(KeyActions.Help));

        // The message box is closed first so that the next key press reaches the page.
        box.CloseMessageBox();
        page.BeginCapture(KeyActions.Help, 0);
        SettingsRuntime.Press(runtime, Key.F2);
        Assert.Equal(Key.F2, KeyBindings.Of(runtime).KeyOf(KeyActions.Help));
        Assert.Equal("F2", page.CellText(KeyActions.Help, 0));
        Assert.Equal("F2,None", runtime.Settings.GetString(KeyActions.Help.SettingKey));

        // The way a player does it: a click on the key's cell, then the key.
        runtime.Frame(0f);
        // Rows are named after their action, and the cell "Key1" stands for slot 1, the second
        // key, as the captured pair below confirms.
        var cell = (Velmarch.Platform.Ui.UiButton)panel.categories[UIGameSettings.KeysTab].rows.FindChild(KeyActions.PanUp.Name)!.FindChild("Key1")!;
        SettingsRuntime.Click(runtime, cell);
        Assert.Equal((KeyActions.PanUp, 1), page.Capturing);
        SettingsRuntime.Press(runtime, Key.F4);
        Assert.Equal(Key.F4, KeyBindings.Of(runtime).KeyOf(KeyActions.PanUp, 1));
    }
}
