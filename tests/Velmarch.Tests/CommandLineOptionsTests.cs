/*
 * Checks CommandLineOptions.TryParse, its usage text and the display check, largely from tables.
 * Rows with valid arguments flatten the parsed options into one string and compare it whole, so a
 * row also proves that the printed options it does not mention keep their defaults. Rows with
 * invalid arguments look only for a fragment of the error, which leaves the rest of the wording
 * free. The world options have tables and a string form of their own, so a change to one table
 * leaves the others alone.
 */
namespace Velmarch.Tests;

public class CommandLineOptionsTests
{
    /// <summary>
    /// An empty place after "dir=", "shot=" or "frames=" means the option was not given, since null
    /// prints as nothing. The rows cover both spellings, "--name value" and "--name=value", a path
    /// with a space, and a capital X in the window size.
    /// </summary>
    public static TheoryData<string[], string> GoodArguments => new()
    {
        { [], "help=False version=False dir= window=1600x900 shot= frames= fps=False" },
        { ["--help"], "help=True version=False dir= window=1600x900 shot= frames= fps=False" },
        { ["-h"], "help=True version=False dir= window=1600x900 shot= frames= fps=False" },
        { ["--version"], "help=False version=True dir= window=1600x900 shot= frames= fps=False" },
        { ["--data-dir", "/tmp/v m"], "help=False version=False dir=/tmp/v m window=1600x900 shot= frames= fps=False" },
        { ["--data-dir=saves"], "help=False version=False dir=saves window=1600x900 shot= frames= fps=False" },
        { ["--window", "800x600"], "help=False version=False dir= window=800x600 shot= frames= fps=False" },
        { ["--window=1920X1080"], "help=False version=False dir= window=1920x1080 shot= frames= fps=False" },
        { ["--screenshot", "out/a.png", "--frames", "5"], "help=False version=False dir= window=1600x900 shot=out/a.png frames=5 fps=False" },
        { ["--frames=12", "--screenshot=a.png"], "help=False version=False dir= window=1600x900 shot=a.png frames=12 fps=False" },
        // A screenshot without a frame count waits the default number of frames.
        { ["--screenshot", "a.png"], "help=False version=False dir= window=1600x900 shot=a.png frames=30 fps=False" },
        { ["--frames", "300", "--fps-report"], "help=False version=False dir= window=1600x900 shot= frames=300 fps=True" },
    };

