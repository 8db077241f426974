/*
 * Checks how the UI system routes mouse, touch and wheel input to its controls: which element gets
 * a click, when hover and press states change, and when IsPointerOverUi holds. Each test builds
 * its own UiRig, adds elements under Root, where a later sibling lies on top, and plays frames
 * through the rig's helpers. Listeners write to a local log or counter that the assertions compare
 * with the expected events. Tests share no state, but within a test the pointer position and
 * button carry over from frame to frame, so the order of the calls matters.
 */
using System.Numerics;
using Velmarch.Platform.Ui;

namespace Velmarch.Platform.Tests.Ui;

public sealed class UiPointerDispatchTests
{
    [Fact]
    public void ClickGoesToTopmostInteractableElementOnly()
    {
        var rig = new UiRig();
        var log = new List<string>();
        // This one covers x 100 to 400 and y 100 to 200, the next x 150 to 450 and y 120 to 220,
        // which leaves both a shared area and a strip belonging to each alone.
        var below = rig.Root.AddChild(UiRig.At(new UiButton("below"), 100, 100, 300, 100));
        var above = rig.Root.AddChild(UiRig.At(new UiButton("above"), 150, 120, 300, 100));
        below.OnClick.Add(() => log.Add("below"));
        above.OnClick.Add(() => log.Add("above"));

        rig.Click(200, 150);  // both overlap here; the later sibling is on top
        rig.Click(120, 110);  // only the lower one
        rig.Click(440, 210);  // only the upper one (its label is not a surface, so the click bubbles to the button)

        Assert.Equal(["above", "below", "above"], log);
    }

    [Fact]
    public void ClickRequiresPressAndReleaseOnTheSameControl()
    {
        var rig = new UiRig();
        var clicks = 0;
        var a = rig.Root.AddChild(UiRig.At(new UiButton("a"), 0, 0, 200, 100));
        var b = rig.Root.AddChild(UiRig.At(new UiButton("b"), 300, 0, 200, 100));
        a.OnClick.Add(() => clicks++);
        b.OnClick.Add(() => clicks++);

        // The release at x 350 lies inside b, which spans 300 to 500. Neither button saw both
        // halves of the click, and a must drop its pressed state although the release happened
        // elsewhere.
        rig.Press(50, 50);
        rig.Release(350, 50);

        Assert.Equal(0, clicks);
        Assert.False(a.IsPressed);
    }

