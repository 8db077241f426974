/*
 * Plays the tutorial world through simulated mouse and keyboard input and checks the step order,
 * the page buttons, the locking of controls and the closing question. Each test owns a world made
 * by Start, which installs the building, research and tutorial parts before the game starts and
 * then runs two idle frames. Tests jump ahead with ContinueTutorial, confirm explanations with
 * FinishStep and act through Click, Key and Drag. Those helpers set the input after BeginFrame and
 * then run Runtime.Frame, so the state asserted next is the one that frame left behind.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Tests.World;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.BuildingInfo;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Tutorial;
using Velmarch.Platform.Input;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Ui.Tutorial;

/// <summary>The tutorial world played through its controls: steps, pages, arming and the end.</summary>
public sealed class TutorialManagerTests
{
    /// <summary>
    /// One frame at 60 frames per second; a Click or a Key takes two of them, a Drag eight.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    private static WorldGame Start()
    {
        var world = new WorldGame(tutorial: true, beforeStart: runtime =>
        {
            // ScreenOf projects with the same 1920 by 1080, and FreeTile's screen limits are
            // chosen within it, so the three must change together.
            runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
            BuildingsSetup.Install(runtime);
            Velmarch.Game.Core.GameSceneParts.Building += BuildModeSetup.Create;
            ProgressionPanels.Install(runtime);
            BuildingPanels.Install(runtime);
            TutorialManager.Install(runtime);
        });
        // The pointer waits at the middle of the screen with the button up, so a test's first
        // press is a real change from released to pressed.
        Frame(world, new Vector2(960f, 540f), false);
        Frame(world, new Vector2(960f, 540f), false);
        return world;
    }

    /// <summary>
    /// Looked up on each access because every test starts a world of its own; the null-forgiving
    /// mark relies on Start having run first.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance()!;

    private static UITutorialPanel Window => UITutorialPanel.Instance()!;

    [Fact]
    public void TheStartSwitchesOffTheListedControlsHidesThePlanetAndOpensStepZero()
    {
        using var world = Start();
        var b = Tutorial.gameButtons;
        Assert.Equal(0, Tutorial.currentTutorial);
        Assert.True(Window.IsWindowOpen);
        // The fallback is 1, so reading 0 proves the start wrote the key and did not just leave it
        // missing.
        Assert.Equal(0, world.Runtime.Settings.GetInt(TutorialManager.ContinuousBuildKey, 1));
        Assert.True(b.lastTutorialPanelBtn!.ActiveSelf);
        Assert.False(b.changePlanetBtn!.ActiveSelf);
        var reason = world.Game.Db.GetLocaleText(TextIds.TutorialDisabled);
        // The tooltip is compared as well as the switch: a locked control has to tell the player
        // why it does nothing.
        foreach (var control in b.DisabledAtStart())
        {
            Assert.NotNull(control);
            Assert.False(control!.Interactable);
            Assert.Equal(reason, control.Tooltip);
        }
        Assert.Equal(5, b.buildingCategory.Count);
        // The categories are not among the controls locked at the start; they are switched off
        // only when step 0 is confirmed.
        Assert.All(b.buildingCategory, c => Assert.True(c.Interactable));

        // A shortcut of a switched-off control does nothing: the research screen stays shut, and P never changes planet.
        Key(world, UIResearchPanel.ShortcutKey);
        Key(world, Platform.Input.Key.P);
        Assert.False(UIResearchPanel.Instance()!.IsOpen);
        Assert.Equal(0, world.Game.Global.pickedPlanet);
    }

    /// <summary>
    /// The columns are step, page, then whether previous, next and OK show. Step 0 has pages 0 to
    /// 2: the first offers only next, the middle one both arrows, the last previous and OK. Step 1
    /// has a single page, which is first and last at once and so shows OK alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true, false)]
    [InlineData(0, 1, true, true, false)]
    [InlineData(0, 2, true, false, true)]
    [InlineData(1, 0, false, false, true)]
    [InlineData(8, 1, true, false, true)]
    public void PageButtonsFollowThePagesPlaceInItsStep(int step, int page, bool previous, bool next, bool ok)
    {
        using var world = Start();
        // For the step 0 rows this asks for the step that is already current; CreatePage then goes
        // straight to the page without turning through those before it.
        Tutorial.ContinueTutorial(step);
        Tutorial.CreatePage(page, false);
        Assert.Equal((previous, next, ok), (Window.previousButton.ActiveSelf, Window.nextButton.ActiveSelf, Window.okButton.ActiveSelf));
    }

    [Fact]
    public void StepsOnlyMoveForwardAndASecondUndergroundPressDoesNotRepeatStepOne()
    {
        using var world = Start();
        var b = Tutorial.gameButtons;
        // Confirming step 0 swaps the usable controls: the layer button comes on and the building
        // categories go off.
        FinishStep(world);
        Assert.True(b.underGroundBtn!.Interactable);
        Assert.All(b.buildingCategory, c => Assert.False(c.Interactable));
        // One press does two things: it switches the layer underground and moves the tutorial on
        // to step 1.
        Click(world, b.underGroundBtn);
        Assert.Equal(1, Tutorial.currentTutorial);
        Assert.True(world.Game.Global.isUnderGround);
        FinishStep(world);
        Assert.False(b.underGroundBtn.Interactable);
        Click(world, b.deleteWallsBtn!);
        Assert.Equal(2, Tutorial.currentTutorial);

        // The layer button comes back later in the tutorial; its old hook must not take the player back.
        Tutorial.SetUsable(b.underGroundBtn, true);
        // Closes step 2's window first, so the closed window asserted below shows that the layer
        // button opened no step.
        FinishStep(world);
        Click(world, b.underGroundBtn);
        Assert.Equal(2, Tutorial.currentTutorial);
        Assert.False(Window.IsWindowOpen);

        // Going from 5 to 3 must be ignored, and asking for 5 again must change nothing; the
        // window still shows the first page of step 5.
        Tutorial.ContinueTutorial(5);
        Tutorial.ContinueTutorial(3);
        Tutorial.ContinueTutorial(5);
        Assert.Equal(5, Tutorial.currentTutorial);
        Assert.Equal(Tutorial.tutorialPages[5].tutorialPage[0].textId, TextIdShown(world));
    }

    [Fact]
    public void ReopeningTheExplanationShowsPageZeroAndItsOkOnlyClosesTheWindow()
    {
        using var world = Start();
        var b = Tutorial.gameButtons;
        Tutorial.ContinueTutorial(1);
        // Reopened before step 1 was confirmed, so the OK that follows still counts as its first
        // and switches the delete tool on.
        Click(world, b.lastTutorialPanelBtn!);
        Assert.Equal(1, Tutorial.currentTutorial);
        FinishStep(world);
        Assert.True(b.deleteWallsBtn!.Interactable);

        // Something later switched the tool off again; a second OK of step 1 must not switch it back on.
        Tutorial.SetUsable(b.deleteWallsBtn, false);
        Click(world, b.lastTutorialPanelBtn!);
        Assert.True(Window.IsWindowOpen);
        Assert.Equal(Tutorial.tutorialPages[1].tutorialPage[0].textId, TextIdShown(world));
        // Step 1 has one page, so OK is visible at once and can be clicked without turning pages.
        Click(world, Window.okButton);
        Assert.False(Window.IsWindowOpen);
        Assert.False(b.deleteWallsBtn.Interactable);
        Assert.Equal(1, Tutorial.currentTutorial);
    }

    [Fact]
    public void InStepSevenTheGroundTakesNoBuildingUntilStepEightIsConfirmed()
    {
        using var world = Start();
        var b = Tutorial.gameButtons;
        Tutorial.ContinueTutorial(7);
        FinishStep(world);
        Click(world, b.buildingCategory[0]);
        // Picking the first entry of the first category ends step 7: step 8 opens, the stage
        // becomes Create and the neighbouring entry stays locked.
        Click(world, b.buildingList[0][0]);
        Assert.Equal(8, Tutorial.currentTutorial);
        Assert.Equal(Stage.Create, world.Game.Global.stage);
        Assert.False(b.buildingList[0][1].Interactable);

        // The tile is found once and used for both drags, so step 8's OK is the only thing that
        // differs between the refused and the accepted one.
        var start = FreeTile(world);
        Drag(world, start, start + new Vector3(3f, 0f, 0f));
        Assert.Equal(Stage.Create, world.Game.Global.stage);
        Assert.Empty(BuildingSystem.Instance()!.tempBuildings);

        // Step 8's OK gives the ground back: the same drag now draws a line, and its confirmation ends the step.
        FinishStep(world);
        // FinishStep does nothing once the window is closed, so a repeated call sends no stray
        // Enter to the game.
        FinishStep(world);
        Drag(world, start, start + new Vector3(3f, 0f, 0f));
        Assert.Equal(Stage.Created, world.Game.Global.stage);
        Click(world, b.confirmBuildingBtn!);
        Assert.Equal(9, Tutorial.currentTutorial);
    }

    [Fact]
    public void NoInTheFinalBoxLeavesEveryControlUsableAndTheTutorialMarkedDone()
    {
        using var world = Start();
        var b = Tutorial.gameButtons;
        Tutorial.ContinueTutorial(19);
        FinishStep(world);
        FinishStep(world);
        Tutorial.ContinueTutorial(20);
        FinishStep(world);
        FinishStep(world);
        // The fallback is 0, so 1 proves the key was written, and it is already there while the
        // box still waits for an answer.
        Assert.Equal(1, world.Runtime.Settings.GetInt(TutorialManager.CompletedKey, 0));
        var box = world.Game.Box;
        Assert.True(box.IsMessageBoxOpen);
        Click(world, box.noButton);
        Frame(world, new Vector2(960f, 540f), false);

        Assert.False(box.IsMessageBoxOpen);
        Assert.NotNull(UIGamePanel.Instance());
        // Walks the same list that was locked at the start, so a control added to it is checked
        // here too; the locked reason must have left the tooltip as well.
        foreach (var control in b.DisabledAtStart())
        {
            Assert.True(control!.Interactable);
            Assert.NotEqual(world.Game.Db.GetLocaleText(TextIds.TutorialDisabled), control.Tooltip);
        }
        Assert.All(b.buildingCategory, c => Assert.True(c.Interactable));
        Assert.True(UIGamePanel.Instance()!.moneyOverviewEnabled);
    }

    // ---- helpers -----------------------------------------------------------------------------------

    // Turns the step's pages with Enter up to and including its OK.
    private static void FinishStep(WorldGame world)
    {
        // Five presses at most, so a window that will not close cannot hang the test. Step 0 needs
        // three: two page turns and the OK.
        for (var guard = 0; guard < 5 && Window.IsWindowOpen; guard++)
        {
            Key(world, Platform.Input.Key.Enter);
        }
    }

    /// <summary>
    /// Works back from the text on screen to its text id by comparing it with the localised text of
    /// each page in order. Pages with equal text give the first one's id; no match gives -1.
    /// </summary>
    private static int TextIdShown(WorldGame world)
    {
        var shown = Window.textWithImage.ActiveSelf ? Window.textWithImage.Text : Window.textWithoutImage.Text;
        foreach (var step in Tutorial.tutorialPages)
        {
            foreach (var page in step.tutorialPage)
            {
                if (world.Game.Db.GetLocaleText(page.textId) == shown)
                {
                    return page.textId;
                }
            }
        }
        return -1;
    }

    /// <summary>
    /// Press and release fall into separate frames, so the same key can be sent again and count as
    /// a new press, as FinishStep needs.
    /// </summary>
    private static void Key(WorldGame world, Key key)
    {
        var input = world.Runtime.Input;
        input.BeginFrame();
        input.SetKey(key, true);
        world.Runtime.Frame(FrameSeconds);
        input.BeginFrame();
        input.SetKey(key, false);
        world.Runtime.Frame(FrameSeconds);
    }

    private static void Frame(WorldGame world, Vector2 at, bool down)
    {
        var input = world.Runtime.Input;
        input.BeginFrame();
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, down);
        world.Runtime.Frame(FrameSeconds);
    }

    private static void Click(WorldGame world, UiElement element)
    {
        // The element's rectangle is in interface units; multiplying by the scale gives the screen
        // position that the pointer uses.
        var at = element.Rect.Center * world.Runtime.Ui.Scale;
        Frame(world, at, true);
        Frame(world, at, false);
    }

    /// <summary>
    /// Presses at the start, moves in six equal parts and releases at the end. A drag of three
    /// units thus advances 0.5 per frame, so the game sees the tiles between and not just the two
    /// ends.
    /// </summary>
    private static void Drag(WorldGame world, Vector3 from, Vector3 to)
    {
        Frame(world, ScreenOf(from), true);
        for (var i = 1; i <= 6; i++)
        {
            Frame(world, ScreenOf(Vector3.Lerp(from, to, i / 6f)), true);
        }
        Frame(world, ScreenOf(to), false);
    }

    private static Vector2 ScreenOf(Vector3 point)
    {
        var camera = CameraMovement.Instance()!.currentCamera!;
        var p = camera.WorldToScreenPoint(point, new Vector2(1920f, 1080f));
        return new Vector2(p.X, p.Y);
    }

    // A row of four free ground tiles of the owned parcel in view and off the panels.
    private static Vector3 FreeTile(WorldGame world)
    {
        var physics = world.Runtime.Physics;
        var ground = BuildingSystem.GroundMask(world.Game.Global.isUnderGround);
        var y = world.Game.Global.isUnderGround ? -50f : 0f;
        for (var z = -80; z <= -20; z++)
        {
            for (var x = -80; x <= -20; x++)
            {
                var start = new Vector3(x, y, z);
                // The box is centred at x + 1.5, the middle of the four tiles x to x + 3, and one
                // unit above the ground; anything on the collision mask there rules the row out.
                if (physics.CheckBox(start + new Vector3(1.5f, 1f, 0f), new Vector3(2.4f, 0.9f, 0.9f), Quaternion.Identity, BuildingLayers.CollisionMask))
                {
                    continue;
                }
                var usable = true;
                // Each tile must have ground under it (the ray starts 1 above and reaches 1
                // below), project inside the given part of the screen and have no interface
                // element over it. The first failing tile ends the loop.
                for (var i = 0; i <= 3 && usable; i++)
                {
                    var tile = start + new Vector3(i, 0f, 0f);
                    var screen = ScreenOf(tile);
                    usable = physics.Raycast(tile + Vector3.UnitY, -Vector3.UnitY, out _, 2f, ground)
                        && screen.X > 200f && screen.Y > 400f && screen.X < 1700f && screen.Y < 850f
                        && world.Runtime.Ui.HitTest(screen) is null;
                }
                if (usable)
                {
                    return start;
                }
            }
        }
        // Failing here names the cause; a made-up position would only show later as a drag that
        // draws nothing.
        throw new InvalidOperationException("No free row of ground is in view.");
    }
}
