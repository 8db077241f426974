/*
 * Checks how saves rotate the world file through its backups, and what is reported when one step
 * of a save fails. Saves are told apart by the money they hold, which Money reads back from a file
 * on disk. The failure test blocks the world, backup or index step and then checks the result of
 * Save, the files and the captured log together.
 */
using Velmarch.Game.Persistence;
using Velmarch.Platform.Diagnostics;

namespace Velmarch.Game.Tests.Persistence;

public sealed class SaveGenerationsTests
{
    private static float Money(SaveFolder folder, string name) =>
        SaveFiles.ParseWorld(folder.Bytes(name), out _, out _)!.gameSettings.money;

    [Fact]
    public void EverySaveKeepsTheFivePreviousOnesNewestFirst()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path, slot: 1);
        // Seven saves leave one current file and six earlier ones; with five generations the
        // oldest, holding 100, drops out and 600 down to 200 remain.
        for (var i = 1; i <= 7; i++)
        {
            game.Game.Global.currentMoney = i * 100f;
            Assert.True(game.Saver.Save());
        }
        Assert.Equal(700f, Money(folder, SaveFiles.WorldFileName(1)));
        Assert.Equal([600f, 500f, 400f, 300f, 200f], Enumerable.Range(1, SaveFiles.BackupGenerations).Select(g => Money(folder, SaveFiles.BackupFileName(1, g))));
        Assert.False(File.Exists(folder.File(SaveFiles.BackupFileName(1, 6))));
        // Leaving out the generation means the newest backup.
        Assert.Equal(SaveFiles.BackupFileName(1), SaveFiles.BackupFileName(1, 1));
    }

    [Theory]
    // What cannot be replaced (a folder stands in its way), whether the save counts, and what the log says.
    [InlineData("world", false, "Slot 1 was not saved; its world file is unchanged")]
    [InlineData("backup", false, "Slot 1 was not saved; its world file is unchanged")]
    [InlineData("index", true, "Slot 1 was saved, but the slot list could not be updated")]
    public void ASaveThatFailsHalfWaySaysExactlyWhatChanged(string blocked, bool saved, string logged)
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path, slot: 0);
        folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(SlotIndex.Fresh(SaveFiles.SlotCount, 1, "01/01/2026 (10:00)")));
        game.Game.Global.currentMoney = 100f;
        Assert.True(game.Saver.Save());
        game.Game.Global.currentMoney = 200f;
        // After two saves the world file holds 200 and the first backup 100, so a third save has
        // to move a backup into generation 2, where the obstacle stands.
        Assert.True(game.Saver.Save());
        // The temporary files of a save are made beside their targets, so a folder in the way of a
        // rename stops that very step.
        var obstacle = blocked switch
        {
            "world" => null,
            "backup" => SaveFiles.BackupFileName(0, 2),
            _ => SaveFiles.IndexFileName + ".bak",
        };
        if (obstacle is not null)
        {
            // File.Delete does nothing when the file is absent, as with generation 2 after just
            // two saves.
            File.Delete(folder.File(obstacle));
            Directory.CreateDirectory(folder.File(obstacle));
        }
        else
        {
            // The message names a temporary file on purpose, so the check that the error line
            // contains no ".tmp" has something to catch.
            game.Saver.WorldStreamFilter = _ => throw new IOException("No space left on device : '/data/.Velmarch2_0.json.1234.tmp'");
        }
        var index = folder.Bytes(SaveFiles.IndexFileName);
        game.Game.Global.currentMoney = 300f;
        var log = new CapturingLogSink();
        // Capturing starts after the two good saves, so the single error expected below belongs to
        // the blocked one.
        using (Log.Capture(log))
        {
            Assert.Equal(saved, game.Saver.Save());
        }
        // A blocked index comes too late to stop the world file, which then holds 300; in the
        // other two cases it keeps 200.
        Assert.Equal(saved ? 300f : 200f, Money(folder, SaveFiles.WorldFileName(0)));
        Assert.Equal(index, folder.Bytes(SaveFiles.IndexFileName));
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith(logged, line, StringComparison.Ordinal);
        // One plain line for the player's eyes; the temporary file and the stack stay in the details.
        Assert.DoesNotContain(".tmp", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", line, StringComparison.Ordinal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Detail && e.Message.Contains(" at ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(folder.Path, ".*.tmp"));
    }
}
