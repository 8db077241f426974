using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// The frame rate of the real program, started as a player starts it, on the worlds the other
/// scenarios make: a new world in its default view at 1280x720 and 1920x1080, the generated factory
/// (after ten minutes of play, from its autosave; --scale sets its size; its deposits are not map
/// objects of the world, so after loading its machines stand with the items they had on their belts)
/// and the world with 100,000 items on belts, both loaded from their slot, in the first view, at
/// 1280x720. Each
/// run skips its first two reports (loading, first frames), takes the median of the next three
/// five-second reports and ends the program; the figure is the median of three runs, with the phases
/// of the frame the program reports (game step, scene, screen controls, end of frame).
/// </summary>
internal sealed partial class FpsScenario : IBenchScenario
{
    private const int Runs = 3;
    private const int SkippedReports = 2;
    private const int MeasuredReports = 3;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    public string Name => "fps";

    public string Description => "frame rate of the program: new world, the factory (--scale) and 100,000 items on belts, loaded from saves";

    public int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!Velmarch.DisplayCheck.HasDisplay())
        {
            output.WriteLine("fps: skipped, no display (set DISPLAY, for example under Xvfb :99 & DISPLAY=:99).");
            return 0;
        }
        var program = Path.Combine(AppContext.BaseDirectory, "Velmarch.dll");
        if (!File.Exists(program))
        {
            output.WriteLine($"fps: the program is not beside the runner ({program}).");
            return 1;
        }
        // VELMARCH_BENCH_FPS_SAVES keeps the saves in a folder that stays and reuses them next time, so
        // runs of two builds compare the same worlds and skip the minutes of making them.
        var kept = Environment.GetEnvironmentVariable(SavesVariable);
        var root = string.IsNullOrWhiteSpace(kept) ? Directory.CreateTempSubdirectory("velmarch-bench-fps-") : Directory.CreateDirectory(kept);
        try
        {
            var factory = Path.Combine(root.FullName, "factory");
            var belts = Path.Combine(root.FullName, "belts");
            var fresh = Path.Combine(root.FullName, "new");
            var reuse = !string.IsNullOrWhiteSpace(kept) && HasSlot(factory) && HasSlot(belts);
            Directory.CreateDirectory(factory);
            Directory.CreateDirectory(belts);
            Directory.CreateDirectory(fresh);
            var made = Stopwatch.StartNew();
            if (!reuse)
            {
                // Laid out from the corner of the program's first view, beside the rocket routes, so the view is full of it.
                var factoryRun = new FactoryScenario { GameSeconds = 600f, SaveFolder = factory, Origin = new System.Numerics.Vector3(-70f, 0f, -5f) };
                if (factoryRun.Run(TextWriter.Null) != 0)
                {
                    output.WriteLine("fps: the factory could not be built and saved.");
                    return 1;
                }
                SavesScenario.WriteWorld(belts);
            }
            output.WriteLine(reuse
                ? $"Saves reused from {root.FullName}; each case runs {Runs} times."
                : string.Create(CultureInfo.InvariantCulture, $"Saves made in {made.Elapsed.TotalSeconds:F0} s; each case runs {Runs} times."));

            var cases = new (string Name, string Goal, double Target, string[] Args)[]
            {
                ("new world, default view, 1280x720", ">= 60", 60, ["--new-world", "--seed", "42", "--data-dir", fresh, "--window", "1280x720"]),
                ("new world, default view, 1920x1080", ">= 40", 40, ["--new-world", "--seed", "42", "--data-dir", fresh, "--window", "1920x1080"]),
                (string.Create(CultureInfo.InvariantCulture, $"factory of {2000 * BenchOptions.Scale:N0} machines, loaded, 1280x720"), ">= 30", 30, ["--continue", "1", "--data-dir", factory, "--window", "1280x720"]),
                ("100,000 items on belts, loaded, 1280x720", ">= 20", 20, ["--continue", "1", "--data-dir", belts, "--window", "1280x720"]),
            };
            var table = new BenchTable("world", "fps (median of 3)", "runs", "step ms", "draw ms", "controls ms", "end ms", "goal");
            var exitCode = 0;
            foreach (var (name, goal, target, args) in cases)
            {
                var runs = new List<Report>();
                for (var r = 0; r < Runs; r++)
                {
                    var report = Measure(program, args, out var problem);
                    if (report is null)
                    {
                        output.WriteLine($"fps: {name}: {problem}");
                        exitCode = 1;
                        break;
                    }
                    runs.Add(report);
                }
                if (runs.Count < Runs)
                {
                    continue;
                }
                var median = runs.OrderBy(x => x.Fps).ElementAt(Runs / 2);
                table.AddRow(
                    name,
                    F1(median.Fps),
                    string.Join(" / ", runs.Select(x => F1(x.Fps))),
                    F2(median.Step),
                    F2(median.Draw),
                    F2(median.Controls),
                    F2(median.End),
                    $"{goal}: {(median.Fps >= target ? "met" : "NOT met")}");
            }
            output.Write(table.ToString());
            output.WriteLine();
            output.WriteLine($"Each run: the program with --fps-report, the first {SkippedReports} five-second reports skipped, the median of the next {MeasuredReports}.");
            output.WriteLine("Phases per frame: step (the game), draw (the scene), controls (the screen controls), end (the rest of the frame's drawing and showing it).");
            return exitCode;
        }
        finally
        {
            if (string.IsNullOrWhiteSpace(kept))
            {
                root.Delete(recursive: true);
            }
        }
    }

    /// <summary>The variable naming a folder where the saves are kept and reused.</summary>
    public const string SavesVariable = "VELMARCH_BENCH_FPS_SAVES";

    // A world folder holds a save when anything was written into it.
    private static bool HasSlot(string folder) => Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Any();

    private sealed record Report(double Fps, double Step, double Draw, double Controls, double End);

    [GeneratedRegex(@"^fps (?<fps>[0-9.]+) .* step (?<step>[0-9.]+) ms  draw (?<draw>[0-9.]+) ms  controls (?<controls>[0-9.]+) ms  end (?<end>[0-9.]+) ms", RegexOptions.CultureInvariant)]
    private static partial Regex ReportLine();

    /// <summary>One run of the program until it has printed enough reports; null with a reason when it fails.</summary>
    private static Report? Measure(string program, string[] args, out string? problem)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // A scripted run (a frame count) is not held at 60 frames a second; it is ended once measured.
        start.ArgumentList.Add("--fps-report");
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1000000");
        using var process = Process.Start(start);
        if (process is null)
        {
            problem = "the program did not start.";
            return null;
        }
        var reports = new List<Report>();
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        };
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        var seen = 0;
        try
        {
            while (reports.Count < MeasuredReports && clock.Elapsed < RunTimeout)
            {
                var line = process.StandardOutput.ReadLine();
                if (line is null)
                {
                    break;
                }
                var match = ReportLine().Match(line);
                if (!match.Success || ++seen <= SkippedReports)
                {
                    continue;
                }
                reports.Add(new Report(
                    Number(match, "fps"), Number(match, "step"), Number(match, "draw"), Number(match, "controls"), Number(match, "end")));
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
            process.WaitForExit();
        }
        if (reports.Count < MeasuredReports)
        {
            lock (errors)
            {
                problem = $"the program gave {reports.Count} of {MeasuredReports} reports after the first {SkippedReports}" + (errors.Count > 0 ? $"; it said: {string.Join(" | ", errors.Take(5))}" : ".");
            }
            return null;
        }
        problem = null;
        return reports.OrderBy(r => r.Fps).ElementAt(MeasuredReports / 2);
    }

    private static double Number(Match match, string group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string F1(double value) => value.ToString("F1", CultureInfo.InvariantCulture);

    private static string F2(double value) => value.ToString("F2", CultureInfo.InvariantCulture);
}
