/*
 * Runs the built program once on an input script, then judges the run by its exit code and by the
 * files it leaves in its data folder. A missing program, script or display skips the test instead
 * of failing it. The constructor and Dispose bracket the test with its temporary folder.
 */
namespace Velmarch.Tests;

/// <summary>The tutorial played by its script in the real program, from the menu's offer back to the menu.</summary>
public sealed class TutorialScriptTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that overlap from sharing a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmarch-tutorial-" + Guid.NewGuid().ToString("N"));

    public TutorialScriptTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_script_finishes_the_tutorial_and_leaves_no_saved_world()
    {
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), "the built program is not beside the tests");
        var script = FindScript();
        Skip.If(script is null, "tests/scripts/tutorial.txt is not above the test folder");
        // Acquire returns an object even without a display, so Display is checked next.
        using var screen = VirtualScreen.Acquire();
        Skip.If(screen.Display is null, $"No display for the desktop test: {screen.Reason}.");

        var data = Path.Combine(folder, "data");
        var shot = Path.Combine(folder, "end.png");
        var (exit, output, error) = ProgramRunner.Run(
            ["--data-dir", data, "--window", "1280x720", "--input", script!, "--screenshot", shot, "--frames", "1900"],
            screen.Display,
            TimeSpan.FromMinutes(6));

        Assert.True(exit == 0, $"exit {exit}: {output} {error}");
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        // The match is on raw text, so a change in the JSON's spacing fails it too.
        Assert.Contains("\"IsTutorialCompleted\": 1", settings, StringComparison.Ordinal);
        // Only the menu's slot index may exist: the tutorial world writes no slot file.
        var worlds = Directory.GetFiles(data, "Velmarch2_*.json").Select(Path.GetFileName).Where(n => n != "Velmarch2_GameData.json");
        Assert.Empty(worlds);
    }

    private static string? FindScript()
    {
        // Climbs from the test binaries towards the root, so from /r/tests/T/bin the script is
        // found at /r; Parent is null above the root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts", "tutorial.txt");
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}
