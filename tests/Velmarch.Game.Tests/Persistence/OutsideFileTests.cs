/*
 * Checks two kinds of odd entries in the data folder: names that lead to a device or a pipe, which
 * must be refused and not read, and temporary files of interrupted saves, which are removed by
 * age. Both tests prepare a SaveFolder by hand and then call the storage code directly, the first
 * one also through a menu start.
 */
using System.Diagnostics;
using Velmarch.Game.Persistence;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Tests.Persistence;

/// <summary>Files of the data folder that are not files at all, and the leftovers of cut-off saves.</summary>
public sealed class OutsideFileTests
{
    /// <summary>
    /// Creates a named pipe with the system's mkfifo command and waits for it to end, so the pipe
    /// exists before anything opens it. The path goes in as an argument of its own and needs no
    /// quoting.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// Reading /dev/zero never reaches an end, and opening a pipe for reading blocks while nobody
    /// writes to it. A reader that skipped the file type check would therefore hang here, not just
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("zero")]
    [InlineData("fifo")]
    public void AWorldIndexOrSettingsThatIsNotARegularFileIsRefusedWithoutHanging(string kind)
    {
        // Windows has neither /dev/zero nor mkfifo, so there the test ends early and counts as
        // passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var folder = new SaveFolder();
        foreach (var name in new[] { SaveFiles.WorldFileName(0), SaveFiles.IndexFileName, "settings.json" })
        {
            if (kind == "zero")
            {
                File.CreateSymbolicLink(folder.File(name), "/dev/zero");
            }
            else
            {
                MakeFifo(folder.File(name));
            }
        }
        var settings = new StoredSettings(folder.File("settings.json"));
        // Refused settings behave like absent ones: the caller's default of 7 comes back.
        Assert.Equal(7, settings.GetInt("AutoSave", 7));

        // The menu makes the index again from the world files; the world itself is reported.
        using (var menu = new MenuGame(folder.Path))
        {
            Assert.False(menu.Menu.menuPlayButtonList[0].continueGame.button.Interactable);
        }
        // The index can be parsed again, so a regular file has taken the place of the link or
        // pipe.
        Assert.NotNull(SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName)));
        var world = SaveFiles.ReadWorld(new DataFolder(folder.Path), SaveFiles.WorldFileName(0), 0, SaveFiles.DefaultMaxWorldBytes, out var problem);
        Assert.Null(world);
        Assert.Equal((LoadProblemKind.Unreadable, "it is not a regular file"), (problem!.Kind, problem.Detail));
    }

    [Fact]
    public void StaleTemporaryFilesOfEveryKindAreRemovedAndFreshOnesKept()
    {
        using var folder = new SaveFolder();
        var now = new DateTime(2026, 12, 23, 14, 5, 0);
        // Each name is a dot, the target file, a random part and .tmp. The targets are a world,
        // the index, the settings and a backup.
        string[] stale = [".Velmarch2_0.json.0a1b.tmp", ".Velmarch2_GameData.json.2c3d.tmp", ".settings.json.4e5f.tmp", ".Velmarch2_0.json.bak.6a7b.tmp"];
        foreach (var name in stale)
        {
            folder.Write(name, "half");
            // Eleven minutes counts as stale and one minute, used below, as still being written,
            // so the test holds only while StaleAge lies between the two.
            File.SetLastWriteTime(folder.File(name), now.AddMinutes(-11));
        }
        folder.Write(".settings.json.8c9d.tmp", "being written");
        File.SetLastWriteTime(folder.File(".settings.json.8c9d.tmp"), now.AddMinutes(-1));
        folder.Write("Velmarch2_0.json", "{}");
        // Three days old, yet not a temporary file by name, so age alone must not remove it.
        File.SetLastWriteTime(folder.File("Velmarch2_0.json"), now.AddDays(-3));

        Assert.Equal(stale.Length, TemporaryFiles.RemoveStale(new DataFolder(folder.Path), now - TemporaryFiles.StaleAge));
        Assert.Equal([".settings.json.8c9d.tmp", "Velmarch2_0.json"], folder.Snapshot().Keys);
    }
}
