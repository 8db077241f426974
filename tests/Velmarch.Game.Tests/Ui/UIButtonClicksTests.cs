/*
 * Checks how holding a button is split into a short click and a long press, first on
 * UIButtonClicks alone, then on a build entry and a research entry whose details open in
 * LongPressDetails. The length of a hold is counted in ticks of TimeTickSystem.OnTick_UIButton,
 * which follow game time, so the tests advance the game instead of waiting. RunUiTicks gives the
 * bare class an exact number of ticks, while Press drives the mouse frame by frame through the
 * whole interface.
 */
using System.Numerics;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Ui;

public sealed class UIButtonClicksTests
{
    private const int Extraction = 3;
    private const int Miner = 0;

    /// <summary>
    /// The columns are ticks held, usable, short clicks and long presses expected. Two ticks are
    /// still a short click, three make a long press, and nine give one long press, not three. An
    /// unusable button reports neither.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, 0)]
    [InlineData(2, true, 1, 0)]
    [InlineData(3, true, 0, 1)]
    [InlineData(9, true, 0, 1)]
    [InlineData(2, false, 0, 0)]
    [InlineData(5, false, 0, 0)]
    public void AHoldThroughTheThirdUiTickIsOneLongPressAndNoShortOne(int uiTicksHeld, bool usable, int shorts, int longs)
    {
        using var game = new TestGame();
        var clicks = new UIButtonClicks(() => usable);
        var (shortCount, longCount) = (0, 0);
        clicks.OnClick.Add(() => shortCount++);
        clicks.OnLongClick.Add(() => longCount++);

        clicks.OnPointerDown();
        RunUiTicks(game, uiTicksHeld);
        clicks.OnPointerUp();

        Assert.Equal((shorts, longs), (shortCount, longCount));
        // Both flags must be back to false after the release, or the next press would begin with
        // the state of this one.
        Assert.False(clicks.performedLongClick);
        Assert.False(clicks.pointerDown);
    }

    [Fact]
    public void WhileTheGameIsPausedAHoldStaysAShortPress()
    {
        using var game = new TestGame();
        var clicks = new UIButtonClicks(() => true);
        var (shortCount, longCount) = (0, 0);
        clicks.OnClick.Add(() => shortCount++);
        clicks.OnLongClick.Add(() => longCount++);

        game.Runtime.Time.TimeScale = 0f;
        clicks.OnPointerDown();
        // Five seconds would be well past the three ticks of a long press, but with a time scale
        // of 0 no game time passes and the release counts as short.
        game.RunSeconds(5f);
        clicks.OnPointerUp();

        Assert.Equal((1, 0), (shortCount, longCount));
    }

    [Fact]
    public void HoldingABuildEntryShowsItsDetailsWithoutPickingIt()
    {
        // The details card is added before the start, so that LongPressDetails.Instance() finds it
        // below.
        using var world = new BuildWorld(beforeStart: static _ => new SceneObject(nameof(LongPressDetails)).AddComponent<LongPressDetails>());
        world.Panel.OpenCloseBuildingCategory(Extraction);
        world.Frame();
        var entry = world.Panel.menu.entries[Extraction][Miner];
        var at = entry.Rect.Center * world.Runtime.Ui.Scale;
        var details = LongPressDetails.Instance()!;

        // A short click still picks the building.
        Press(world, at, MouseButton.Left, seconds: 0.1f);
        Assert.Equal(Stage.Create, world.Global.stage);
        Assert.False(details.IsShown);
        // Drops the pick and opens the category again, so the hold starts with the entry back
        // under the position worked out above.
        world.Panel.CancelBtn();
        world.Panel.OpenCloseBuildingCategory(Extraction);
        world.Frame();

        // Held past three UI ticks (1.2 s of game time): the details, and the release picks nothing.
        var before = world.Global.stage;
        // Three ticks take 1.2 s, so one takes 0.4 s; 1.6 s leaves a whole tick to spare, wherever
        // in a tick the press begins.
        Press(world, at, MouseButton.Left, seconds: 1.6f);
        Assert.Equal(before, world.Global.stage);
        Assert.True(details.IsShown);
        Assert.Same(entry, details.ShownFor);
        Assert.Equal(entry.NameText.Text, details.titleText.Text);
        // Assert.Contains takes the expected part first: the card's body has to be found inside
        // the entry's tooltip, not the reverse.
        Assert.Contains(details.bodyText.Text, entry.Tooltip);
        Assert.NotEqual("", details.bodyText.Text);

        // Any click closes the card; a right click opens it again at once.
        Press(world, new Vector2(100f, 400f), MouseButton.Left, seconds: 0.05f);
        Assert.False(details.IsShown);
        Press(world, at, MouseButton.Right, seconds: 0.05f);
        Assert.True(details.IsShown);
        Assert.Equal(before, world.Global.stage);
    }

