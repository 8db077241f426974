/*
 * Checks the money text and the view buttons of the game panel. Money changes go through
 * Global.UpdateMoney and presses through Click(), and the panel is read straight after with no
 * frame between, so it has to update at once.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui;
using Velmarch.Game.World;

namespace Velmarch.Game.Tests.Ui;

public sealed class UIGamePanelTests
{
    /// <summary>
    /// Thousands are grouped in threes, the sign stays in front and the fraction is dropped:
    /// -1500.4 reads -1 500 €.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 €")]
    [InlineData(999f, "999 €")]
    [InlineData(1234567f, "1 234 567 €")]
    [InlineData(-15f, "-15 €")]
    [InlineData(-1500.4f, "-1 500 €")]
    public void MoneyReadsGroupedWithTheEuroSign(float amount, string expected) =>
        Assert.Equal(expected, MoneyFormat.Format(amount));

    [Fact]
    public void DebtsShowInRed()
    {
        using var game = new TestGame();
        var panel = UIGamePanel.Instance()!;
        // Taking away the current money and 10 more leaves -10 whatever the game starts with;
        // adding 20 then gives 10 and the normal colour.
        game.Global.UpdateMoney(-game.Global.currentMoney - 10f, "");
        Assert.Equal(Platform.Ui.UiTheme.Danger, panel.moneyText.Color);
        game.Global.UpdateMoney(20f, "");
        Assert.Equal(Platform.Ui.UiTheme.Text, panel.moneyText.Color);
    }

    [Fact]
    public void TheViewButtonsSwitchLayerPlanetAndMiniMap()
    {
        using var game = new TestGame(beforeStart: runtime =>
        {
            WorldScene.Install(runtime);
            WorldViewSetup.Install(runtime);
        });
        game.Runtime.Frame(0.02f);
        var panel = UIGamePanel.Instance()!;
        // The caption names the view the button leads to, not the current one, so on the surface
        // it offers the underground.
        Assert.Equal(game.Db.GetLocaleText(TextIds.ViewUnderground), panel.layerButton.Text);

        panel.layerButton.Click();
        Assert.True(game.Global.isUnderGround);
        Assert.Equal(game.Db.GetLocaleText(TextIds.ViewSurface), panel.layerButton.Text);

        // The other planet has no underground: the view comes up first and the layer button goes.
        panel.planetButton.Click();
        Assert.Equal(1, game.Global.pickedPlanet);
        Assert.False(game.Global.isUnderGround);
        Assert.False(panel.layerButton.ActiveSelf);

        panel.miniMapButton.Click();
        Assert.Equal(Stage.InMiniMap, game.Global.stage);
        // The same button leaves the mini map again and returns the stage to None.
        panel.miniMapButton.Click();
        Assert.Equal(Stage.None, game.Global.stage);
    }
}
