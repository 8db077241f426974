/*
 * Starts headless copies of the game as child processes, kills them and judges what their save
 * files then hold. Run gives every parallel worker its own data folder, prepares it with one
 * finished save and a one-minute autosave, then lets the workers draw kills from one shared
 * counter. KillOne starts a copy that continues the saved world, collects the save times it
 * prints, kills it and compares the slot on disk with those times. What a kill leaves behind is
 * the starting world of the next kill in that folder, so kills within a folder run strictly one
 * after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmarch.Game.Persistence;
using Velmarch.Platform.Storage;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// The saves against the worst a machine can do: headless copies of the program continue a world and
/// autosave it every minute of game time as fast as they can, and each is killed at a random moment,
/// mostly in the middle of a save. After every kill the slot must read and hold either the world it
/// held before or one the copy finished writing, and every kept earlier save must read. Prints the
/// kills and the slots found unreadable or lost (both must be 0). VELMARCH_KILLS sets the number of
/// kills (default 1,000).
/// </summary>
internal sealed partial class KillsScenario : IBenchScenario
{
    private const int DefaultKills = 1000;

    public string Name => "kills";

    public string Description => "1,000 headless copies killed at random moments while saving: unreadable and lost slots";

    public int Run(TextWriter output)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Velmarch.dll");
        if (!File.Exists(program))
        {
            output.WriteLine($"The program is not beside the benchmark ({program}).");
            return 1;
        }
        // NumberStyles.None takes digits alone, so "-5", "1,000" and "0" fall back to the default
        // just like an unset variable.
        var wanted = int.TryParse(Environment.GetEnvironmentVariable("VELMARCH_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k > 0 ? k : DefaultKills;
        var root = Directory.CreateTempSubdirectory("velmarch-bench-kills-");
        try
        {
            // Half the processors, but between 2 and 8: 4 processors give 2 folders, 12 give 6 and
            // 32 give 8.
            var folders = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
            var seed = new Random(20261225);
            // Random is not safe to share between threads, so each folder has its own. ToArray
            // draws the seeds here, in order, before any worker starts.
            var randoms = Enumerable.Range(0, folders).Select(_ => new Random(seed.Next())).ToArray();
            var kills = 0;
            var unreadable = 0;
            var lost = 0;
            var clock = Stopwatch.StartNew();
            Parallel.For(0, folders, new ParallelOptions { MaxDegreeOfParallelism = folders }, f =>
            {
                var data = Path.Combine(root.FullName, "folder" + f.ToString(CultureInfo.InvariantCulture));
                // A folder that can't be set up counts as one lost slot and makes no kills. The
                // other folders then take its share, because the counter is shared.
                if (Run(program, ["--headless", "--new-world", "--seed", "3", "--simulate", "30", "--save", "--data-dir", data]) != 0)
                {
                    Interlocked.Increment(ref lost);
                    return;
                }
                var settings = new StoredSettings(Path.Combine(data, "settings.json"));
                settings.SetInt("AutoSave", 1);
                settings.Save();
                // Taking a number and checking it is one atomic step, so no kill is done twice.
                // Every worker that gets here overshoots once as it stops: with 1,000 wanted and 8
                // folders the counter ends at 1,008, which is why the table caps it.
                while (Interlocked.Increment(ref kills) <= wanted)
                {
                    switch (KillOne(program, data, randoms[f]))
                    {
                        case Outcome.Unreadable:
                            Interlocked.Increment(ref unreadable);
                            break;
                        case Outcome.Lost:
                            Interlocked.Increment(ref lost);
                            break;
                        default:
                            break;
                    }
                }
            });
            var table = new BenchTable("figure", "value");
            table.AddRow("kills", Math.Min(kills, wanted).ToString(CultureInfo.InvariantCulture));
            table.AddRow("folders side by side", folders.ToString(CultureInfo.InvariantCulture));
            table.AddRow("unreadable slots", unreadable.ToString(CultureInfo.InvariantCulture));
            table.AddRow("lost slots", lost.ToString(CultureInfo.InvariantCulture));
            table.AddRow("seconds", clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture));
            output.Write(table.ToString());
            return unreadable == 0 && lost == 0 ? 0 : 1;
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    private enum Outcome
    {
        Kept,
        Unreadable,
        Lost,
    }

    /// <summary>
    /// Judges one kill by play time: the slot must hold the last save the copy reported, or the old
    /// world if it reported none, or the save that would have come next.
    /// </summary>
    private static Outcome KillOne(string program, string data, Random random)
    {
        var world = Path.Combine(data, "Velmarch2_0.json");
        var old = Read(world);
        if (old is null)
        {
            return Outcome.Unreadable;
        }
        var saved = new List<double>();
        var info = Start(program, ["--headless", "--continue", "1", "--simulate", "1000000", "--save", "--data-dir", data]);
        using var child = Process.Start(info)!;
        var firstSave = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && SavedLine().Match(e.Data) is { Success: true } m)
            {
                // Output arrives on another thread, so the list is locked. The time is added
                // before the event is set, so a woken waiter finds at least one entry.
                lock (saved)
                {
                    saved.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                firstSave.Set();
            }
        };
        // Error output is read and dropped, since a child blocks once a redirected pipe that
        // nobody reads is full.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Some copies die before their first save is done, most in the middle of a later one.
        if (random.Next(4) != 0)
        {
            // After 30 seconds without a save line the kill goes ahead anyway and is judged
            // against the old world.
            firstSave.Wait(TimeSpan.FromSeconds(30));
        }
        Thread.Sleep(random.Next(0, 120));
        child.Kill(entireProcessTree: true);
        // Without a timeout this also waits until the redirected output has been read to its end,
        // so lines printed just before the kill are in the list before it is judged.
        child.WaitForExit();

        var now = Read(world);
        // A generation that does not exist yet is fine, but one that exists and can't be read
        // fails the kill even when the slot itself is good.
        for (var g = 1; g <= SaveFiles.BackupGenerations; g++)
        {
            var earlier = AtomicFile.GenerationPath(world, g);
            if (File.Exists(earlier) && Read(earlier) is null)
            {
                return Outcome.Unreadable;
            }
        }
        if (now is null)
        {
            return Outcome.Unreadable;
        }
        double last;
        lock (saved)
        {
            last = saved.Count > 0 ? saved[^1] : old.gameSettings.timePlayed;
        }
        // The one save that may have been under way when the copy died is the next minute's.
        var next = (Math.Floor(last / 60.0) + 1.0) * 60.0;
        var played = now.gameSettings.timePlayed;
        // The comparison is exact, so a slot that is readable but older than the last reported
        // save is Lost.
        return played == last || played == next ? Outcome.Kept : Outcome.Lost;
    }

    private static SaveObject? Read(string path)
    {
        // A missing file raises an IOException and so reads as null, the same as a file that can't
        // be opened.
        try
        {
            return SaveFiles.ParseWorld(File.ReadAllBytes(path), out _, out _);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static ProcessStartInfo Start(string program, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        // ArgumentList quotes each argument by itself, so a data path with spaces stays one
        // argument.
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        // Changes the child's environment only; the benchmark keeps its own display setting.
        info.Environment.Remove("DISPLAY");
        return info;
    }

    private static int Run(string program, string[] args)
    {
        using var process = Process.Start(Start(program, args))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Must match the program's output line exactly, as in "saved slot 1 at 1860 s played";
    /// otherwise no save is noticed and each wait runs to its limit.
    /// </summary>
    [GeneratedRegex(@"^saved slot 1 at (\d+) s played$")]
    private static partial Regex SavedLine();
}
