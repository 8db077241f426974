/*
 * Checks how speed keys, the pause panel and the camera treat the time scale. Keys are fed through
 * the runtime's input model and take effect when a frame runs, after which the tests read the
 * scale, the panel's label, the played time or the camera pivot.
 */
using Velmarch.Game.Core.State;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui;
using Velmarch.Platform.Input;

namespace Velmarch.Game.Tests.Core;

public sealed class GameSpeedTests
{
    /// <summary>
    /// Press and release each follow a BeginFrame(), so they belong to separate input frames. No
    /// frame runs after the release; the caller's next frame is the first to see the key up.
    /// </summary>
    private static void Press(TestGame game, Key key)
    {
        var input = game.Runtime.Input;
        input.BeginFrame();
        input.SetKey(key, true);
        game.Runtime.Frame(0.1f);
        input.BeginFrame();
        input.SetKey(key, false);
    }

    [Fact]
    public void SpaceAndOneTwoThreeSetTheSpeedThePanelShowsAndPlayedTimeFollows()
    {
        using var game = new TestGame();
        var speed = GameSpeed.Instance()!;
        var label = UIGamePanel.Instance()!.speedLabel!.Label!;
        // (key, time scale, label)
        (Key Key, float Scale, string Text)[] steps =
        [
            (Key.Digit3, 4f, "4x"),
            (Key.Digit2, 2f, "2x"),
            (Key.Space, 0f, game.Db.GetLocaleText(Velmarch.Game.Core.Catalogue.TextIds.GamePaused)),
            (Key.Space, 2f, "2x"),
            (Key.Space, 0f, game.Db.GetLocaleText(Velmarch.Game.Core.Catalogue.TextIds.GamePaused)),
            // A speed key resumes a paused game.
            (Key.Digit1, 1f, "1x"),
        ];
        foreach (var (key, scale, text) in steps)
        {
            Press(game, key);
            // A further frame with the key up: the speed must outlast the key press, and the label
            // gets time to follow.
            game.Runtime.Frame(0.1f);
            Assert.Equal((scale, text), (game.Runtime.Time.TimeScale, label.Text));
        }

        Press(game, Key.Digit3);
        var before = game.Global.timePlayed;
        game.RunSeconds(10f);
        // RunSeconds counts unscaled seconds, so 10 of them at 4x add 40 to the played time.
        Assert.Equal(before + 40.0, game.Global.timePlayed);
    }

    [Fact]
    public void ThePausePanelStopsTheGameAndGivesItsSpeedBack()
    {
        using var game = new TestGame();
        Press(game, Key.Digit2);
        var pause = UIPausePanel.Instance()!;
        pause.OpenClosePausePanel(true);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // The speed keys wait while the panel is open.
        Press(game, Key.Digit3);
        Press(game, Key.Space);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        pause.OpenClosePausePanel(false);
        // Back to 2, the speed from before the panel opened. Had the ignored Digit3 been
        // remembered, this would be 4.
        Assert.Equal(2f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void TheViewPansAtOnePaceWhateverTheGameSpeedEvenPaused()
    {
        // Returns the distance the camera pivot moves in ten frames with W held. A new world for
        // each call gives the runs the same starting conditions, so the time scale is the one
        // difference.
        float Panned(float scale)
        {
            using var world = new Velmarch.Game.Tests.World.WorldGame();
            var pivot = Velmarch.Game.Interaction.CameraMovement.Instance()!.cameraMovePivot!;
            world.Runtime.Time.TimeScale = scale;
            var start = pivot.Position;
            for (var i = 0; i < 10; i++)
            {
                world.Runtime.Input.BeginFrame();
                world.Runtime.Input.SetKey(Key.W, true);
                world.Runtime.Frame(1f / 60f);
            }
            return System.Numerics.Vector3.Distance(start, pivot.Position);
        }

        var normal = Panned(1f);
        // Without this, a camera that never moved would pass both comparisons below.
        Assert.True(normal > 0f);
        Assert.Equal(normal, Panned(4f), 3);
        Assert.Equal(normal, Panned(0f), 3);
    }
}
