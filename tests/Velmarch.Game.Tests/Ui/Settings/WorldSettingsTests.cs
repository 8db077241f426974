/*
 * Covers the world settings panel of the menu and what becomes of its values when a new world
 * starts. The panel edits its own controls; SaveWorldSettingsBtn checks them and hands them to
 * GameMapSettings, from which the new world takes seed, sandbox mode and generation values, while
 * closing discards them. The tests follow that path from slider and seed field to the generated
 * and saved map. Each test starts the menu or loads a scene first, because the panel, the menu and
 * the save system are found through Instance().
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Scenes;
using Velmarch.Game.Ui.Menu;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Ui.Settings;

public sealed class WorldSettingsTests
{
    /// <summary>
    /// Expects the menu scene to be running, otherwise there is no panel to find. The zero-time
    /// frame lets the opened panel settle without moving the clock.
    /// </summary>
    private static UIWorldSettings Open(GameRuntime runtime)
    {
        var panel = UIWorldSettings.Instance()!;
        panel.OpenWorldSettings();
        runtime.Frame(0f);
        return panel;
    }

    /// <summary>
    /// Walks the panel's tree: page of the planet, row of the kind, group in the row, and the
    /// slider as the group's first child. Group 0 is the row's name, so sliders start at 1 for
    /// noise, 2 for frequency and 3 for density.
    /// </summary>
    private static UiSlider Slider(UIWorldSettings panel, int planet, int kind, int group) =>
        (UiSlider)((UiScrollList)panel.scrollViewsPanels[planet]).Content.GetChild(kind).GetChild(group).GetChild(0);

    [Fact]
    public void OpeningShowsASevenDigitSeedAPageForEveryPlanetAndTheSlidersEachKindUses()
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = Open(runtime);
        var db = Database.Instance();
        // A freshly opened panel offers a random seed, so just its range can be checked: exactly
        // seven digits.
        Assert.InRange(int.Parse(panel.seedField.Text, System.Globalization.CultureInfo.InvariantCulture), 1_000_000, 9_999_999);
        Assert.Equal(db.planets.Count, panel.scrollViewsPanels.Count);
        Assert.Equal(db.planets.Count, panel.dropdown.Options.Count);
        Assert.True(panel.scrollViewsPanels[0].ActiveSelf);
        Assert.False(panel.scrollViewsPanels[1].ActiveSelf);
        var rows = panel.scrollViewsPanels[0].Content;
        for (var j = 0; j < db.planets[0].objectGenerations.Count; j++)
        {
            var kind = db.planets[0].objectGenerations[j];
            var row = rows.GetChild(j);
            Assert.Equal(db.GetLocaleText(kind.nameId), ((UiText)row.GetChild(0)).Text);
            // Each of the three groups is visible exactly when its kind uses that value, so hidden
            // groups still keep their place and the indexes stay the same for all kinds.
            Assert.Equal((kind.useNoise, kind.useFrequency, kind.useDensity), (row.GetChild(1).ActiveSelf, row.GetChild(2).ActiveSelf, row.GetChild(3).ActiveSelf));
            Assert.Equal(kind.noise, Slider(panel, 0, j, 1).Value);
        }
        // The drop-down's value is the planet's index, and setting it swaps the visible page at
        // once.
        panel.dropdown.Value = 1;
        Assert.True(panel.scrollViewsPanels[1].ActiveSelf);
        Assert.False(panel.scrollViewsPanels[0].ActiveSelf);
    }

    [Fact]
    public void AShownDensitySliderRunsTheOtherWayAndConfirmingUntouchedChangesNothing()
    {
        // The density slider is mirrored within its limits: position 5 gives 2 + 20 - 5 = 17.
        // Converting the density 14 to a position and back must return 14, or merely confirming
        // the panel would alter the world.
        var kind = new ObjectGeneration { minDensity = 2f, maxDensity = 20f, useDensity = true, density = 14 };
        Assert.Equal(17, UIWorldSettings.DensityFromSlider(kind, 5f));
        Assert.Equal(kind.density, UIWorldSettings.DensityFromSlider(kind, UIWorldSettings.SliderFromDensity(kind)));
        // A kind without a density slider goes through the same two conversions and must come back
        // unchanged as well.
        var hidden = new ObjectGeneration { minDensity = 1f, maxDensity = 1f, useDensity = false, density = 1 };
        Assert.Equal(1, UIWorldSettings.DensityFromSlider(hidden, UIWorldSettings.SliderFromDensity(hidden)));

        using var runtime = SettingsRuntime.Menu();
        var panel = Open(runtime);
        Assert.True(panel.SaveWorldSettingsBtn());
        var handed = GameMapSettings.Instance()!.planets;
        var shipped = Database.Instance().planets;
        for (var i = 0; i < shipped.Count; i++)
        {
            for (var j = 0; j < shipped[i].objectGenerations.Count; j++)
            {
                // Compares the values handed over with the catalogue's, kind by kind, after a
                // confirm in which no control was touched.
                var (a, b) = (shipped[i].objectGenerations[j], handed[i].objectGenerations[j]);
                Assert.Equal((a.noise, a.frequency, a.density), (b.noise, b.frequency, b.density));
            }
        }
    }

    /// <summary>
    /// An expected -1 is a marker for "some random seed" and not a seed. 99999999999 is above
    /// int.MaxValue (2147483647), so it is refused; its expected 0 is not looked at.
    /// </summary>
    [Theory]
    [InlineData("42", true, 42)]
    [InlineData("", true, -1)]
    [InlineData("99999999999", false, 0)]
    public void TheSeedFieldGivesItsNumberARandomSeedWhenEmptyAndRefusesTextThatIsNoSeed(string typed, bool taken, int expected)
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = Open(runtime);
        // Uses GetOrCreate because nothing has been confirmed yet, and notes the seed so that a
        // refusal can be shown to leave it alone.
        var before = GameMapSettings.GetOrCreate().seed;
        panel.seedField.Text = typed;
        Assert.Equal(taken, panel.SaveWorldSettingsBtn());
        var seed = GameMapSettings.Instance()!.seed;
        if (!taken)
        {
            Assert.Equal(before, seed);
            Assert.True(UIMessageBoxOpen());
            Assert.True(panel.IsOpen);
            // Starting a world with it keeps the player in the menu rather than using some other seed.
            var slotBefore = GameMapSettings.Instance()!.saveSlot;
            // The unusable text is still in the field. The button must therefore neither leave the
            // menu nor change the seed or the save slot.
            Menu.Instance()!.NewGameBtn(0);
            runtime.Frame(0.1f);
            runtime.Frame(0.1f);
            Assert.NotNull(Menu.Instance());
            Assert.Equal((before, slotBefore), (GameMapSettings.Instance()!.seed, GameMapSettings.Instance()!.saveSlot));
        }
        else if (expected < 0)
        {
            // An empty field is accepted, and any number from the random range will do.
            Assert.InRange(seed, UIWorldSettings.RandomSeedMin, UIWorldSettings.RandomSeedMax);
        }
        else
        {
            Assert.Equal(expected, seed);
        }
    }

    private static bool UIMessageBoxOpen() => Velmarch.Game.Ui.UIMessageBox.Instance()!.IsMessageBoxOpen;

    [Fact]
    public void CloseTakesNothingOverNotEvenIntoTheNextNewWorld()
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = Open(runtime);
        panel.seedField.Text = "777";
        // This first confirm sets the state that the later close has to fall back to: seed 777
        // without sandbox.
        Assert.True(panel.SaveWorldSettingsBtn());

        Open(runtime);
        // Seed, mode and one slider are all changed, so that each kind of control has something to
        // lose on closing.
        panel.seedField.Text = "123";
        panel.ChangeSandboxMode(1);
        Slider(panel, 0, 0, 1).Value = Slider(panel, 0, 0, 1).MaxValue;
        panel.CloseWorldSettingsBtn();
        Assert.False(panel.IsOpen);
        Assert.Equal((777, false), (GameMapSettings.Instance()!.seed, GameMapSettings.Instance()!.isSandbox));

        // Starting a world now uses what was confirmed, not what was closed.
        Assert.True(panel.SaveWorldSettingsBtn());
        var settings = GameMapSettings.Instance()!;
        Assert.Equal((777, false), (settings.seed, settings.isSandbox));
        Assert.Equal(Database.Instance().planets[0].objectGenerations[0].noise, settings.planets[0].objectGenerations[0].noise);
    }

    [Fact]
    public void TheDefaultsButtonLeavesSandboxModeAndPutsTheShippedValuesBack()
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = Open(runtime);
        var kind = Database.Instance().planets[0].objectGenerations[0];
        panel.ChangeSandboxMode(1);
        Assert.True(panel.isSandbox);
        Slider(panel, 0, 0, 1).Value = kind.maxNoise;
        // Because the slider is mirrored, its position at minDensity stands for the highest
        // density.
        Slider(panel, 0, 0, 3).Value = kind.minDensity;
        panel.DefaultSettingBtn();
        Assert.False(panel.isSandbox);
        Assert.Equal(kind.noise, Slider(panel, 0, 0, 1).Value);
        // The expected position is computed from the catalogue's density, since the slider does
        // not show the density itself.
        Assert.Equal(UIWorldSettings.SliderFromDensity(kind), Slider(panel, 0, 0, 3).Value);
        Assert.Equal(Velmarch.Game.Ui.Settings.SettingsStyle.Chosen, panel.sandboxButtons[0].Color);
    }

    [Fact]
    public void AWorldLoadedEarlierInTheRunNeverChangesTheDefaultsOfTheNextNewWorld()
    {
        using var runtime = SettingsRuntime.Menu();
        var db = Database.Instance();
        // Read before the overwrite below, as the catalogue object no longer holds the shipped
        // number afterwards.
        var shipped = db.planets[0].objectGenerations[1].density;
        // A loaded world overwrites the working copy with its own values.
        db.planets[0].objectGenerations[1].density = shipped + 5;
        var panel = Open(runtime);
        Assert.True(panel.SaveWorldSettingsBtn());
        Assert.Equal(shipped, GameMapSettings.Instance()!.planets[0].objectGenerations[1].density);
        panel.DefaultSettingBtn();
        // The comparison uses planetsDefValues, the panel's own defaults, because the database
        // entry is still 5 too high here.
        Assert.Equal(UIWorldSettings.SliderFromDensity(panel.planetsDefValues[0].objectGenerations[1]), Slider(panel, 0, 1, 3).Value);
        Assert.Equal(shipped, panel.planetsDefValues[0].objectGenerations[1].density);
    }

    [Fact]
    public void ChangingTheLanguageRenamesTheRowsAndKeepsTheSliders()
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = Open(runtime);
        var db = Database.Instance();
        var slider = Slider(panel, 0, 0, 2);
        slider.Value = slider.MaxValue;
        panel.CloseWorldSettingsBtn();
        panel.OpenWorldSettings();
        // Moved a second time because the close above discarded the first change.
        slider.Value = slider.MaxValue;
        db.SetLanguage(1);
        // Opening the panel again while it is already open renews the row names in the new
        // language and must leave the slider where the player put it.
        panel.OpenWorldSettings();
        var name = ((UiText)panel.scrollViewsPanels[0].Content.GetChild(0).GetChild(0)).Text;
        Assert.Equal(db.GetLocaleText(db.planets[0].objectGenerations[0].nameId, 1), name);
        // Makes sure the two languages differ for this kind, so that the check above means
        // something.
        Assert.NotEqual(db.GetLocaleText(db.planets[0].objectGenerations[0].nameId, 0), name);
        Assert.Equal(slider.MaxValue, slider.Value);
    }

    [Fact]
    public void ANewWorldFromTheMenuCarriesTheTypedSeedAndSandboxIntoTheGame()
    {
        using var folder = new Persistence.SaveFolder();
        using var runtime = SettingsRuntime.Booted();
        // The folder is swapped in after the boot but before the menu loads, so slots are read and
        // written in the temporary folder. The runtime is declared after the folder and thus
        // disposed before it.
        runtime.Files = new Velmarch.Platform.Storage.DataFolder(folder.Path);
        runtime.Scenes.LoadScene(GameScenes.Menu);
        for (var i = 0; i < 3; i++)
        {
            runtime.Frame(0f);
        }
        var panel = Open(runtime);
        panel.seedField.Text = "4242";
        panel.ChangeSandboxMode(1);
        Assert.True(panel.SaveWorldSettingsBtn());
        Menu.Instance()!.NewGameBtn(2);
        // Waits for the world to be ready, for at most 40 frames of 0.1 s. The tick system may not
        // exist while the scene changes, which counts as not ready.
        for (var i = 0; i < 40 && !(Velmarch.Game.Core.TimeTickSystem.Instance()?.gameIsReady ?? false); i++)
        {
            runtime.Frame(0.1f);
        }
        Assert.Equal(4242, Database.Instance().MapSeed);
        var settings = GameMapSettings.Instance()!;
        // Slot 2 comes from the menu button, and sandbox from the panel.
        Assert.Equal((2, true, true), (settings.saveSlot, settings.isSandbox, settings.isNew));
        Assert.Equal("Seed 4242  ·  Sandbox", Velmarch.Game.Ui.WorldInfoBadge.Instance()!.text.Text);

        // Back in the menu the slot names the seed and the mode of its world.
        Assert.True(SaveLoadSystem.Instance()!.Save());
        runtime.Scenes.LoadScene(GameScenes.Menu);
        for (var i = 0; i < 3; i++)
        {
            runtime.Frame(0f);
        }
        // The list of play buttons is indexed by save slot, so entry 2 belongs to the world just
        // saved.
        var slot = Menu.Instance()!.menuPlayButtonList[2].continueGame;
        Assert.Equal(("Seed 4242", true, true), (slot.seedText.Text, slot.seedText.ActiveSelf, slot.sandboxBadge.ActiveSelf));
    }

    [Fact]
    public void AWorldStartedFromTheMenuWithATypedSeedAndSandboxEqualsTheCommandLineWorld()
    {
        using var fromMenu = new Persistence.SaveFolder();
        using var fromCommandLine = new Persistence.SaveFolder();
        // Each way of starting gets its own folder and its own runtime, and MapSection disposes
        // the first runtime before the second one boots.
        var menuMap = MapSection(fromMenu.Path, runtime =>
        {
            runtime.Scenes.LoadScene(GameScenes.Menu);
            for (var i = 0; i < 3; i++)
            {
                runtime.Frame(0f);
            }
            var panel = Open(runtime);
            panel.seedField.Text = "4242";
            panel.ChangeSandboxMode(1);
            Assert.True(panel.SaveWorldSettingsBtn());
            Menu.Instance()!.NewGameBtn(0);
        });
        var commandLineMap = MapSection(fromCommandLine.Path, runtime =>
        {
            // Passes slot 0, seed 4242 and sandbox on, the same three choices the menu run makes
            // by hand.
            GameBoot.PrepareNewWorld(0, 4242, true);
            runtime.Scenes.LoadScene(GameScenes.Game);
        });
        Assert.Contains("\"seed\":4242", menuMap, StringComparison.Ordinal);
        Assert.Contains("\"isSandbox\":true", menuMap, StringComparison.Ordinal);
        // Every generated map object is in it, not just the two values typed.
        Assert.True(menuMap.Length > 10_000, $"map section of {menuMap.Length} characters");
        // A comparison of whole texts also covers the order of the map objects, so generation must
        // depend on nothing but the settings: same seed, same values, same sequence.
        Assert.Equal(commandLineMap, menuMap);
    }

    // The map sections (settings with the generation values, and every map object) of the slot 0 world file after a new world started and was saved.
    private static string MapSection(string folder, Action<GameRuntime> start)
    {
        using var runtime = SettingsRuntime.Booted();
        runtime.Files = new Velmarch.Platform.Storage.DataFolder(folder);
        // The callback runs after the save folder is set and is expected to set a new world going;
        // the loop below then waits up to 60 frames for it.
        start(runtime);
        for (var i = 0; i < 60 && !(Velmarch.Game.Core.TimeTickSystem.Instance()?.gameIsReady ?? false); i++)
        {
            runtime.Frame(0.1f);
        }
        Assert.True(SaveLoadSystem.Instance()!.Save());
        // The leading slash is cut off because Path.Combine drops the folder when its second part
        // is rooted.
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(Path.Combine(folder, SaveFiles.WorldFileName(0).TrimStart('/'))))!;
        // Only these two sections are returned, so the comparison says nothing about the rest of
        // the save file.
        return json["mapSettings"]!.ToJsonString() + json["mapObjectList"]!.ToJsonString();
    }
}
