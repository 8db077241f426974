/*
 * Turns command-line arguments into an immutable set of options, or into one error message for the
 * person who typed them. TryParse walks the arguments once: it splits off an inline value, checks
 * the name against IsKnown, refuses repeats, then sets a flag or parses a value, replacing the
 * record with a changed copy at each step. Rules that involve several options are checked after
 * the walk, so the order of the arguments does not matter. The first problem found ends the parse,
 * and the options are complete only when it returns true.
 */
using System.Globalization;

namespace Velmarch;

/// <summary>What the player or a script asked for on the command line.</summary>
internal sealed record CommandLineOptions
{
    public const int DefaultWindowWidth = 1600;
    public const int DefaultWindowHeight = 900;
    public const int DefaultScreenshotFrames = 30;
    /// <summary>
    /// Both bounds are inclusive and apply to width and height separately; TryParseWindowSize
    /// enforces them, the properties themselves do not.
    /// </summary>
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 16384;
    /// <summary>
    /// At the fixed step of 1/60 s this is about 166,667 seconds, or 46 hours, of game time.
    /// </summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>Longest headless run: a year of game time.</summary>
    public const double MaxSimulateSeconds = 365.0 * 24 * 3600;

    /// <summary>
    /// The defaults and the slot range are written out in this text rather than taken from the
    /// constants, so a changed constant needs an edit here too. The input script syntax is joined
    /// on at compile time and so has to be a constant itself.
    /// </summary>
    public const string Usage = """
        Usage: Velmarch [options]

          --help                 show this help and exit
          --version              show the version and exit
          --data-dir DIR         keep saves and settings in DIR (default: $VELMARCH_DATA_DIR,
                                 else $XDG_DATA_HOME/Velmarch2 or ~/.local/share/Velmarch2)
          --window WxH           window size in pixels (default 1600x900)
          --screenshot FILE      write a PNG of the window to FILE after the frames of --frames
                                 (default 30) and exit
          --frames N             run N frames and exit; such runs take fixed 1/60 s steps as fast as
                                 the machine can draw, so they show the same thing everywhere
          --fps-report           print frames per second, frame time and its phases every few seconds and at exit
          --input FILE           play a script of key presses, clicks, drags and wheel steps instead of
                                 the mouse and keyboard (see "Input scripts" below)
          --new-world            start a new world straight away, skipping the menu
            --slot N             save slot of that world, 1 to 5 as the menu shows them (default 1)
            --seed N             seed of that world (default 0)
            --sandbox            sandbox mode: money never changes, all research unlocked
          --continue N           continue the world saved in slot N (1 to 5) straight away, skipping the menu
          --headless             run without a window (with --new-world or --continue N): simulate,
                                 optionally save, and print one summary line
            --simulate SECONDS   game time to simulate (default 0)
            --save               write the world to its slot at the end (and at each autosave)

        Options take their value as the next argument or after '=' (--frames=30).

        Input scripts:
        """ + "\n" + Velmarch.Platform.Input.InputScript.Syntax;

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>
    /// Null when the option is absent; the fallbacks named in the usage text are not applied by the
    /// parser.
    /// </summary>
    public string? DataDir { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>
    /// When this is set by TryParse, Frames is set as well, so a screenshot run has an end.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before exiting; null plays until the window closes.</summary>
    public int? Frames { get; init; }

    public bool FpsReport { get; init; }

    /// <summary>A script that stands in for the player's mouse and keyboard.</summary>
    public string? InputPath { get; init; }

    /// <summary>Slots are numbered as the menu shows them, 1 to this; a slot the menu cannot show is refused.</summary>
    public const int MaxSlot = Velmarch.Game.Persistence.SaveFiles.SlotCount;

    /// <summary>Go straight into a new world instead of the menu.</summary>
    public bool NewWorld { get; init; }

    /// <summary>The slot's file number (the menu's slot number minus one).</summary>
    public int Slot { get; init; }

    public int Seed { get; init; }

    public bool Sandbox { get; init; }

    /// <summary>File number of the slot to continue straight away (the menu's number minus one), or null for none.</summary>
    public int? Continue { get; init; }

    /// <summary>Run the game without a window, for scripts and benchmarks.</summary>
    public bool Headless { get; init; }

    /// <summary>Seconds of game time a headless run simulates.</summary>
    public double SimulateSeconds { get; init; }

    /// <summary>A headless run writes its world to the slot.</summary>
    public bool Save { get; init; }

    /// <summary>A fixed number of frames was asked for, by --frames or --screenshot.</summary>
    public bool IsScripted => Frames is not null;

    /// <summary>Reads the arguments; on failure <paramref name="error"/> says what is wrong, in words for the person who typed it.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new CommandLineOptions();
        error = string.Empty;
        // Holds the names met so far, without their values. It catches repeats, and later tells an
        // option that was typed from one left at its default.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // These two are kept outside the record until the end, because the default for frames
        // depends on whether a screenshot was asked for, which is known only after the last
        // argument.
        string? screenshot = null;
        int? frames = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=', so '--data-dir=a=b' gives the value 'a=b'. With
            // '--frames=30' the sign is at index 8; requiring more than 2 leaves '--=x' whole, to
            // be refused as unknown. Single-dash arguments are not split.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }
            // The short forms are renamed before the repeat check, so '-h --help' counts as giving
            // the option twice.
            if (name is "-h" or "-?")
            {
                name = "--help";
            }
            if (!IsKnown(name))
            {
                error = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"Option '{name}' is given more than once.";
                return false;
            }
            // Flags are finished here and skip the value handling below. An inline value is
            // refused even when it is empty, as in '--save='.
            if (!TakesValue(name))
            {
                if (inlineValue is not null)
                {
                    error = $"Option '{name}' takes no value.";
                    return false;
                }
                // The last arm stands for '--fps-report', the one flag without an arm of its own.
                // A new flag needs its own arm, or it would switch on the report instead.
                options = name switch
                {
                    "--help" => options with { ShowHelp = true },
                    "--version" => options with { ShowVersion = true },
                    "--new-world" => options with { NewWorld = true },
                    "--sandbox" => options with { Sandbox = true },
                    "--headless" => options with { Headless = true },
                    "--save" => options with { Save = true },
                    _ => options with { FpsReport = true },
                };
                continue;
            }
            var value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Count)
                {
                    error = $"Option '{name}' needs a value.";
                    return false;
                }
                // Moves the loop index on, so the value is not read again as an option.
                value = args[++i];
                // Catches a forgotten value, as in '--data-dir --save'. A single dash passes,
                // which lets '--seed -5' work; a value that does begin with two dashes can still
                // be given after '='.
                if (value.StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"Option '{name}' needs a value before '{value}'.";
                    return false;
                }
            }
            switch (name)
            {
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "Option '--data-dir' needs a folder.";
                        return false;
                    }
                    options = options with { DataDir = value };
                    break;
                case "--window":
                    // The call also writes error, but leaves it empty on success, so nothing is
                    // lost: an earlier failure would already have returned.
                    if (!TryParseWindowSize(value, out var width, out var height, out error))
                    {
                        return false;
                    }
                    options = options with { WindowWidth = width, WindowHeight = height };
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "Option '--screenshot' needs a file name.";
                        return false;
                    }
                    screenshot = value;
                    break;
                case "--input":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "Option '--input' needs a file name.";
                        return false;
                    }
                    options = options with { InputPath = value };
                    break;
                case "--slot":
                    if (!TryParseSlot(value, out var slot))
                    {
                        error = $"Option '--slot' needs a slot number from 1 to {MaxSlot}, not '{value}'.";
                        return false;
                    }
                    options = options with { Slot = slot };
                    break;
                case "--continue":
                    if (!TryParseSlot(value, out var continued))
                    {
                        error = $"Option '--continue' needs a slot number from 1 to {MaxSlot}, not '{value}'.";
                        return false;
                    }
                    options = options with { Continue = continued };
                    break;
                case "--simulate":
                    // The style allows digits and a decimal point, so '-5' and '1e3' do not parse.
                    // The comparison is written negated because NaN compares false with everything
                    // and is refused this way. The limit is 31,536,000 seconds.
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) || !(seconds <= MaxSimulateSeconds))
                    {
                        error = $"Option '--simulate' needs a number of seconds from 0 to {MaxSimulateSeconds.ToString(CultureInfo.InvariantCulture)}, not '{value}'.";
                        return false;
                    }
                    options = options with { SimulateSeconds = seconds };
                    break;
                case "--seed":
                    // A leading sign is allowed, so negative seeds work; numbers outside the range
                    // of int fail to parse.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"Option '--seed' needs a whole number, not '{value}'.";
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                // Only '--frames' gets here, as the other options with values have their own
                // cases. A new one needs a case too, or its value would be read as a frame count.
                default:
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxFrames)
                    {
                        error = $"Option '--frames' needs a whole number from 1 to {MaxFrames}, not '{value}'.";
                        return false;
                    }
                    frames = n;
                    break;
            }
        }
        if (screenshot is not null)
        {
            // An explicit '--frames' wins wherever it stands: '--screenshot a.png --frames 5' runs
            // 5 frames, and without '--frames' it runs 30.
            frames ??= DefaultScreenshotFrames;
        }
        // Looks at the typed names, not the values: '--slot 1' stores 0, the same as the default,
        // and would otherwise go unnoticed. This also refuses '--slot' together with '--continue',
        // which carries its own slot number.
        if (!options.NewWorld && (seen.Contains("--slot") || seen.Contains("--seed") || seen.Contains("--sandbox")))
        {
            error = "Options '--slot', '--seed' and '--sandbox' go with '--new-world'.";
            return false;
        }
        if (options.NewWorld && options.Continue is not null)
        {
            error = "Options '--new-world' and '--continue' start different worlds; give one of them.";
            return false;
        }
        if (!options.Headless && (seen.Contains("--simulate") || seen.Contains("--save")))
        {
            error = "Options '--simulate' and '--save' go with '--headless'.";
            return false;
        }
        if (options.Headless)
        {
            // The check above has ruled out having both, so a headless run that passes here has
            // exactly one world to start.
            if (!options.NewWorld && options.Continue is null)
            {
                error = "Option '--headless' needs a world: '--new-world' or '--continue N'.";
                return false;
            }
            // Refuses these options instead of ignoring them, so a script learns that its request
            // would have had no effect.
            foreach (var windowed in WindowOptions)
            {
                if (seen.Contains(windowed))
                {
                    error = $"Option '{windowed}' needs a window; it does not go with '--headless'.";
                    return false;
                }
            }
        }
        options = options with { ScreenshotPath = screenshot, Frames = frames };
        return true;
    }

    /// <summary>
    /// Compared with the names collected during the parse, so the entries must be spelled exactly
    /// as IsKnown has them, dashes included.
    /// </summary>
    private static readonly string[] WindowOptions = ["--window", "--screenshot", "--frames", "--fps-report", "--input"];

    /// <summary>
    /// A new option has to be added here first, or it is reported as unknown. Matching is exact and
    /// case-sensitive, and the short help forms are missing because they are renamed beforehand.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--help" or "--version" or "--fps-report" or "--data-dir" or "--window" or "--screenshot" or "--frames"
            or "--new-world" or "--slot" or "--seed" or "--sandbox" or "--input"
            or "--continue" or "--headless" or "--simulate" or "--save";

    /// <summary>
    /// Must agree with the two switches in TryParse: a name listed here goes to the one that parses
    /// values, any other known name to the one that sets flags.
    /// </summary>
    private static bool TakesValue(string name) =>
        name is "--data-dir" or "--window" or "--screenshot" or "--frames" or "--slot" or "--seed" or "--input" or "--continue" or "--simulate";

    private static bool TryParseWindowSize(string value, out int width, out int height, out string error)
    {
        width = 0;
        height = 0;
        error = string.Empty;
        var x = value.IndexOfAny(['x', 'X']);
        // An index of -1 means no separator and 0 means no width; both are refused before the
        // slicing. For '1600x900' the index is 4, giving '1600' and '900'. A second separator
        // stays in the height part, so '800x600x2' fails, as does an empty height.
        if (x <= 0
            || !int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"Option '--window' needs a size like 1600x900, not '{value}'.";
            return false;
        }
        if (width < MinWindowSide || height < MinWindowSide || width > MaxWindowSide || height > MaxWindowSide)
        {
            error = $"Option '--window' needs each side from {MinWindowSide} to {MaxWindowSide} pixels, not '{value}'.";
            return false;
        }
        return true;
    }

    // The menu's slot number (1 to MaxSlot) as the slot's file number.
    private static bool TryParseSlot(string value, out int fileSlot)
    {
        fileSlot = -1;
        // The style accepts digits only, without signs or spaces. 0 and numbers above MaxSlot are
        // refused, leaving the result at -1.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var shown) || shown < 1 || shown > MaxSlot)
        {
            return false;
        }
        // Menu slot 1 becomes file number 0, and menu slot 3 becomes 2.
        fileSlot = shown - 1;
        return true;
    }
}
