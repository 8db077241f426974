/*
 * Checks that a change of language reaches texts already on screen, and that the shipped languages
 * hold the texts the settings screens need. A pick in the language box stores the index and
 * rewrites the visible elements through their old text, since LanguageRefresh matches what an
 * element shows against the old language and puts in the new one.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Scenes;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Settings;

namespace Velmarch.Game.Tests.Ui.Settings;

public sealed class LanguageTests
{
    [Fact]
    public void PickingALanguageStoresItAndPutsTheTextsAlreadyOnScreenIntoIt()
    {
        using var runtime = SettingsRuntime.Menu();
        var db = Database.Instance();
        var menu = Menu.Instance()!;
        var settings = UIGameSettings.Instance()!;
        // Language 0 is in force at the start, which gives the later comparisons a known base.
        Assert.Equal(db.GetLocaleText(TextIds.MenuPlay, 0), menu.playButton.Text);

        settings.languageBox.PickLanguage(1);
        Assert.Equal(1, runtime.Settings.GetInt(Database.LocalizationSettingKey));
        Assert.Equal(db.GetLocaleText(TextIds.MenuPlay, 1), menu.playButton.Text);
        Assert.Equal(db.GetLocaleText(TextIds.MenuPlayTip, 1), menu.playButton.Tooltip);
        Assert.Equal(db.GetLocaleText(TextIds.TabGraphics, 1), settings.categories[0].button.Text);
        Assert.Equal("Polski", settings.languageBox.languagesWindow.CaptionText);
        // The menu's own chooser names the language picked in the settings too.
        var menuChooser = (Velmarch.Platform.Ui.UiDropdown)menu.panel.FindChild("Language")!;
        Assert.Equal("Polski", menuChooser.CaptionText);
        // Guards the checks above: if both languages had the same word, they would pass without
        // any translation.
        Assert.NotEqual(db.GetLocaleText(TextIds.MenuPlay, 0), menu.playButton.Text);

        settings.languageBox.PickLanguage(0);
        Assert.Equal(db.GetLocaleText(TextIds.MenuPlay, 0), menu.playButton.Text);
    }

    [Fact]
    public void TheGameScreenFollowsTheLanguageAndNamesTheWorld()
    {
        using var game = new TestGame(sandbox: true);
        game.Db.MapSeed = 31337;
        // The seed was changed behind the badge's back, so a frame runs before its text is read.
        game.Runtime.Frame(0f);
        var badge = WorldInfoBadge.Instance()!;
        Assert.Equal("Seed 31337  ·  Sandbox", badge.text.Text);
        UIGameSettings.Instance()!.languageBox.PickLanguage(1);
        Assert.Equal("Ziarno 31337  ·  Piaskownica", badge.text.Text);
        Assert.Equal(game.Db.GetLocaleText(TextIds.PauseTitle, 1), UIPausePanel.Instance()!.titleText.Text);
    }

    [Fact]
    public void EveryTextOfTheSettingsScreensExistsInEveryShippedLanguage()
    {
        using var game = new TestGame();
        foreach (var language in game.Db.localizations)
        {
            for (var id = TextIds.SettingsTextsFirst; id <= TextIds.SettingsTextsLast; id++)
            {
                // The bounds test turns a locale list that is too short into a failure naming the
                // language and the id, instead of an index exception.
                Assert.False(string.IsNullOrEmpty(id < language.locale.Count ? language.locale[id] : null), $"{language.name} lacks text {id}");
            }
        }
    }

    [Fact]
    public void TextsSharedByIdsTakeTheTranslationMostOfThemShareAndUnknownTextsStay()
    {
        var db = new Database(new Velmarch.Platform.Storage.StoredSettings(null));
        db.localizations.Add(new Localization { name = "A", locale = ["Delete", "Delete", "Delete", "Map"] });
        // Three ids share "Delete" in language A. In B two of them read "Usun" and one "Delete",
        // so the majority, "Usun", wins.
        db.localizations.Add(new Localization { name = "B", locale = ["Usun", "Delete", "Usun", "Mapa"] });
        var ui = new Velmarch.Platform.Ui.UiSystem();
        var button = ui.Root.AddChild(new Velmarch.Platform.Ui.UiText("Delete") { Tooltip = "Map" });
        var other = ui.Root.AddChild(new Velmarch.Platform.Ui.UiText("5 000 €"));
        var choice = ui.Root.AddChild(new Velmarch.Platform.Ui.UiDropdown());
        choice.Options.AddRange(["Map", "Delete"]);

        // Four replacements are counted: the button's text, its tooltip and both drop-down
        // options. The price matches no catalogue text and stays as it is.
        Assert.Equal(4, LanguageRefresh.Apply(ui, db, 0, 1));
        Assert.Equal(("Usun", "Mapa", "5 000 €"), (button.Text, button.Tooltip, other.Text));
        Assert.Equal(["Mapa", "Usun"], choice.Options);
    }
}
