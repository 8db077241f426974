namespace Velmarch.Tests;

/// <summary>
/// Plays the scripts of tests/scripts in the real program, side by side (one process, window and data
/// folder each), as soon as the first test asks for one, so the whole set takes about as long as the
/// longest script. Each test then waits for its own run.
/// </summary>
public sealed class ScriptRuns : IDisposable
{
    /// <summary>Longest a single script may take while the others play beside it.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(12);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmarch-scripts-" + Guid.NewGuid().ToString("N"));
    private readonly object gate = new();
    private readonly Dictionary<string, Task<ScriptRun>> runs = new(StringComparer.Ordinal);
    private VirtualScreen? screen;

    /// <summary>Why the scripts cannot be played here, or null when they can.</summary>
    public string? SkipReason { get; private set; }

    /// <summary>The run of <paramref name="script"/>; the first call starts every script of the table.</summary>
    public ScriptRun Get(string script)
    {
        lock (gate)
        {
            if (runs.Count == 0 && SkipReason is null)
            {
                StartAll();
            }
        }
        if (SkipReason is not null)
        {
            throw new InvalidOperationException(SkipReason);
        }
        return runs[script].GetAwaiter().GetResult();
    }

    /// <summary>Checks whether the scripts can be played, and why not.</summary>
    public string? Prepare()
    {
        lock (gate)
        {
            if (runs.Count > 0 || SkipReason is not null)
            {
                return SkipReason;
            }
            if (!File.Exists(ProgramRunner.ProgramPath))
            {
                return SkipReason = "the built program is not beside the tests";
            }
            if (ScriptFolder() is null)
            {
                return SkipReason = "tests/scripts is not above the test folder";
            }
            screen = VirtualScreen.Acquire();
            if (screen.Display is null)
            {
                return SkipReason = $"No display for the desktop test: {screen.Reason}.";
            }
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var run in runs.Values)
        {
            // Every run ends by itself or at its timeout; wait so no program outlives the screen.
            try
            {
                run.Wait();
            }
            catch (AggregateException)
            {
                // Its test has reported it.
            }
        }
        screen?.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private void StartAll()
    {
        var scripts = ScriptFolder()!;
        // The longest first, so it is never the one left waiting for a core at the end.
        foreach (var play in PlayScriptTests.Plays.OrderByDescending(p => p.Frames))
        {
            var dir = Path.Combine(folder, play.Name);
            Directory.CreateDirectory(dir);
            var args = new List<string>
            {
                "--data-dir", Path.Combine(dir, "data"),
                "--window", $"{play.Width}x{play.Height}",
                "--input", Path.Combine(scripts, play.Name + ".txt"),
                "--screenshot", Path.Combine(dir, "end.png"),
                "--frames", play.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            args.AddRange(play.Options);
            var display = screen!.Display;
            runs[play.Name] = Task.Run(() =>
            {
                var (exit, output, error) = ProgramRunner.Run(args, display, Timeout);
                return new ScriptRun(play, dir, exit, output, error, RunSummaryLine.Find(output));
            });
        }
    }

    private static string? ScriptFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts");
            if (File.Exists(Path.Combine(path, "first-sale.txt")))
            {
                return path;
            }
        }
        return null;
    }
}

/// <summary>One script played: where it ran, what the program said, and its summary line.</summary>
public sealed record ScriptRun(PlayScriptTests.Play Play, string Folder, int ExitCode, string Output, string Error, RunSummaryLine? Summary)
{
    public string DataFolder => Path.Combine(Folder, "data");

    public string Screenshot => Path.Combine(Folder, "end.png");

    public override string ToString() => $"{Play.Name}: exit {ExitCode}\n{Output}\n{Error}";
}
