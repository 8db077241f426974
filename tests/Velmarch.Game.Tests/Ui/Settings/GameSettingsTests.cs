/*
 * Checks how stored player settings reach the running program: sound mixer, graphics options,
 * camera and the settings panel itself. Most tests boot a runtime through SettingsRuntime,
 * optionally with values stored beforehand, then drive the panel and read back both the stored key
 * and the thing it controls. Panels are found through their static Instance(), so the scene that
 * holds them has to be loaded and run for some frames first. Drag, Click and Press imitate the
 * player's hand, which matters because a slider moved by code is expected to store nothing.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Settings;
using Velmarch.Game.Ui.Settings;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Tests.Ui.Settings;

public sealed class GameSettingsTests
{
    /// <summary>
    /// Nothing is stored before the start, so the figures here are what the boot itself applies.
    /// Music and machines come out at -40 in the mixer, and the picture comes from quality preset
    /// 2.
    /// </summary>
    [Fact]
    public void AFreshInstallationStartsWithTheDefaultSoundPictureAndAutosave()
    {
        using var runtime = SettingsRuntime.Booted();
        var mixer = AudioSystem.Of(runtime).Mixer;
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.True(mixer.GetFloat("MachinesVolume", out var machines));
        Assert.Equal((-40f, -40f), (music, machines));
        var options = runtime.Service<GraphicsOptions>();
        Assert.Equal(QualityPresets.Get(2).DrawDistance, options.DrawDistance);
        Assert.Equal(0.5f, options.LodBias);
        Assert.Equal(2, PlayerSettings.GetInt(runtime.Settings, SettingKeys.QualitySettings));
        // Written at start because it was absent, as a float: the one kind the key holds.
        Assert.True(runtime.Settings.HoldsFloat("AutoSave"));
        Assert.Equal(10f, runtime.Settings.GetFloat("AutoSave"));
    }

    /// <summary>
    /// The cases cover both ends of a range and a value that is no number: -5 rises to the lower
    /// limit 1, 25 falls to 10 and 180 to 100. NaN compares false with any limit, so plain clamping
    /// by comparison would not catch it; it must end as 0.5, the level a fresh installation gets.
    /// </summary>
    [Theory]
    [InlineData("AutoSave", -5f, 1f)]
    [InlineData("CameraZoomSpeed", 25f, 10f)]
    [InlineData("MusicVolume", 180f, 100f)]
    [InlineData("LOD", float.NaN, 0.5f)]
    public void AStoredValueOutOfRangeIsClampedAndLoggedNeverUsed(string key, float stored, float expected)
    {
        var sink = new CapturingLogSink();
        // The capture has to surround the boot, because the clamping and its warning happen there.
        using (Log.Capture(sink))
        {
            using var runtime = SettingsRuntime.Booted(s => s.SetFloat(key, stored));
            // Reads the store rather than a getter that might clamp on the way out, so the
            // corrected value must have been written back.
            Assert.Equal(expected, runtime.Settings.GetFloat(key));
        }
        // The warning has to name the key, so that a log reader can tell which setting was
        // corrected.
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void AnAutosaveIntervalStoredAsAnIntByAnOlderVersionKeepsItsValueAsAFloat()
    {
        // Boot must convert the kind as well as keep the number: the int 3 becomes the float 3,
        // not the default 10.
        using var runtime = SettingsRuntime.Booted(s => s.SetInt("AutoSave", 3));
        Assert.True(runtime.Settings.HoldsFloat("AutoSave"));
        Assert.Equal(3f, PlayerSettings.Get(runtime.Settings, SettingKeys.AutoSave));
    }

    [Fact]
    public void AStoredZoomSpeedAbove10Is10AtTheNextStartOfTheMenu()
    {
        // Stored after the program's start, so only the panel's own start can clamp it.
        using var runtime = SettingsRuntime.Booted();
        runtime.Settings.SetFloat("CameraZoomSpeed", 25f);
        // The menu is loaded by hand instead of through SettingsRuntime.Menu, since the bad value
        // has to arrive between the boot and the panel's start. The frames that follow carry zero
        // time, so they run the scene's start-up without advancing the clock.
        runtime.Scenes.LoadScene(Velmarch.Game.Scenes.GameScenes.Menu);
        runtime.Frame(0f);
        runtime.Frame(0f);
        runtime.Frame(0f);
        Assert.Equal(10f, runtime.Settings.GetFloat("CameraZoomSpeed"));
        // The label is written with one decimal, hence "10.0" where the stored value is 10.
        Assert.Equal("10.0", UIGameSettings.Instance()!.CameraZoomSpeedSlider.sliderValueText.Text);
    }

    [Fact]
    public void FillingThePanelStoresNothingAndASliderActsOnlyWhenThePlayerMovesIt()
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = UIGameSettings.Instance()!;
        panel.OpenCloseSettings(true);
        // Opening the panel fills the sliders. If that counted as a change, the default would be
        // stored as though the player had chosen it, so the key must still be absent although the
        // label already reads 50.
        Assert.False(runtime.Settings.HasKey("MusicVolume"));
        Assert.Equal("50", panel.musicSlider.sliderValueText.Text);

        // A value set by code (not the player's hand) changes neither the setting nor the mixer.
        panel.musicSlider.slider.Value = 90f;
        Assert.False(runtime.Settings.HasKey("MusicVolume"));

        // Drag aims at the slider's rectangle on screen, so the tab that holds it is shown and a
        // frame is run before the pointer is used.
        panel.ChangeCategory(UIGameSettings.SoundTab);
        runtime.Frame(0f);
        SettingsRuntime.Drag(runtime, panel.musicSlider.slider, 1f);
        Assert.Equal(100f, runtime.Settings.GetFloat("MusicVolume"));
        Assert.True(AudioSystem.Of(runtime).Mixer.GetFloat("MusicVolume", out var db));
        // Full travel stores 100 and the mixer follows in the same step, to -20 against the -40 of
        // the untouched setting.
        Assert.Equal(-20f, db);
        Assert.Equal("100", panel.musicSlider.sliderValueText.Text);
    }

    [Fact]
    public void TheQualityOptionSwitchesThePresetAtOnceAndShadowsAndAntialiasingOnlyChangeTheirRows()
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = UIGameSettings.Instance()!;
        var options = runtime.Service<GraphicsOptions>();
        panel.OpenCloseSettings(true);
        runtime.Frame(0f);

        // The index of a button in its row is also the value stored, so button 0 selects preset 0
        // and button 2, the default, must lose its mark.
        SettingsRuntime.Click(runtime, panel.QualitySettingsButtons[0]);
        Assert.Equal(0, runtime.Settings.GetInt("QualitySettings"));
        // The options object was fetched before the click and is read again here, so the preset
        // has to be applied to the live object. Preset 0 also takes the particle share down to 0.
        Assert.Equal((QualityPresets.Get(0).RenderScale, QualityPresets.Get(0).DrawDistance, 0f), (options.RenderScale, options.DrawDistance, options.ParticleShare));
        Assert.Equal(SettingsStyle.Chosen, panel.QualitySettingsButtons[0].Color);
        Assert.Equal(SettingsStyle.NotChosen, panel.QualitySettingsButtons[2].Color);

        SettingsRuntime.Click(runtime, panel.AntialiasingButtons[0]);
        // The fallback of -1 separates a stored 0 from a missing key, which a fallback of 0 would
        // hide.
        Assert.Equal(0, runtime.Settings.GetInt("Antialiasing", -1));
        Assert.Equal(SettingsStyle.Chosen, panel.AntialiasingButtons[0].Color);
        // Neither shadows nor antialiasing change the running picture: the preset's values stand.
        SettingsRuntime.Click(runtime, panel.ShadowsButtons[1]);
        Assert.Equal(1, runtime.Settings.GetInt("Shadows", -1));
        Assert.Equal((QualityPresets.Get(0).RenderScale, QualityPresets.Get(0).DrawDistance), (options.RenderScale, options.DrawDistance));
    }

    [Fact]
    public void ThePanelShowsTheStoredValuesWithTheDetailLevelTimesTen()
    {
        // The values go in before the boot, so the panel meets them as it would meet settings from
        // an earlier run.
        using var runtime = SettingsRuntime.Menu(s =>
        {
            s.SetFloat("LOD", 0.5f);
            s.SetFloat("CameraMoveSpeed", 44f);
            s.SetInt("ShowFpsStats", 1);
        });
        var panel = UIGameSettings.Instance()!;
        panel.OpenCloseSettings(true);
        // The label shows the detail level times ten: 0.5 * 10 gives "5.0". The camera slider
        // below holds the stored 44 unscaled.
        Assert.Equal("5.0", panel.levelOfDetailSlider.sliderValueText.Text);
        Assert.Equal(44f, panel.CameraMoveSpeedSlider.slider.Value);
        Assert.Equal(SettingsStyle.Chosen, panel.ShowFpsStatsButtons[1].Color);
        Assert.Equal(SettingsStyle.NotChosen, panel.ShowFpsStatsButtons[0].Color);
    }

    [Fact]
    public void SettingsStoredInAFileComeBackAfterARestart()
    {
        // A fresh GUID in the name keeps parallel or repeated runs from meeting each other's file.
        var path = Path.Combine(Path.GetTempPath(), "velmarch-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The first runtime is disposed at the end of this block, before a second store opens
            // the same path. Only the file links the two, which makes this a restart and not a
            // read from memory.
            using (var runtime = SettingsRuntime.Booted(settings: new StoredSettings(path)))
            {
                PlayerSettings.Set(runtime.Settings, SettingKeys.AutoSave, 25f);
                runtime.Settings.Save();
            }
            // Declared inside the try block, so it is disposed before the finally block deletes
            // the file.
            using var again = SettingsRuntime.Booted(settings: new StoredSettings(path));
            Assert.Equal(25f, PlayerSettings.Get(again.Settings, SettingKeys.AutoSave));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void InTheGameTheCameraSlidersChangeTheRunningCameraAndTheWheelOptionShowsTheTiltSwitch()
    {
        using var world = new Velmarch.Game.Tests.World.WorldGame();
        var runtime = world.Runtime;
        // Drag and Click multiply by the interface scale to get screen points, so the world's
        // runtime gets the same screen size that SettingsRuntime.Booted sets.
        runtime.Input.ScreenSize = new System.Numerics.Vector2(1920f, 1080f);
        var panel = UIGameSettings.Instance()!;
        var camera = Velmarch.Game.Interaction.CameraMovement.Instance()!;
        var tilt = Velmarch.Game.Ui.UIGamePanel.Instance()!.tiltButton;
        runtime.Frame(0f);
        // The wheel option is off by default, so the switch starts hidden and its later appearance
        // can be put down to the click.
        Assert.False(tilt.ActiveSelf);

        panel.OpenCloseSettings(true);
        panel.ChangeCategory(UIGameSettings.CameraTab);
        runtime.Frame(0f);
        SettingsRuntime.Drag(runtime, panel.CameraZoomSpeedSlider.slider, 1f);
        SettingsRuntime.Drag(runtime, panel.CameraMoveSpeedSlider.slider, 0f);
        // The camera does not take the zoom setting's number as it stands: full travel gives a
        // zoomSpeed of 5, while the setting's own ceiling is 10. The bottom of the move slider
        // gives 1, so the camera never comes to a standstill there.
        Assert.Equal((5f, 1f), (camera.zoomSpeed, camera.moveSpeed));

        SettingsRuntime.Click(runtime, panel.CameraZoomRotateButtons[1]);
        Assert.Equal(1, runtime.Settings.GetInt("CameraZoomRotateEnabled"));
        Assert.True(tilt.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(panel.CameraZoomRotateButtons[1].Tooltip));
    }

    [Fact]
    public void EscClosesTheSettingsOverThePausePanelFirstAndThePausePanelNext()
    {
        using var game = new Velmarch.Game.Tests.Support.TestGame();
        var pause = Velmarch.Game.Ui.UIPausePanel.Instance()!;
        var settings = UIGameSettings.Instance()!;
        pause.OpenClosePausePanel(true);
        pause.settingsButton.Click();
        Assert.True(settings.IsOpen);
        game.Runtime.Frame(0f);

        // One press is a frame with the key down and one with it up. Were both panels to answer
        // the same press, the pause panel would already be closed at the checks below.
        SettingsRuntime.Press(game.Runtime, Velmarch.Platform.Input.Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(pause.IsOpen);
        // The time scale stays 0 as long as the pause panel is open; closing the settings above it
        // must not start the game again.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        SettingsRuntime.Press(game.Runtime, Velmarch.Platform.Input.Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void ResetPutsThePanelsOptionsBackAndKeepsKeysAndLanguage()
    {
        // Two of these values belong to the panel and must go, while the language and the key
        // binding are stored in the same place and must survive.
        using var runtime = SettingsRuntime.Menu(s =>
        {
            s.SetInt("QualitySettings", 0);
            s.SetFloat("MusicVolume", 5f);
            s.SetInt("LocalizationID", 1);
            s.SetString("Key.Research", "K,None");
        });
        var panel = UIGameSettings.Instance()!;
        panel.OpenCloseSettings(true);
        panel.resetButton.Click();
        var box = Velmarch.Game.Ui.UIMessageBox.Instance()!;
        Assert.True(box.IsMessageBoxOpen);
        // The reset button merely asks. Until the yes button is clicked, the stored 0 has to
        // stand.
        Assert.Equal(0, runtime.Settings.GetInt("QualitySettings"));
        box.yesButton.Click();

        // Reset removes the key instead of writing the default into it, and the running picture,
        // the mixer and the open panel must follow without a restart.
        Assert.False(runtime.Settings.HasKey("QualitySettings"));
        Assert.Equal(QualityPresets.Get(2).DrawDistance, runtime.Service<GraphicsOptions>().DrawDistance);
        Assert.True(AudioSystem.Of(runtime).Mixer.GetFloat("MusicVolume", out var music));
        Assert.Equal(-40f, music);
        Assert.Equal("50", panel.musicSlider.sliderValueText.Text);
        // Autosave ends as a stored 10, the same value a fresh start writes.
        Assert.Equal(10f, runtime.Settings.GetFloat("AutoSave"));
        Assert.Equal(1, runtime.Settings.GetInt("LocalizationID"));
        Assert.Equal("K,None", runtime.Settings.GetString("Key.Research"));
    }

    [Fact]
    public void EscFirstClosesAnOpenDropDownListAndOnlyThenThePanel()
    {
        using var runtime = SettingsRuntime.Menu();
        var panel = UIGameSettings.Instance()!;
        panel.OpenCloseSettings(true);
        panel.ChangeCategory(UIGameSettings.DisplayTab);
        runtime.Frame(0f);
        // With the list open over the panel two things could answer Esc, and each press may close
        // one of them, the list first.
        panel.windowSizeDropdown.Show();
        runtime.Frame(0f);
        Assert.True(panel.windowSizeDropdown.IsOpen);

        SettingsRuntime.Press(runtime, Velmarch.Platform.Input.Key.Escape);
        Assert.False(panel.windowSizeDropdown.IsOpen);
        Assert.True(panel.IsOpen);
        SettingsRuntime.Press(runtime, Velmarch.Platform.Input.Key.Escape);
        Assert.False(panel.IsOpen);
    }
}
