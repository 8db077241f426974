/*
 * Tests sliders, dropdowns, text fields and tooltips, along with what failing listeners and scene
 * changes do to the controls. Nearly all tests build a UiRig, place controls under its root with
 * UiRig.At and send pointer, key and text input through the rig. Results are read from the
 * control's state and from lists or counters filled by its listeners, which also show how often
 * and in what order events came. Tests of delays move time forward with the dt they pass to Step.
 */
using System.Numerics;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Input;
using Velmarch.Platform.Ui;

namespace Velmarch.Platform.Tests.Ui;

public sealed class UiControlTests
{
    [Theory]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 4.4f, 4f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(1f, 5f, true, 99f, 5f)]
    [InlineData(-2.5f, 2.5f, true, -2.4f, -2f)]
    [InlineData(-2.5f, 2.5f, true, -9f, -2f)]
    public void SliderKeepsItsValueInRangeAndWholeWhenAsked(float min, float max, bool whole, float set, float expected)
    {
        var slider = new UiSlider { MinValue = min, MaxValue = max, WholeNumbers = whole };
        slider.Value = set;
        // A whole value must also lie inside the range: between -2.5 and 2.5 the lowest is -2, so
        // setting -9 gives -2 and not -2.5 or -3.
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void SliderNotifiesOnlyRealChangesAndReclampsWhenTheRangeShrinks()
    {
        var slider = new UiSlider { MinValue = 0, MaxValue = 100, WholeNumbers = true };
        var heard = new List<float>();
        slider.OnValueChanged.Add(heard.Add);

        slider.Value = 40.2f;
        slider.Value = 39.9f; // rounds to the same 40
        slider.SetValueWithoutNotify(70);
        // The silently set 70 is now above the range, so it is pulled down to 50, and this change
        // is reported although the 70 was not.
        slider.MaxValue = 50;

        Assert.Equal([40f, 50f], heard);
        Assert.Equal(50f, slider.Value);
    }

    [Fact]
    public void PressAndDragOnTheTrackMoveTheValue()
    {
        var rig = new UiRig();
        // Travel of the handle's centre: 115 .. 385 (track 100..400 less half the 30-unit handle).
        var slider = rig.Root.AddChild(UiRig.At(new UiSlider { MinValue = 0, MaxValue = 10, WholeNumbers = true }, 100, 100, 300, 40));
        var heard = new List<float>();
        slider.OnValueChanged.Add(heard.Add);

        rig.MoveTo(250, 120);
        // The press is (250 - 115) / 270 = 0.5 along the travel, which gives 5. At 253 the value
        // would be about 5.11, which rounds to 5 again and so reports nothing.
        rig.Press(250, 120);
        Assert.Equal(5f, slider.Value);
        rig.MoveTo(253, 120); // under the drag threshold, yet a slider follows at once
        Assert.Equal(5f, slider.Value);
        rig.MoveTo(600, 120); // beyond the end
        Assert.Equal(10f, slider.Value);
        // The release position counts as a last move: x = 0 lies before the track, so the value
        // falls to 0.
        rig.Release(0, 120);

        Assert.Equal(0f, slider.Value);
        Assert.Equal([5f, 10f, 0f], heard);
    }

    [Fact]
    public void DropdownOpensAboveEverythingAndPicksTheClickedOption()
    {
        var rig = new UiRig();
        var dropdown = rig.Root.AddChild(UiRig.At(new UiDropdown("quality"), 100, 100, 300, 50));
        dropdown.AddOptions(["Low", "Medium", "High"]);
        // A later sibling covering the area where the list opens.
        var cover = rig.Root.AddChild(UiRig.At(new UiButton("cover"), 0, 150, 800, 400));
        var coverClicks = 0;
        cover.OnClick.Add(() => coverClicks++);
        var heard = new List<int>();
        dropdown.OnValueChanged.Add(heard.Add);

        rig.Click(dropdown);
        Assert.True(dropdown.IsOpen);
        // Popup may be null, so it is read only after the check that the list is open.
        var options = dropdown.Popup!.List.Content;
        Assert.Equal(3, options.ChildCount);
        Assert.True(options.GetChild(2).Rect.Y > dropdown.Rect.Bottom);

        // This option lies below y = 150, where the cover begins, so a cover count of 0 shows that
        // the list took the click.
        rig.Click(options.GetChild(2));

        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", dropdown.CaptionText);
        Assert.Equal([2], heard);
        Assert.Equal(0, coverClicks);
    }

    [Fact]
    public void DropdownClosesWithoutChangeOnAPressOutsideOrEscape()
    {
        var rig = new UiRig();
        var dropdown = rig.Root.AddChild(UiRig.At(new UiDropdown("d"), 100, 100, 300, 50));
        dropdown.AddOptions(["A", "B"]);
        // Set before the listener is added, so heard counts only what opening and closing the list
        // would report.
        dropdown.Value = 1;
        var heard = 0;
        dropdown.OnValueChanged.Add(_ => heard++);

        rig.Click(dropdown);
        rig.Click(1500, 900);
        Assert.False(dropdown.IsOpen);

        rig.Click(dropdown);
        rig.Key(Key.Escape);
        Assert.False(dropdown.IsOpen);

        Assert.Equal(1, dropdown.Value);
        Assert.Equal(0, heard);
        // Values outside the options are kept within them.
        dropdown.Value = 7;
        // Two options allow the indexes 0 and 1, so 7 becomes 1.
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void TextInputTakesTypingAndBackspaceAndRespectsTheLimit()
    {
        var rig = new UiRig();
        var field = rig.Root.AddChild(UiRig.At(new UiTextInput("name") { CharacterLimit = 6 }, 100, 100, 400, 60));
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.Add(changes.Add);
        field.OnEndEdit.Add(ends.Add);

        rig.Type("ignored");
        Assert.Equal("", field.Text);

        rig.Click(field);
        Assert.True(field.IsFocused);
        Assert.True(rig.Input.IsTextInputActive);
        // The line break in typed text neither enters this single-line field nor ends the edit,
        // since the input that follows still changes it.
        rig.Type("Łódź\n");
        rig.Key(Key.Backspace);
        rig.Type("ka 12");
        rig.Key(Key.Enter);

        Assert.Equal("Łódka ", field.Text);
        // One change is reported per character, so skipping three drops Ł, Łó and Łód. The space
        // is the sixth character and fills the limit; 1 and 2 are then refused without a report.
        Assert.Equal(["Łódź", "Łód", "Łódk", "Łódka", "Łódka "], changes.Skip(3));
        Assert.Equal(["Łódka "], ends);
        Assert.False(field.IsFocused);
        Assert.False(rig.Input.IsTextInputActive);
    }

    [Theory]
    [InlineData("123", "123")]
    [InlineData("-45", "-45")]
    [InlineData("4-5", "45")]
    [InlineData("--7", "-7")]
    [InlineData("1a2b3", "123")]
    [InlineData("1 000", "1000")]
    public void IntegerFieldsKeepOnlyDigitsAndALeadingMinus(string typed, string expected)
    {
        var rig = new UiRig();
        var field = rig.Root.AddChild(UiRig.At(new UiTextInput { ContentType = UiInputContentType.IntegerNumber }, 0, 0, 400, 60));

        field.Focus();
        // A minus is accepted only as the first character: in --7 the second one is dropped, and
        // in 4-5 the only one is.
        rig.Type(typed);

        Assert.Equal(expected, field.Text);
        // Text set by code goes through the same filter.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void PressElsewhereEndsTheEditAndEscapeRestoresTheText()
    {
        var rig = new UiRig();
        var field = rig.Root.AddChild(UiRig.At(new UiTextInput { Text = "seed" }, 0, 0, 400, 60));
        var ends = new List<string>();
        field.OnEndEdit.Add(ends.Add);

        rig.Click(field);
        rig.Type("1");
        // A press outside keeps what was typed and ends the edit, so the next edit starts from
        // seed1.
        rig.Click(1000, 1000);
        Assert.False(field.IsFocused);

        rig.Click(field);
        rig.Key(Key.Backspace);
        rig.Key(Key.Backspace);
        // Escape goes back to the text this edit began with, seed1 and not seed. It still raises
        // OnEndEdit with the restored text, hence two equal entries.
        rig.Key(Key.Escape);

        Assert.Equal("seed1", field.Text);
        Assert.Equal(["seed1", "seed1"], ends);
    }

    [Theory]
    [InlineData(false, "onetwo", "one")]
    [InlineData(true, "one\ntwo", "one\ntwo")]
    public void OnlyAFieldOfSeveralLinesTakesEnterAsANewLineAndKeepsItsTextOnEscape(bool multiline, string afterEnter, string afterEscape)
    {
        var rig = new UiRig();
        var field = rig.Root.AddChild(UiRig.At(new UiTextInput { Multiline = multiline }, 0, 0, 400, 200));

        rig.Click(field);
        rig.Type("one");
        rig.Key(Key.Enter);
        Assert.Equal(multiline, field.IsFocused);
        // Enter has closed the single-line field, so this begins a second edit that starts from
        // "one", the text Escape then returns to. The multiline field is still focused here.
        field.Focus();
        rig.Type("two");
        Assert.Equal(afterEnter, field.Text);
        rig.Key(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(multiline ? afterEnter : afterEscape, field.Text);
        // Text set by code keeps its line breaks only where the field has several lines.
        field.Text = "a\r\nb";
        // The carriage return is dropped in both cases, so \r\n leaves at most one break.
        Assert.Equal(multiline ? "a\nb" : "ab", field.Text);
    }

    [Theory]
    [InlineData("field", false)]
    [InlineData("multiline", false)]
    [InlineData("dropdown", false)]
    [InlineData("nothing", true)]
    public void EscapeUsedByAFieldOrAnOpenListIsNotSeenByWhatReadsKeysAfterIt(string open, bool seenAfter)
    {
        var rig = new UiRig();
        var field = rig.Root.AddChild(UiRig.At(new UiTextInput { Multiline = open == "multiline" }, 0, 0, 400, 200));
        var dropdown = rig.Root.AddChild(UiRig.At(new UiDropdown("d"), 600, 0, 300, 50));
        dropdown.AddOptions(["A", "B"]);
        if (open is "field" or "multiline")
        {
            rig.Click(field);
            rig.Type("typed");
        }
        else if (open == "dropdown")
        {
            rig.Click(dropdown);
        }

        // A single step with the key down keeps the press new while GetKeyDown is asked. The
        // "nothing" row shows that it reads true when no control has used the key, which gives the
        // false rows their meaning.
        rig.Step(i => i.SetKey(Key.Escape, true));

        // A panel that closes on Escape reads the key after the screen controls did.
        Assert.Equal(seenAfter, rig.Input.GetKeyDown(Key.Escape));
        Assert.False(field.IsFocused);
        Assert.False(dropdown.IsOpen);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelay()
    {
        var rig = new UiRig();
        var field = rig.Root.AddChild(UiRig.At(new UiTextInput { Text = "abcdefghij" }, 0, 0, 400, 60));
        field.Focus();

        rig.Step(i => i.SetKey(Key.Backspace, true));
        // The key is already down, so this must not count as a new press; 0.3 s is still within
        // the repeat delay, and only the first letter is gone.
        rig.Step(i => i.SetKey(Key.Backspace, true), dt: 0.3f);
        Assert.Equal("abcdefghi", field.Text);
        rig.Step(i => i.SetKey(Key.Backspace, true), dt: 0.3f);
        // After two such steps the repeat has begun. Only a length below 9 is asked for, so the
        // test does not depend on the repeat rate.
        Assert.True(field.Text.Length < 9);
    }

    [Fact]
    public void TooltipShowsAfterTheDelayAndHidesOnPress()
    {
        var rig = new UiRig();
        var button = rig.Root.AddChild(UiRig.At(new UiButton("b") { Tooltip = "Builds a miner" }, 100, 100, 200, 80));

        rig.MoveTo(150, 140);
        rig.Step(dt: 0.3f);
        Assert.False(rig.Ui.Tooltip.ActiveSelf);
        rig.Step(dt: 0.3f);
        Assert.True(rig.Ui.Tooltip.ActiveSelf);
        Assert.Equal("Builds a miner", rig.Ui.Tooltip.Label.Text);
        Assert.True(rig.Ui.Tooltip.Rect.X >= button.Rect.X);

        rig.Press(150, 140);
        Assert.False(rig.Ui.Tooltip.ActiveSelf);
        rig.Release(150, 140);
        // The pointer has not left the button since the press, so even a full second of rest must
        // not bring the tooltip back.
        rig.Step(dt: 1f);
        Assert.False(rig.Ui.Tooltip.ActiveSelf);
    }

    [Fact]
    public void ASuppressedTooltipReturnsOnlyAfterThePointerLeavesAndAShownOneFollowsItsText()
    {
        var rig = new UiRig();
        var button = rig.Root.AddChild(UiRig.At(new UiButton("b") { Tooltip = "Builds a miner" }, 100, 100, 200, 80));
        rig.Root.AddChild(UiRig.At(new UiButton("other") { Tooltip = "Sells goods" }, 400, 100, 200, 80));

        rig.MoveTo(150, 140);
        rig.Step(dt: 0.6f);
        // Stronger than a plain hide: the pointer stays where it is, and a wait longer than the
        // delay must not show the tooltip again.
        rig.Ui.SuppressTooltip();
        rig.Step(dt: 1f);
        Assert.False(rig.Ui.Tooltip.ActiveSelf);

        rig.MoveTo(450, 140);
        rig.Step(dt: 0.6f);
        Assert.Equal("Sells goods", rig.Ui.Tooltip.Label.Text);
        // Coming back hides the other button's tooltip at once and starts the delay anew; having
        // left the first button has lifted its suppression.
        rig.MoveTo(150, 140);
        Assert.False(rig.Ui.Tooltip.ActiveSelf);
        rig.Step(dt: 0.6f);
        Assert.True(rig.Ui.Tooltip.ActiveSelf);

        button.Tooltip = "Builds a better miner";
        // A changed text reaches the open tooltip on the next step, without another wait.
        rig.Step();
        Assert.Equal("Builds a better miner", rig.Ui.Tooltip.Label.Text);
    }

    [Fact]
    public void FailingListenersAreLoggedWhenAskedAndThePointerAndKeyboardGoOn()
    {
        var rig = new UiRig();
        var broken = rig.Root.AddChild(UiRig.At(new UiButton("Broken", "broken"), 100, 100, 200, 80));
        var working = rig.Root.AddChild(UiRig.At(new UiButton("Working", "working"), 400, 100, 200, 80));
        var field = rig.Root.AddChild(UiRig.At(new UiTextInput("field"), 100, 300, 400, 60));
        broken.OnClick.Add(() => throw new InvalidOperationException("click failed"));
        field.OnEndEdit.Add(_ => throw new InvalidOperationException("edit failed"));
        var clicks = 0;
        working.OnClick.Add(() => clicks++);

        // Left off (as in tests), the fault surfaces where it happened.
        Assert.Throws<InvalidOperationException>(() => rig.Click(broken));

        // From here on a listener's exception is logged instead of thrown, so the input sent after
        // it is still handled.
        rig.Ui.CatchListenerExceptions = true;
        var log = new CapturingLogSink();
        using (Log.Capture(log))
        {
            rig.Click(broken);
            rig.Click(working);
            rig.Click(field);
            rig.Type("ab");
            rig.Key(Key.Enter);
        }

        Assert.Equal(1, clicks);
        // The end-edit listener threw, yet the text is kept and the focus given up: a failing
        // listener must not leave the field in the middle of an edit.
        Assert.Equal("ab", field.Text);
        Assert.False(field.IsFocused);
        // Collection also checks the count, so there are exactly two entries, in the order of the
        // input. Each message names the control and what it was doing.
        Assert.Collection(
            log.Entries,
            e => Assert.Contains("\"broken\" failed on pointer Click", e.Message, StringComparison.Ordinal),
            e => Assert.Contains("\"field\" failed ending its edit", e.Message, StringComparison.Ordinal));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    [Fact]
    public void SceneChangeKeepsOnlyMarkedRootChildrenAndDropsTheirState()
    {
        var rig = new UiRig();
        var kept = rig.Root.AddChild(new UiGroup("loading") { KeepOnSceneChange = true });
        var field = rig.Root.AddChild(UiRig.At(new UiTextInput("field"), 0, 0, 300, 60));
        var dropdown = rig.Root.AddChild(UiRig.At(new UiDropdown("d"), 500, 0, 300, 60));
        dropdown.AddOptions(["A", "B"]);
        var spin = rig.Ui.Tweens.Rotate(field, 360, 1);
        var fade = rig.Ui.Tweens.Fade(kept, 0, 1);
        rig.Click(dropdown);
        // A click here would be a press outside the list and close it before the scene change.
        field.Focus();

        rig.Ui.ClearForSceneChange();
        rig.Step();

        // Single also fails if anything else is still a child of the root.
        Assert.Same(kept, Assert.Single(rig.Root.Children));
        Assert.Null(rig.Ui.FocusedInput);
        Assert.False(dropdown.IsOpen);
        Assert.False(spin.IsRunning);
        // Both tweens last 1 s and got the same step, so spin stopped because its element was
        // removed, not because its time ran out.
        Assert.True(fade.IsRunning);
    }
}
