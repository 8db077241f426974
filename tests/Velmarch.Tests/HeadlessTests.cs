/*
 * Runs the built program as child processes on temporary data folders and judges it by exit code,
 * printed text and the save files left behind. Most tests go through ProgramRunner with a time
 * limit; the kill test starts its children itself, because it must follow their output and end
 * them midway. Within a test the runs depend on order, since a later one continues the world an
 * earlier one saved. Slots are numbered from 1 on the command line but from 0 in file names, so
 * slot 3 is Velmarch2_2.json.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmarch.Game.Persistence;
using Velmarch.Platform.Storage;
using Xunit.Abstractions;

namespace Velmarch.Tests;

/// <summary>The program without a window: worlds started, continued, saved, and saves killed halfway.</summary>
public sealed partial class HeadlessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test a folder of
    /// its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmarch-headless-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper log;

    public HeadlessTests(ITestOutputHelper log)
    {
        this.log = log;
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Removes everything the children wrote, so a test must not return while a child still uses
    /// the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_world_is_started_saved_and_continued_without_any_display()
    {
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), "the built program is not beside the tests");
        var data = Path.Combine(folder, "data");

        var started = ProgramRunner.Run(["--headless", "--new-world", "--slot", "3", "--seed", "9", "--simulate", "90", "--save", "--data-dir", data], display: null, TimeSpan.FromMinutes(1));
        Assert.True(started.ExitCode == 0, started.Error);
        Assert.EndsWith("slot 3: money 5000, time played 00:01:30 (90 s), buildings 0, items on belts 0, sales 0, rocket landings 0, vehicles out 0", started.Output.Trim(), StringComparison.Ordinal);
        var first = File.ReadAllBytes(Path.Combine(data, "Velmarch2_2.json"));

        var continued = ProgramRunner.Run(["--headless", "--continue", "3", "--simulate", "30", "--save", "--data-dir", data], display: null, TimeSpan.FromMinutes(1));
        Assert.True(continued.ExitCode == 0, continued.Error);
        Assert.Contains("time played 00:02:00 (120 s)", continued.Output, StringComparison.Ordinal);
        // The second save keeps the file it replaces as the .bak, byte for byte, while the slot
        // itself moves on from 90 to 90 + 30 = 120 s.
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(data, "Velmarch2_2.json.bak")));

        // Without --save nothing is written, and a slot with no world is reported.
        var before = File.ReadAllBytes(Path.Combine(data, "Velmarch2_2.json"));
        var dry = ProgramRunner.Run(["--headless", "--continue", "3", "--simulate", "700", "--data-dir", data], display: null, TimeSpan.FromMinutes(1));
        Assert.Equal(0, dry.ExitCode);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "Velmarch2_2.json")));
        // Slot 5 was never written in this folder, so continuing it must fail with code 1 and name
        // the slot.
        var missing = ProgramRunner.Run(["--headless", "--continue", "5", "--data-dir", data], display: null, TimeSpan.FromMinutes(1));
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("The save file of slot 5 is missing.", missing.Error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Ten_minutes_straight_and_five_saved_loaded_and_five_more_write_the_same_file()
    {
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), "the built program is not beside the tests");
        var straight = Path.Combine(folder, "straight");
        var halves = Path.Combine(folder, "halves");
        // No slot is given, and the world lands in Velmarch2_0.json, which is slot 1; that is why
        // the third run continues slot 1.
        string[] New(string data, string seconds) => ["--headless", "--new-world", "--seed", "42", "--simulate", seconds, "--save", "--data-dir", data];
        // The order matters: the third run picks up the 300 s world of the second and brings it to
        // 600 s, the same as the first.
        foreach (var run in new[] { New(straight, "600"), New(halves, "300"), ["--headless", "--continue", "1", "--simulate", "300", "--save", "--data-dir", halves] })
        {
            var result = ProgramRunner.Run(run, display: null, TimeSpan.FromMinutes(2));
            Assert.True(result.ExitCode == 0, result.Error);
        }
        // The comparison is of raw bytes, so state lost in saving or loading, or a clock time
        // written to the file, would show up here.
        Assert.Equal(File.ReadAllBytes(Path.Combine(straight, "Velmarch2_0.json")), File.ReadAllBytes(Path.Combine(halves, "Velmarch2_0.json")));
    }

    [SkippableFact]
    public void A_second_copy_on_a_held_data_folder_says_who_holds_it_and_exits()
    {
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), "the built program is not beside the tests");
        var data = Path.Combine(folder, "held");
        var files = new Velmarch.Platform.Storage.DataFolder(data);
        // This process holds the lock until the using block ends, and the holder text passed here
        // must come back in the child's error message.
        using (var held = Velmarch.Platform.Storage.DataFolderLock.TryAcquire(files, "process 4242 (the first copy)", out _))
        {
            Assert.NotNull(held);
            // Windowed or headless, the second copy stops before it touches anything.
            foreach (var args in new[] { new[] { "--headless", "--new-world", "--simulate", "60", "--save", "--data-dir", data }, new[] { "--new-world", "--data-dir", data } })
            {
                var second = ProgramRunner.Run(args, display: null, TimeSpan.FromMinutes(1));
                // Code 3 tells a held folder apart from the code 1 of a missing save.
                Assert.Equal(3, second.ExitCode);
                Assert.Contains("in use by another copy of Velmarch 2 (process 4242 (the first copy))", second.Error, StringComparison.Ordinal);
                Assert.False(File.Exists(Path.Combine(data, "Velmarch2_0.json")));
            }
        }
        // The lock has been released by now, so the same folder must accept a new world.
        var after = ProgramRunner.Run(["--headless", "--new-world", "--simulate", "1", "--save", "--data-dir", data], display: null, TimeSpan.FromMinutes(1));
        Assert.True(after.ExitCode == 0, after.Error);
    }

    [SkippableFact]
    public void An_input_script_that_is_a_device_is_refused_at_once()
    {
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), "the built program is not beside the tests");
        Skip.If(OperatingSystem.IsWindows(), "devices of this kind are a POSIX matter");
        // Reading /dev/zero never reaches an end, so the script has to be refused by its file type
        // before its content is read.
        var run = ProgramRunner.Run(["--new-world", "--input", "/dev/zero", "--data-dir", Path.Combine(folder, "script")], display: null, TimeSpan.FromMinutes(1));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is not a regular file", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Children continue a world and autosave it every minute of game time as fast as they can; each is
    /// killed at a random moment, mostly in the middle of writing. Afterwards the slot file always reads
    /// and is either the world it held before the child started or one the child finished writing, and
    /// the backup reads too. Several folders run side by side to get many kills into a short test.
    /// </summary>
    [SkippableFact]
    [Trait("Category", "Slow")]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_world()
    {
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), "the built program is not beside the tests");
        // 200 kills where the machine has the cores for it (about 25 s on 15 cores); a smaller machine
        // stops after 45 s, with at least 40 kills.
        const int WantedKills = 200;
        const int LeastKills = 40;
        var budget = Stopwatch.StartNew();
        // Half the processors, kept between 2 and 8: 2 processors give 2 folders, 15 give 7 and 64
        // give 8.
        var folders = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var seed = new Random(20261223);
        // Random is not safe to share between threads, so each folder gets its own. ToArray draws
        // the seeds here, in a fixed order, before the parallel work begins.
        var randoms = Enumerable.Range(0, folders).Select(_ => new Random(seed.Next())).ToArray();
        var kills = 0;
        Parallel.For(0, folders, new ParallelOptions { MaxDegreeOfParallelism = folders }, f =>
        {
            var data = Path.Combine(folder, "kill" + f.ToString(CultureInfo.InvariantCulture));
            // KillOneChild reads the slot file before it starts a child, so each folder needs a
            // finished world first.
            var made = ProgramRunner.Run(["--headless", "--new-world", "--seed", "3", "--simulate", "30", "--save", "--data-dir", data], display: null, TimeSpan.FromMinutes(1));
            Assert.True(made.ExitCode == 0, made.Error);
            var settings = new StoredSettings(Path.Combine(data, "settings.json"));
            settings.SetInt("AutoSave", 1);
            settings.Save();
            // Checking and counting are separate steps, so loops already under way can pass the
            // goal: with 8 folders the total may reach 207. The time is looked at only between
            // kills, so a child already started is still seen through.
            while (Volatile.Read(ref kills) < WantedKills && budget.Elapsed < TimeSpan.FromSeconds(45))
            {
                KillOneChild(data, randoms[f]);
                Interlocked.Increment(ref kills);
            }
        });
        log.WriteLine($"{kills} kills in {budget.Elapsed.TotalSeconds:F0} s over {folders} folders");
        Assert.True(kills >= LeastKills, $"only {kills} kills in the time given");
    }

    private static void KillOneChild(string data, Random random)
    {
        var world = Path.Combine(data, "Velmarch2_0.json");
        // Taken before the child starts; these bytes are what the slot must still hold if no new
        // save gets through.
        var old = File.ReadAllBytes(world);
        var oldPlayed = Read(old).gameSettings.timePlayed;
        var saved = new List<float>();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A million seconds of game time keeps the child busy until it is killed.
        foreach (var arg in new[] { ProgramRunner.ProgramPath, "--headless", "--continue", "1", "--simulate", "1000000", "--save", "--data-dir", data })
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment.Remove("DISPLAY");
        using var child = Process.Start(info)!;
        var firstSave = new ManualResetEventSlim();
        // This handler runs on another thread, hence the lock around the list. A null line marks
        // the end of the stream.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && SavedLine().Match(e.Data) is { Success: true } m)
            {
                lock (saved)
                {
                    saved.Add(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                firstSave.Set();
            }
        };
        // Error output is read and dropped, because a child whose pipe fills up would block.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Some children die before their first save is done, most in the middle of a later one.
        if (random.Next(4) != 0)
        {
            firstSave.Wait(TimeSpan.FromSeconds(30));
        }
        Thread.Sleep(random.Next(0, 120));
        child.Kill(entireProcessTree: true);
        // Without a time limit this also waits for the output handlers to finish, so the list of
        // saves is complete before it is read.
        child.WaitForExit();

        var now = File.ReadAllBytes(world);
        var played = (float)Read(now).gameSettings.timePlayed;
        float last;
        lock (saved)
        {
            // With no save reported, the world from before the start is the one expected.
            last = saved.Count > 0 ? saved[^1] : (float)oldPlayed;
        }
        // A save can be complete on disk before its line is printed or read, so the next whole
        // minute is accepted too. From 30 s that is 60, and from 120 s it is 180.
        var next = (MathF.Floor(last / 60f) + 1f) * 60f;
        Assert.True(played == last || played == next, $"the slot holds {played} s; the last finished save was {last} s");
        if (played == oldPlayed)
        {
            Assert.Equal(old, now);
        }
        // Every earlier save kept reads too.
        for (var g = 1; g <= SaveFiles.BackupGenerations; g++)
        {
            var earlier = AtomicFile.GenerationPath(world, g);
            if (File.Exists(earlier))
            {
                Read(File.ReadAllBytes(earlier));
            }
        }
    }

    private static SaveObject Read(byte[] bytes)
    {
        // A null world means the bytes did not parse, and the message then carries the parser's
        // reason and place.
        var save = SaveFiles.ParseWorld(bytes, out var problem, out var detail);
        Assert.True(save is not null, $"the file does not read: {problem} at {detail}");
        return save!;
    }

    /// <summary>
    /// Captures the whole seconds played; the anchors keep other output lines from counting as
    /// saves.
    /// </summary>
    [GeneratedRegex(@"^saved slot 1 at (\d+) s played$")]
    private static partial Regex SavedLine();
}
