/*
 * Runs the game with its building panels installed and checks which panel an Esc press reaches.
 * Keys and clicks are written to the input state and take effect when a frame runs, so each helper
 * sets the input and then advances the game. Esc opens the pause panel only once the recipe
 * browser and the research panel are shut, and a further press closes it again.
 */
using System.Numerics;
using Velmarch.Game.Tests.Persistence;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.BuildingInfo;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Input;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Ui;

/// <summary>Esc steps back by exactly one thing: the top panel closes and nothing else happens.</summary>
public sealed class EscapeTests
{
    [Fact]
    public void EscClosesTheRecipeBrowserAloneAndAfterABoughtResearchClosesTheResearchPanel()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path, beforeStart: BuildingPanels.Install);
        game.RunFrames(2);
        var pause = UIPausePanel.Instance()!;
        var recipes = UIRecipeList.Instance()!;
        var research = UIResearchPanel.Instance()!;

        recipes.OpenCloseRecipePanel(true);
        Press(game, Key.Escape);
        Assert.False(recipes.IsOpen);
        Assert.False(pause.IsOpen);

        // Bought with a click on the detail's button, as the player buys it.
        Press(game, Key.T);
        Assert.True(research.IsOpen);
        // Research 0 must be affordable from the starting money and have no missing prerequisite,
        // or the click would leave it locked.
        research.OpenResearchDetailPanel(0);
        Click(game, research.BuyButton);
        Assert.True(game.Game.Db.researches[0].isUnlocked);
        // The purchase has already closed the detail view, so one Esc is enough to shut the
        // research panel.
        Press(game, Key.Escape);
        Assert.False(research.IsOpen);
        Assert.False(pause.IsOpen);

        Press(game, Key.Escape);
        Assert.True(pause.IsOpen);
        Press(game, Key.Escape);
        Assert.False(pause.IsOpen);
    }

    private static void Press(SaveGame game, Key key)
    {
        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.SetKey(key, true);
        game.Runtime.Frame(0.1f);
        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.SetKey(key, false);
        game.Runtime.Frame(0.1f);
    }

    private static void Click(SaveGame game, UiElement element)
    {
        var input = game.Runtime.Input;
        // Element rectangles are in unscaled UI units, so the centre is multiplied by the UI scale
        // to get the mouse position.
        var at = element.Rect.Center * game.Runtime.Ui.Scale;
        foreach (var down in new[] { true, false })
        {
            input.BeginFrame();
            input.SetMousePosition(at);
            input.SetMouseButton(MouseButton.Left, down);
            game.Runtime.Frame(0.1f);
        }
    }
}
