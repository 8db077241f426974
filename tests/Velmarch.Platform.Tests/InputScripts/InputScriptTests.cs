/*
 * Parses small input scripts and plays them frame by frame into an input state. The helper runs
 * the frames and hands the state to a callback after each one, and the test collects what it saw
 * as text, so one list comparison covers both the events and the frames they fall in. The second
 * test looks only at the parser's error list.
 */
using System.Numerics;
using Velmarch.Platform.Input;

namespace Velmarch.Platform.Tests.InputScripts;

public sealed class InputScriptTests
{
    /// <summary>
    /// Frames count from 1, as in the scripts. BeginFrame comes before Apply so that each frame
    /// starts from the previous state, and the cursor is carried between frames by reference to
    /// keep the place in the script.
    /// </summary>
    private static InputState Run(InputScript script, int frames, Action<int, InputState> check)
    {
        // Half of the 1920 by 1080 space the scripts use, so a click at 960 540 arrives at 480
        // 270.
        var input = new InputState { ScreenSize = new Vector2(960, 540) };
        var cursor = 0;
        for (var f = 1; f <= frames; f++)
        {
            input.BeginFrame();
            script.Apply(f, input, ref cursor);
            check(f, input);
        }
        return input;
    }

    [Fact]
    public void KeysClicksDragsAndWheelArriveAtTheirFramesScaledToTheWindow()
    {
        var script = InputScript.Parse("""
            # open the map, then click and drag
            2 key M
            3 click 960 540
            5 drag 100 100 300 100 4 right
            12 wheel -2
            """, out var errors);
        Assert.Empty(errors);
        var seen = new List<string>();
        Run(script, 14, (f, input) =>
        {
            if (input.GetKeyDown(Key.M)) seen.Add($"{f}:M down");
            if (input.GetKeyUp(Key.M)) seen.Add($"{f}:M up");
            if (input.GetMouseButtonDown(MouseButton.Left)) seen.Add($"{f}:left down at {input.MousePosition}");
            if (input.GetMouseButtonUp(MouseButton.Left)) seen.Add($"{f}:left up");
            if (input.GetMouseButtonDown(MouseButton.Right)) seen.Add($"{f}:right down at {input.MousePosition}");
            if (input.GetMouseButtonUp(MouseButton.Right)) seen.Add($"{f}:right up at {input.MousePosition}");
            if (input.MouseWheel != 0) seen.Add($"{f}:wheel {input.MouseWheel}");
        });
        // A key or click is released one frame after it goes down. The drag of 4 starts in frame 5
        // and lets go in frame 10. Both sides format vectors the same way, so the culture does not
        // matter.
        Assert.Equal(
        [
            "2:M down", "3:M up", $"3:left down at {new Vector2(480, 270)}", "4:left up",
            $"5:right down at {new Vector2(50, 50)}", $"10:right up at {new Vector2(150, 50)}", "12:wheel -2",
        ], seen);
        Assert.Equal(12, script.LastFrame);
    }

    [Fact]
    public void BadLinesAreReportedWithTheirNumbers()
    {
        InputScript.Parse("""
            1 key M
            x key M
            3 jump
            4 key Banana
            5 click 10
            6 drag 0 0 10 10 0
            7 click 5000 10
            8 wheel lots
            """, out var errors);
        Assert.Equal(7, errors.Count);
        Assert.StartsWith("line 2:", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("line 8:", errors[^1], StringComparison.Ordinal);
        Assert.Contains("Banana", errors[2], StringComparison.Ordinal);
    }
}
