/*
 * Checks the path from program start to a playable world: GameBoot.Install prepares a GameRuntime,
 * a scene is loaded, and Advance gives it time to start. Tests then read the active scene and the
 * game's global objects. Install has to come before anything that uses the database or the scenes.
 */
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Scenes;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Scenes;

public sealed class SceneFlowTests
{
    /// <summary>
    /// Worked through: 1.4.2 gives 4 + 2 × 1 = 6, and 2.0.0 gives 0 + 2 × 2 = 4. The patch number
    /// does not count, and text that is no version gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", 6)]
    [InlineData("2.0.0", 4)]
    [InlineData("0.7.1", 7)]
    [InlineData("garbage", 0)]
    [InlineData("", 0)]
    public void TheContentVersionIsMinorPlusTwiceMajor(string version, int expected) =>
        Assert.Equal(expected, GameBoot.ContentVersion(version));

    [Fact]
    public void BootSetsTheAutosaveDefaultOnlyWhenItWasNeverChosen()
    {
        using var runtime = new GameRuntime();
        GameBoot.Install(runtime, ContentFolder.Locate());
        Assert.Equal(10, runtime.Settings.GetInt(GameGlobal.AutoSaveSettingKey));
        Assert.Equal(GameBoot.ContentVersion(ApplicationInfo.Version), Database.Instance().currentGameVersion);

        using var second = new GameRuntime();
        // Stored before Install, as a player's earlier choice would be, so the default of 10 must
        // not replace it.
        second.Settings.SetInt(GameGlobal.AutoSaveSettingKey, 3);
        GameBoot.Install(second, ContentFolder.Locate());
        Assert.Equal(3, second.Settings.GetInt(GameGlobal.AutoSaveSettingKey));
    }

    [Fact]
    public void TheStartSceneOpensTheMenuWhoseQuitButtonEndsTheProgram()
    {
        using var runtime = new GameRuntime();
        GameBoot.Install(runtime, ContentFolder.Locate());
        runtime.Scenes.LoadScene(GameScenes.Start);
        // The start scene moves on to the menu by itself within this time.
        runtime.Advance(0.2f);
        Assert.Equal("Menu", runtime.Scenes.ActiveScene.Name);
        Assert.True(runtime.KeepScreenAwake);
        var menu = runtime.Scenes.ActiveScene.FindObjectOfType<Menu>()!;
        Assert.Equal("Velmarch 2", menu.titleText.Text);
        Assert.Equal("v1.4.2", menu.gameVersionText.Text);
        Assert.False(runtime.QuitRequested);
        menu.quitButton.Click();
        Assert.True(runtime.QuitRequested);
    }

    [Fact]
    public void ANewWorldFromTheCommandLineOpensTheGameSceneWithItsSeed()
    {
        using var runtime = new GameRuntime();
        GameBoot.Install(runtime, ContentFolder.Locate());
        // Comes after Install and before the scene is loaded, so that slot and seed are in place
        // when the game scene starts.
        GameBoot.PrepareNewWorld(slot: 2, seed: 42, sandbox: false);
        runtime.Scenes.LoadScene(GameScenes.Game);
        runtime.Advance(0.5f);
        Assert.Equal("Game", runtime.Scenes.ActiveScene.Name);
        var global = GameGlobal.Instance()!;
        Assert.Equal(Database.Instance().gameSettings.startingMoney, global.currentMoney);
        Assert.Equal(42, Database.Instance().MapSeed);
        Assert.Equal(2, GameMapSettings.Instance()!.saveSlot);
        Assert.True(TimeTickSystem.Instance()!.gameIsReady);
    }
}