    [Fact]
    public void ARightClickOnAResearchShowsItsDetailsAndLeavesTheListOpen()
    {
        using var game = new TestGame(beforeStart: static runtime =>
        {
            runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
            Velmarch.Game.Ui.Research.ProgressionPanels.Install(runtime);
            new SceneObject(nameof(LongPressDetails)).AddComponent<LongPressDetails>();
        });
        var panel = Velmarch.Game.Ui.Research.UIResearchPanel.Instance()!;
        panel.OpenResearchPanel();
        game.Runtime.Frame(BuildWorld.FrameSeconds);
        // Takes an entry that is both listed and active in the hierarchy, since a hidden one could
        // not receive the click.
        var entry = panel.researchObjectList.First(e => e.isListed && e.root.ActiveInHierarchy);
        var at = entry.root.Rect.Center * game.Runtime.Ui.Scale;

        // One frame with the right button down and one with it up; no hold is needed for the
        // details.
        foreach (var down in new[] { true, false })
        {
            game.Runtime.Input.BeginFrame();
            game.Runtime.Input.SetMousePosition(at);
            game.Runtime.Input.SetMouseButton(MouseButton.Right, down);
            game.Runtime.Frame(BuildWorld.FrameSeconds);
        }

        var details = LongPressDetails.Instance()!;
        Assert.Same(entry.root, details.ShownFor);
        Assert.Equal(entry.nameText.Text, details.titleText.Text);
        Assert.Contains(entry.priceText.Text, details.bodyText.Text);
        Assert.True(panel.IsOpen);
    }

    /// <summary>
    /// Counts the ticks that really fire instead of trusting a length of time; a count of 0 runs no
    /// time at all. The event is static, so the handler is removed at the end, or it would stay
    /// subscribed after this game is disposed.
    /// </summary>
    private static void RunUiTicks(TestGame game, int count)
    {
        var fired = 0;
        EventHandler<Velmarch.Game.Core.Ticks.OnTickEventArgs> counter = (_, _) => fired++;
        TimeTickSystem.OnTick_UIButton += counter;
        while (fired < count)
        {
            game.RunSeconds(TimeTickSystem.TICK_TIMER_MAX);
        }
        TimeTickSystem.OnTick_UIButton -= counter;
    }

    /// <summary>
    /// Holds the button for whole frames until the time is used up, at least one for any positive
    /// length, then releases at the same point in a frame of its own.
    /// </summary>
    private static void Press(BuildWorld world, Vector2 at, MouseButton button, float seconds)
    {
        var input = world.Runtime.Input;
        for (var t = 0f; t < seconds; t += BuildWorld.FrameSeconds)
        {
            input.BeginFrame();
            input.SetMousePosition(at);
            input.SetMouseButton(button, true);
            world.Runtime.Frame(BuildWorld.FrameSeconds);
        }
        input.BeginFrame();
        input.SetMousePosition(at);
        input.SetMouseButton(button, false);
        world.Runtime.Frame(BuildWorld.FrameSeconds);
    }
}