    /// <summary>
    /// A missing value and an empty one fail differently: "--frames" alone needs a value, while
    /// "--frames=" passes an empty text on to the number check. A following word with two dashes is
    /// not taken as a value, but "-3" and "-800x600" are, and fail the check of their own option. A
    /// number too large for the type gets the same message as 0.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--fullscreen"], "Unknown option '--fullscreen'" },
        { ["play"], "Unexpected argument 'play'" },
        { ["--frames"], "'--frames' needs a value" },
        { ["--frames", "0"], "whole number from 1" },
        { ["--frames", "-3"], "whole number from 1" },
        { ["--frames", "ten"], "whole number from 1" },
        { ["--frames", "99999999999"], "whole number from 1" },
        { ["--frames="], "whole number from 1" },
        { ["--window", "800"], "size like 1600x900" },
        { ["--window", "800x"], "size like 1600x900" },
        { ["--window", "x600"], "size like 1600x900" },
        { ["--window", "-800x600"], "size like 1600x900" },
        { ["--window", "10x10"], "each side from 100" },
        { ["--window", "20000x900"], "each side from 100" },
        { ["--screenshot"], "'--screenshot' needs a value" },
        { ["--screenshot", "--frames", "3"], "'--screenshot' needs a value before '--frames'" },
        { ["--screenshot="], "'--screenshot' needs a file name" },
        { ["--data-dir", " "], "'--data-dir' needs a folder" },
        { ["--frames", "3", "--frames", "4"], "'--frames' is given more than once" },
        { ["--help=yes"], "'--help' takes no value" },
        { ["--seed", "4"], "go with '--new-world'" },
        // Only the menu's slots, numbered as it shows them: a slot it cannot show would lock its Play.
        { ["--new-world", "--slot", "0"], "slot number from 1 to 5" },
        { ["--new-world", "--slot", "6"], "slot number from 1 to 5" },
        { ["--new-world", "--slot", "99"], "slot number from 1 to 5" },
        { ["--new-world", "--slot", "-1"], "slot number from 1 to 5" },
        { ["--new-world", "--seed", "4.5"], "'--seed' needs a whole number" },
    };

    /// <summary>
    /// Slots are typed from 1 and stored from 0, so 3 becomes 2 and 5 becomes 4. Without the
    /// options, slot and seed are both 0; a seed may be negative.
    /// </summary>
    [Theory]
    [InlineData(new string[] { "--new-world" }, "True 0 0 False")]
    [InlineData(new string[] { "--new-world", "--slot", "3", "--seed", "-42", "--sandbox" }, "True 2 -42 True")]
    [InlineData(new string[] { "--new-world", "--slot", "5" }, "True 4 0 False")]
    public void Parses_the_new_world_options(string[] args, string expected)
    {
        Assert.True(CommandLineOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(expected, $"{o.NewWorld} {o.Slot} {o.Seed} {o.Sandbox}");
    }

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Parses_valid_arguments(string[] args, string expected)
    {
        Assert.True(CommandLineOptions.TryParse(args, out var options, out var error), error);
        // Success must leave an empty error, not null.
        Assert.Equal(string.Empty, error);
        var actual = $"help={options.ShowHelp} version={options.ShowVersion} dir={options.DataDir} "
            + $"window={options.WindowWidth}x{options.WindowHeight} shot={options.ScreenshotPath} frames={options.Frames} fps={options.FpsReport}";
        Assert.Equal(expected, actual);
    }

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Rejects_invalid_arguments_with_a_message(string[] args, string expectedFragment)
    {
        Assert.False(CommandLineOptions.TryParse(args, out _, out var error));
        Assert.Contains(expectedFragment, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Continue is stored from 0 like the slot, so "continue=0" is the first slot and "continue="
    /// means not given; the two must stay distinct. Simulated time may be a fraction and is 0 when
    /// left out.
    /// </summary>
    public static TheoryData<string[], string> WorldArguments => new()
    {
        { ["--continue", "3"], "continue=2 headless=False simulate=0 save=False" },
        { ["--headless", "--continue=1", "--simulate", "600", "--save"], "continue=0 headless=True simulate=600 save=True" },
        { ["--headless", "--new-world", "--seed", "5", "--simulate=0.5"], "continue= headless=True simulate=0.5 save=False" },
        { ["--headless", "--new-world", "--data-dir", "d"], "continue= headless=True simulate=0 save=False" },
    };

    [Theory]
    [MemberData(nameof(WorldArguments))]
    public void Parses_the_continue_and_headless_options(string[] args, string expected)
    {
        Assert.True(CommandLineOptions.TryParse(args, out var o, out var error), error);
        // The invariant culture keeps 0.5 printed with a dot; under a locale with a decimal comma
        // the comparison would fail.
        Assert.Equal(expected, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"continue={o.Continue} headless={o.Headless} simulate={o.SimulateSeconds} save={o.Save}"));
    }

    /// <summary>
    /// These rows mostly test combinations. A headless run needs a world, from --continue or
    /// --new-world but not both, and refuses options that need a window; --simulate and --save in
    /// turn require --headless. "1e12" is refused with the same message as a negative number, so
    /// the time has an upper limit too.
    /// </summary>
    public static TheoryData<string[], string> BadWorldArguments => new()
    {
        { ["--continue"], "'--continue' needs a value" },
        { ["--continue", "0"], "slot number from 1 to 5" },
        { ["--continue", "6"], "slot number from 1 to 5" },
        { ["--continue", "1", "--new-world"], "give one of them" },
        { ["--headless"], "'--headless' needs a world" },
        { ["--simulate", "5"], "go with '--headless'" },
        { ["--save"], "go with '--headless'" },
        { ["--headless", "--new-world", "--simulate", "-5"], "number of seconds from 0" },
        { ["--headless", "--new-world", "--simulate", "ten"], "number of seconds from 0" },
        { ["--headless", "--new-world", "--simulate", "1e12"], "number of seconds from 0" },
        { ["--headless", "--new-world", "--screenshot", "a.png"], "'--screenshot' needs a window" },
        { ["--headless", "--continue", "1", "--window", "800x600"], "'--window' needs a window" },
        { ["--headless", "--continue", "1", "--input", "s.txt"], "'--input' needs a window" },
    };

    [Theory]
    [MemberData(nameof(BadWorldArguments))]
    public void Rejects_bad_continue_and_headless_options(string[] args, string expectedFragment)
    {
        Assert.False(CommandLineOptions.TryParse(args, out _, out var error));
        Assert.Contains(expectedFragment, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Usage_documents_every_option()
    {
        // The names are listed by hand, so a new option is checked here only after it is added.
        foreach (var option in new[] { "--help", "--version", "--data-dir", "--window", "--screenshot", "--frames", "--fps-report", "--new-world", "--slot", "--seed", "--sandbox", "--continue", "--headless", "--simulate", "--save" })
        {
            Assert.Contains(option, CommandLineOptions.Usage, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Null, empty and blank variables all count as no display, and either variable alone is
    /// enough. The last row sets the flag for systems that always have a display, which makes the
    /// environment irrelevant.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("", "  ", false, false)]
    [InlineData(":0", null, false, true)]
    [InlineData(null, "wayland-0", false, true)]
    [InlineData(null, null, true, true)]
    public void Display_is_found_through_the_environment(string? display, string? wayland, bool alwaysHasDisplay, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed in as a function, so the test never touches the variables of its
        // own process; a key that is absent reads as null.
        Assert.Equal(expected, DisplayCheck.HasDisplay(name => env.GetValueOrDefault(name), alwaysHasDisplay));
    }
}
