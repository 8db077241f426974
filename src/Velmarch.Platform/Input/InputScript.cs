/*
 * Turns script text into timed input events and replays them into an InputState. Parse strips
 * comments and hands each line's words to ParseLine, which either adds events or returns a
 * problem; the events are then sorted by frame. Bad lines are reported and left out while the good
 * ones still form a script, so the caller has to check the errors itself. Apply walks the sorted
 * list with a cursor the caller keeps, so the script holds no playback position of its own.
 */
using System.Globalization;
using System.Numerics;

namespace Velmarch.Platform.Input;

/// <summary>
/// A scripted player: key presses, clicks, drags, pointer moves and wheel steps at given frames, with
/// positions in the 1920x1080 reference space. <see cref="Parse"/> reports every bad line by number.
/// </summary>
public sealed class InputScript
{
    public const string Syntax = """
        One action per line; '#' starts a comment. FRAME is the frame number (1 = first frame).
        Positions X Y are in the 1920x1080 reference space, scaled to the window.
          FRAME key NAME                 press NAME for one frame (A-Z, Digit0-9, F1-F12, Escape, Enter,
                                         Space, Tab, Delete, Left, Right, Up, Down, LeftShift, ...)
          FRAME keydown NAME | keyup NAME
          FRAME move X Y                 move the pointer
          FRAME click X Y [left|right|middle]
          FRAME drag X1 Y1 X2 Y2 [FRAMES] [left|right|middle]
                                         press at X1 Y1, glide over FRAMES frames (default 20), release
          FRAME wheel STEPS              wheel steps, positive away from the player
        """;

    private readonly List<InputScriptEvent> events;

    /// <summary>
    /// Expects events sorted by frame, because Apply stops at the first one that lies in the
    /// future.
    /// </summary>
    private InputScript(List<InputScriptEvent> events) => this.events = events;

    public IReadOnlyList<InputScriptEvent> Events => events;

    /// <summary>The last frame on which the script does anything.</summary>
    public int LastFrame { get; private set; }