    /// <summary>
    /// The switch in the test sends any unlisted name to its default branch, so a new state added
    /// here needs its own case label or it runs as "inactive".
    /// </summary>
    public static TheoryData<string> BlockedCases => new() { "hidden", "notInteractable", "inactive" };

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void GroupsThatAreHiddenOrInertGiveNoEvents(string state)
    {
        var rig = new UiRig();
        var group = rig.Root.AddChild(new UiGroup("panel"));
        var button = group.AddChild(UiRig.At(new UiButton("b"), 100, 100, 200, 80));
        var clicks = 0;
        var entered = 0;
        button.OnClick.Add(() => clicks++);
        // Enter is counted apart from clicks because a control could refuse the click and still
        // react to hovering; both must stay silent.
        button.Pointer.Enter.Add(_ => entered++);

        switch (state)
        {
            case "hidden":
                group.Hide();
                break;
            case "notInteractable":
                group.Interactable = false;
                break;
            default:
                group.SetActive(false);
                break;
        }
        rig.Click(150, 140);

        Assert.Equal(0, clicks);
        Assert.Equal(0, entered);
        Assert.False(button.IsHovered);
        // Only an inert but visible group still shields the world below it.
        Assert.Equal(state == "notInteractable", rig.Input.IsPointerOverUi);

        // Nothing here sets Interactable back to true, so the "notInteractable" case gets its one
        // click only if these two calls restore it.
        group.Show();
        group.SetActive(true);
        rig.Click(150, 140);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void InertGroupSwallowsClickInsteadOfPassingItToTheControlBelow()
    {
        var rig = new UiRig();
        var back = rig.Root.AddChild(UiRig.At(new UiButton("back"), 0, 0, 800, 800));
        var group = rig.Root.AddChild(new UiGroup("front"));
        var front = group.AddChild(UiRig.At(new UiButton("front"), 100, 100, 200, 200));
        var log = new List<string>();
        back.OnClick.Add(() => log.Add("back"));
        front.OnClick.Add(() => log.Add("front"));
        // The group is inert but still visible and blocking, so its button keeps taking the hit at
        // 150,150. The empty log shows that neither that button nor the large one behind it ran.
        group.Interactable = false;

        rig.Click(150, 150);

        Assert.Empty(log);
    }

    [Fact]
    public void NonBlockingElementsLetTheClickThrough()
    {
        var rig = new UiRig();
        var back = rig.Root.AddChild(UiRig.At(new UiButton("back"), 0, 0, 800, 800));
        var clicks = 0;
        back.OnClick.Add(() => clicks++);
        rig.Root.AddChild(UiRig.At(new UiImage { BlocksPointer = false }, 0, 0, 800, 800));
        // The flag on the group has to cover its children too: hudButton lies under the click at
        // 150,150 and would otherwise take it before it reached the back button.
        var passGroup = rig.Root.AddChild(new UiGroup("hud") { BlocksPointer = false });
        passGroup.AddChild(UiRig.At(new UiButton("hudButton"), 100, 100, 200, 200));

        rig.Click(150, 150);

        Assert.Equal(1, clicks);
        // It is the back button that puts the pointer over the UI here; the two layers above it do
        // not count.
        Assert.True(rig.Input.IsPointerOverUi);
    }

    [Fact]
    public void DisabledButtonSwallowsTheClickWithoutRunningListeners()
    {
        var rig = new UiRig();
        var back = rig.Root.AddChild(UiRig.At(new UiButton("back"), 0, 0, 800, 800));
        // Here the button itself is switched off rather than a group around it. It still holds the
        // hit, which keeps the back button silent.
        var front = rig.Root.AddChild(UiRig.At(new UiButton("front") { Interactable = false }, 100, 100, 200, 200));
        var log = new List<string>();
        back.OnClick.Add(() => log.Add("back"));
        front.OnClick.Add(() => log.Add("front"));

        rig.Click(150, 150);

        Assert.Empty(log);
        Assert.Equal(UiSelectionState.Disabled, front.State);
    }

    [Fact]
    public void ButtonListenersRunInRegistrationOrderAndChangesApplyFromTheNextClick()
    {
        var rig = new UiRig();
        var button = rig.Root.AddChild(UiRig.At(new UiButton("ok"), 0, 0, 200, 100));
        var log = new List<string>();
        button.OnClick.Add(() => log.Add("close"));
        button.OnClick.Add(() =>
        {
            log.Add("action");
            // Like a message box opening the next box from its button.
            button.OnClick.RemoveAll();
            button.OnClick.Add(() => log.Add("next"));
        });
        button.OnClick.Add(() => log.Add("third"));

        // The first click runs the three listeners that were registered when it began, so "third"
        // still runs after RemoveAll and "next" waits. The second click finds only "next". Walking
        // the live list instead would lose "third" or run "next" too early.
        rig.Click(50, 50);
        rig.Click(50, 50);

        Assert.Equal(["close", "action", "third", "next"], log);
    }

    [Fact]
    public void HoverStateFollowsThePointerAndEnterExitArePaired()
    {
        var rig = new UiRig();
        var button = rig.Root.AddChild(UiRig.At(new UiButton("b"), 0, 0, 200, 100));
        var log = new List<string>();
        button.Pointer.Enter.Add(_ => log.Add("enter"));
        button.Pointer.Exit.Add(_ => log.Add("exit"));

        rig.MoveTo(50, 50);
        Assert.Equal(UiSelectionState.Hovered, button.State);
        rig.Press(50, 50);
        Assert.Equal(UiSelectionState.Pressed, button.State);
        rig.Release(50, 50);
        rig.MoveTo(500, 500);
        Assert.Equal(UiSelectionState.Normal, button.State);

        // One pair for the whole sequence: pressing and releasing over the button must not raise
        // Enter or Exit again.
        Assert.Equal(["enter", "exit"], log);
    }

    [Fact]
    public void PointerOverUiFollowsBlockingSurfacesAndStaysWhileAPressStartedOnThemIsHeld()
    {
        var rig = new UiRig();
        rig.Root.AddChild(UiRig.At(new UiImage(), 0, 0, 400, 400));
        rig.Root.AddChild(UiRig.At(new UiText("label"), 500, 0, 400, 400));

        rig.MoveTo(100, 100);
        Assert.True(rig.Input.IsPointerOverUi);
        rig.MoveTo(600, 100);
        Assert.False(rig.Input.IsPointerOverUi); // texts do not block by default
        rig.MoveTo(1500, 900);
        Assert.False(rig.Input.IsPointerOverUi);

        // The press begins on the image and the pointer then leaves for empty space. The UI keeps
        // its claim while the button is held and also in the frame of the release, so that code
        // reading the flag in that frame does not take the release for one on the world. The claim
        // ends with the next frame.
        rig.Press(100, 100);
        rig.MoveTo(1500, 900);
        Assert.True(rig.Input.IsPointerOverUi);
        rig.Release(1500, 900);
        Assert.True(rig.Input.IsPointerOverUi);
        rig.MoveTo(1500, 900);
        Assert.False(rig.Input.IsPointerOverUi);

        // A press that starts on the world stays the world's even when it moves over a panel.
        rig.Press(1500, 900);
        rig.MoveTo(1400, 900);
        Assert.False(rig.Input.IsPointerOverUi);
    }

    [Fact]
    public void TouchDrivesTheSamePressAndClick()
    {
        var rig = new UiRig();
        var button = rig.Root.AddChild(UiRig.At(new UiButton("b"), 0, 0, 200, 100));
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        var at = new Vector2(40, 40);

        // Both frames carry touch id 3 at one point inside the button and the mouse is never moved
        // or pressed, so the click can come only from the touch.
        rig.Step(i => i.AddTouch(new Input.Touch(3, at, Vector2.Zero, Input.TouchPhase.Began)));
        Assert.True(rig.Input.IsPointerOverUi);
        rig.Step(i => i.AddTouch(new Input.Touch(3, at, Vector2.Zero, Input.TouchPhase.Ended)));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DraggingInAScrollListScrollsItAndCancelsTheButtonClick()
    {
        var rig = new UiRig();
        var list = rig.Root.AddChild(UiRig.At(new UiScrollList("list"), 0, 0, 400, 300));
        var clicks = 0;
        for (var i = 0; i < 10; i++)
        {
            // A width of 0 leaves the width to the list; the rows are still hit at x 100.
            var b = list.Content.AddChild(new UiButton("row " + i) { Size = new Vector2(0, 60) });
            b.OnClick.Add(() => clicks++);
        }
        // Ten rows of 60 plus nine gaps of 6 give 654, so row n starts at 66 * n.
        Assert.Equal(10 * 60 + 9 * 6, list.ContentHeight);

        // The drag moves up by 100, and the offset must follow in full. Both ends lie on row 3,
        // which spans content y 198 to 258: 200 at the press, and 100 + 100 at the release. The
        // click is therefore cancelled by the drag itself, not by a release on another row.
        rig.Press(100, 200);
        rig.MoveTo(100, 150);
        rig.MoveTo(100, 100);
        rig.Release(100, 100);

        Assert.Equal(0, clicks);
        Assert.Equal(100, list.ScrollOffset, 3);
        // The rows moved with the content: the row at the top edge is now the second one.
        Assert.Same(list.Content.GetChild(1), FindHandlerAt(rig, 100, 5));

        rig.Step(i =>
        {
            i.SetMousePosition(new Vector2(100, 100));
            // A positive wheel scrolls towards the top and stops at 0; the large negative step
            // below stops at MaxScroll, 654 - 300 = 354. That second step sets no position because
            // the pointer is still over the list.
            i.MouseWheel = 10;
        });
        Assert.Equal(0, list.ScrollOffset);
        rig.Step(i => i.MouseWheel = -100);
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        Assert.Equal(list.ContentHeight - 300, list.MaxScroll);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewportCannotBeClicked()
    {
        var rig = new UiRig();
        var list = rig.Root.AddChild(UiRig.At(new UiScrollList("list"), 0, 0, 400, 300));
        var under = rig.Root.AddChild(UiRig.At(new UiButton("under"), 0, 320, 400, 100));
        // Sent behind the list on purpose. Row 5 spans content y 330 to 390, so if clipping did
        // not hide it from the hit test it would win at y 350 and the log would show "row5".
        under.SetSiblingIndex(0);
        var log = new List<string>();
        under.OnClick.Add(() => log.Add("under"));
        for (var i = 0; i < 10; i++)
        {
            var name = "row" + i;
            list.Content.AddChild(new UiButton(name) { Size = new Vector2(0, 60) }).OnClick.Add(() => log.Add(name));
        }

        rig.Click(100, 350); // row 5 lies here, clipped away below the viewport

        Assert.Equal(["under"], log);
    }

    /// <summary>
    /// The hit test may return a part inside a button, so this climbs the parents to the nearest
    /// UiButton. It gives null when nothing is hit or no ancestor is a button.
    /// </summary>
    private static UiElement? FindHandlerAt(UiRig rig, float x, float y)
    {
        for (var e = rig.Ui.HitTest(new Vector2(x, y)); e is not null; e = e.Parent)
        {
            if (e is UiButton)
            {
                return e;
            }
        }
        return null;
    }
}
