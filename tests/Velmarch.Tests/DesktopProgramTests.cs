/*
 * Starts the built program as a separate process through ProgramRunner and judges it by its exit
 * code, its output and the files it leaves. One test takes a screenshot on a virtual display and
 * examines the pixels; the others run with no display and expect a refusal, or the version and
 * help texts. Tests skip where the program or a needed display is missing. xUnit makes a new
 * instance for each case, so each gets its own folder, created in the constructor and deleted by
 * Dispose.
 */
namespace Velmarch.Tests;

/// <summary>The real program, started as players and scripts start it.</summary>
public sealed class DesktopProgramTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmarch-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Screenshot_of_the_running_game_is_a_real_picture()
    {
        Skip.IfNot(File.Exists(ProgramPath()), "the built program is not beside the tests");
        using var screen = VirtualScreen.Acquire();
        Skip.If(screen.Display is null, $"No display for the desktop test: {screen.Reason}.");

        // A folder that does not exist yet: the program makes it.
        var shot = Path.Combine(folder, "shots", "first.png");
        var (exit, output, error) = ProgramRunner.Run(
            ["--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(folder, "data"), "--window", "640x360"],
            screen.Display,
            TimeSpan.FromMinutes(2));

        Assert.True(exit == 0, $"exit {exit}: {output} {error}");
        Assert.True(File.Exists(shot), $"no screenshot; output: {output} {error}");
        Assert.True(Directory.Exists(Path.Combine(folder, "data")), "the data folder should have been created");
        var png = PngImage.Read(shot);
        Assert.Equal((640, 360), (png.Width, png.Height));

        // Not blank: many colours, no colour covering nearly everything, and real contrast. The menu
        // (a dark backdrop with text and a button) has about 140 colours, 96 % backdrop, deviation 30;
        // a frame that drew nothing but its clear colour has 1, 100 % and 0.
        var counts = new Dictionary<int, int>();
        double sum = 0, sumSquares = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                // Keeps the top five bits of each channel, so tiny differences in shade count as
                // one colour. For example 255, 128, 0 becomes 31, 16, 0 and the key 31 * 1024 + 16
                // * 32 = 32256.
                var key = ((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                var luminance = (0.299 * r) + (0.587 * g) + (0.114 * b);
                sum += luminance;
                sumSquares += luminance * luminance;
            }
        }
        var n = png.Width * png.Height;
        var mean = sum / n;
        // Variance is the mean of the squares less the square of the mean. On a flat picture
        // rounding can push it just below zero, and Max keeps the square root from giving NaN.
        var deviation = Math.Sqrt(Math.Max(0, (sumSquares / n) - (mean * mean)));
        Assert.True(counts.Count >= 24, $"only {counts.Count} distinct colours");
        // Of 230400 pixels one colour may cover just under 228096; a backdrop of 96 % is about
        // 221184 and passes.
        Assert.True(counts.Values.Max() < n * 0.99, "one colour covers over 99 % of the picture");
        Assert.True(deviation > 8, $"luminance deviation {deviation:F1} is too flat to be a scene");
    }

    /// <summary>
    /// Exit code 2 stands for a command line that cannot be parsed, 1 for one that parses but
    /// cannot be carried out. Arguments are separated by "|" so that they may contain spaces, and
    /// {folder} is filled in by the test because this table is static while the folder belongs to
    /// an instance.
    /// </summary>
    public static TheoryData<string, int, string> ArgumentCases => new()
    {
        { "--bogus", 2, "Unknown option '--bogus'" },
        { "--window|1x1", 2, "each side from 100" },
        { "--frames|many", 2, "Usage:" },
        { "--screenshot|{folder}", 1, "that is a folder" },
        { "--screenshot|{folder}/shot.bmp", 1, "must end in .png" },
        { "", 1, "needs a graphical display" },
        { "--data-dir|{folder}/data|--frames|3", 1, "needs a graphical display" },
    };

    [SkippableTheory]
    [MemberData(nameof(ArgumentCases))]
    public void Refuses_clearly_before_opening_a_window(string args, int expectedExit, string expectedMessage)
    {
        Skip.IfNot(File.Exists(ProgramPath()), "the built program is not beside the tests");
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux can run the program without a display");
        // An empty string needs its own branch: Split would turn it into one empty argument
        // instead of none.
        var list = args.Length == 0 ? [] : args.Replace("{folder}", folder, StringComparison.Ordinal).Split('|');

        // No row gets a display, so those expecting another message also prove that arguments and
        // the screenshot path are checked before the display is.
        var (exit, output, error) = ProgramRunner.Run(list, display: null, TimeSpan.FromMinutes(1));

        Assert.Equal(expectedExit, exit);
        Assert.Contains(expectedMessage, error, StringComparison.Ordinal);
        // Refusals belong on the error stream alone, which keeps standard output empty for scripts
        // that read it.
        Assert.Equal(string.Empty, output);
    }

    [SkippableFact]
    public void Version_and_help_print_and_exit_without_a_display()
    {
        Skip.IfNot(File.Exists(ProgramPath()), "the built program is not beside the tests");
        var version = ProgramRunner.Run(["--version"], display: null, TimeSpan.FromMinutes(1));
        Assert.Equal((0, "Velmarch 2 1.4.2"), (version.ExitCode, version.Output.Trim()));
        var help = ProgramRunner.Run(["--help"], display: null, TimeSpan.FromMinutes(1));
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--screenshot FILE", help.Output, StringComparison.Ordinal);
    }

    private static string ProgramPath() => ProgramRunner.ProgramPath;
}