    /// <summary>
    /// Text without any action gives a script with no events and LastFrame 0; only null throws.
    /// </summary>
    public static InputScript Parse(string text, out List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(text);
        errors = new List<string>();
        // Filled in written order, which need not be frame order: a default drag at frame 5 adds
        // events up to frame 26 before a following line for frame 10 is read.
        var list = new List<InputScriptEvent>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            // A null separator splits on any white space, which also removes the '\r' that Windows
            // line ends leave behind.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            var problem = ParseLine(parts, list);
            if (problem is not null)
            {
                errors.Add($"line {n + 1}: {problem}");
            }
        }
        // Stable, so actions of one frame keep the order they were written in (move before press).
        var script = new InputScript(list.OrderBy(static e => e.Frame).ToList());
        // Counts the releases the parser adds, so a script with only a click at frame 5 ends at
        // frame 6.
        foreach (var e in script.events)
        {
            script.LastFrame = Math.Max(script.LastFrame, e.Frame);
        }
        return script;
    }

    /// <summary>
    /// Returns null on success, else the problem. Each action checks all its words before adding
    /// its first event, so a rejected line leaves nothing half done in the output.
    /// </summary>
    private static string? ParseLine(string[] p, List<InputScriptEvent> output)
    {
        // NumberStyles.None allows digits only, so "+5" and "-5" are refused here, as is 0 by the
        // second test.
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            return $"'{p[0]}' is not a frame number (1 or more)";
        }
        if (p.Length < 2)
        {
            return "an action is missing after the frame number";
        }
        var verb = p[1].ToLowerInvariant();
        switch (verb)
        {
            case "key":
            case "keydown":
            case "keyup":
                {
                    if (p.Length != 3)
                    {
                        return $"'{verb}' takes one key name";
                    }
                    // Enum.TryParse also accepts numbers, so the int test turns away "5" as a key
                    // name; the 5 key is written Digit5.
                    if (!Enum.TryParse<Key>(p[2], ignoreCase: true, out var key) || key is Key.None or Key.Count || int.TryParse(p[2], out _))
                    {
                        return $"'{p[2]}' is not a key name";
                    }
                    // "key" passes both tests: at frame 5 it goes down on 5 and up on 6. "keydown"
                    // and "keyup" pass one each, and a "keyup" acts on the frame written.
                    if (verb != "keyup")
                    {
                        output.Add(InputScriptEvent.KeyChange(frame, key, true));
                    }
                    if (verb != "keydown")
                    {
                        output.Add(InputScriptEvent.KeyChange(verb == "key" ? frame + 1 : frame, key, false));
                    }
                    return null;
                }
            case "move":
                {
                    if (p.Length != 4 || !TryPoint(p, 2, out var at))
                    {
                        return "'move' takes X Y";
                    }
                    output.Add(InputScriptEvent.Move(frame, at));
                    return null;
                }
            case "click":
                {
                    // The length test must come first, since TryPoint indexes the words without
                    // checking how many there are.
                    if (p.Length is < 4 or > 5 || !TryPoint(p, 2, out var at))
                    {
                        return "'click' takes X Y and an optional button";
                    }
                    if (!TryButton(p, 4, out var button))
                    {
                        return $"'{p[4]}' is not a mouse button (left, right, middle)";
                    }
                    // The move comes before the press so the pointer is already in place when the
                    // button goes down. The release waits a frame, so the button reads as held for
                    // the frame of the click.
                    output.Add(InputScriptEvent.Move(frame, at));
                    output.Add(InputScriptEvent.Button(frame, button, true));
                    output.Add(InputScriptEvent.Button(frame + 1, button, false));
                    return null;
                }
            case "drag":
                {
                    if (p.Length is < 6 or > 8 || !TryPoint(p, 2, out var from) || !TryPoint(p, 4, out var to))
                    {
                        return "'drag' takes X1 Y1 X2 Y2, optional frames and an optional button";
                    }
                    var steps = 20;
                    var next = 6;
                    // The frame count may be left out. If word 6 is not a plain number, the
                    // default of 20 stays and that same word is read as the button instead.
                    if (p.Length > 6 && int.TryParse(p[6], NumberStyles.None, CultureInfo.InvariantCulture, out var given))
                    {
                        if (given < 1 || given > 10_000)
                        {
                            return "a drag lasts 1 to 10000 frames";
                        }
                        steps = given;
                        next = 7;
                    }
                    // Also catches a word left over after the button, as in "left 5", where the
                    // message names the 5.
                    if (!TryButton(p, next, out var button) || p.Length > next + 1)
                    {
                        return $"'{p[^1]}' is not a mouse button (left, right, middle)";
                    }
                    output.Add(InputScriptEvent.Move(frame, from));
                    output.Add(InputScriptEvent.Button(frame, button, true));
                    // Starts at 1 because the start point was set with the press. From X 0 to 100
                    // in 20 steps the pointer is at 5 after one frame and at 100 on frame + 20;
                    // the release follows one frame later.
                    for (var i = 1; i <= steps; i++)
                    {
                        output.Add(InputScriptEvent.Move(frame + i, Vector2.Lerp(from, to, i / (float)steps)));
                    }
                    output.Add(InputScriptEvent.Button(frame + steps + 1, button, false));
                    return null;
                }
            case "wheel":
                {
                    // Float parsing accepts NaN and infinity, which would spoil the wheel sum, so
                    // they are refused.
                    if (p.Length != 3 || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var steps) || !float.IsFinite(steps))
                    {
                        return "'wheel' takes a number of steps";
                    }
                    output.Add(InputScriptEvent.Wheel(frame, steps));
                    return null;
                }
            default:
                return $"'{p[1]}' is not an action (key, keydown, keyup, move, click, drag, wheel)";
        }
    }

    /// <summary>
    /// Reads two words from index at, which the caller must know to exist. The far edges, 1920 and
    /// 1080, are accepted.
    /// </summary>
    private static bool TryPoint(string[] p, int at, out Vector2 point)
    {
        point = default;
        if (!float.TryParse(p[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(p[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || x < 0 || y < 0 || x > 1920 || y > 1080)
        {
            return false;
        }
        point = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// A missing word means the left button and counts as success; an unknown word returns false.
    /// </summary>
    private static bool TryButton(string[] p, int at, out MouseButton button)
    {
        button = MouseButton.Left;
        if (p.Length <= at)
        {
            return true;
        }
        switch (p[at].ToLowerInvariant())
        {
            case "left":
                return true;
            case "right":
                button = MouseButton.Right;
                return true;
            case "middle":
                button = MouseButton.Middle;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Feeds this frame's actions into the input model; call after the frame's input was cleared.</summary>
    public void Apply(int frame, InputState input, ref int cursor)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Worked out on each call, so a resized window is followed. In a 1600x900 window the point
        // 960,540 becomes 800,450.
        var scale = new Vector2(input.ScreenSize.X / 1920f, input.ScreenSize.Y / 1080f);
        // The cursor starts at 0 and only moves forward, so each event is applied once. Comparing
        // with <= lets events of skipped frames catch up in order.
        while (cursor < events.Count && events[cursor].Frame <= frame)
        {
            var e = events[cursor++];
            switch (e.Kind)
            {
                case InputScriptEventKind.Key:
                    input.SetKey(e.Key, e.Down);
                    break;
                case InputScriptEventKind.Button:
                    input.SetMouseButton(e.MouseButton, e.Down);
                    break;
                case InputScriptEventKind.Move:
                    input.SetMousePosition(e.Position * scale);
                    break;
                case InputScriptEventKind.Wheel:
                    // Added rather than set, so several wheel lines in one frame sum up.
                    input.MouseWheel += e.Amount;
                    break;
            }
        }
    }
}
