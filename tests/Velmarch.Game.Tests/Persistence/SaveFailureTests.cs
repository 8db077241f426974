/*
 * Checks that a save which fails or is refused leaves the data folder as it was. The tests point a
 * SaveGame at a SaveFolder, call Save directly or let the game trigger it, and compare the
 * folder's contents before and after. Failures are injected through the saver's WorldStreamFilter,
 * which wraps the world file's stream in the nested FullDiskStream; that stream passes bytes on up
 * to its capacity and then throws an IOException. The folder is declared before the game, so the
 * game is disposed first and the directory is deleted last.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Ui;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Tests.Persistence;

public sealed class SaveFailureTests
{
    [Fact]
    public void AFullDiskFailsTheSaveAndLeavesTheOldFilesByteForByte()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path);
        // With this setting at 1, the 60 seconds run further down are long enough for an autosave
        // to come due.
        game.Runtime.Settings.SetInt(GameGlobal.AutoSaveSettingKey, 1);
        folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(SlotIndex.Fresh(5, 0, "01/01/2026 (10:00)")));
        Assert.True(game.Saver.Save());
        // The changed money makes the second save differ from the first, so the snapshot holds a
        // world file and a backup with different contents.
        game.Game.Global.UpdateMoney(-100f, "changed since");
        Assert.True(game.Saver.Save());
        var before = folder.Snapshot();

        // The disk fills up a few kilobytes into the new file.
        game.Saver.WorldStreamFilter = stream => new FullDiskStream(stream, 4096);
        Assert.False(game.Saver.Save());
        // The comparison covers names as well as contents, so a leftover temporary file or a
        // rotated backup would fail it too.
        Assert.Equal(before, folder.Snapshot());

        // The autosave reports it in red and the game goes on; the pause panel's Save says so in a box.
        game.Game.RunSeconds(60f);
        Assert.Equal(before, folder.Snapshot());
        var window = game.Game.Box.popUp.popUpWindow;
        var popUp = (Platform.Ui.UiText)window.GetChild(window.ChildCount - 1).GetChild(0);
        Assert.Equal((game.Game.Db.GetLocaleText(TextIds.SaveFailedMessage), Color.Red), (popUp.Text, popUp.Color));
        // A time scale of 1 shows that the failed autosave did not stop the game.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        UIPausePanel.Instance()!.SaveBtn();
        Assert.Equal(game.Game.Db.GetLocaleText(TextIds.SaveFailedTitle), game.Game.Box.titleText.Text);
        Assert.Equal(game.Game.Db.GetLocaleText(TextIds.SaveFailedMessage), game.Game.Box.messageText.Text);

        // The same saver must work again once the disk has room, so a failure may leave no lasting
        // state behind in it.
        game.Saver.WorldStreamFilter = null;
        Assert.True(game.Saver.Save());
        Assert.NotEqual(before, folder.Snapshot());
    }

    [Fact]
    public void ASaveUpdatesTheSlotsIndexEntryOnlyAfterTheWorldIsWritten()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path, slot: 2, sandbox: true);
        game.Game.RunSeconds(3725f);

        // Without an index the world is still written, and no index appears.
        Assert.True(game.Saver.Save());
        Assert.True(File.Exists(folder.File(SaveFiles.WorldFileName(2))));
        Assert.False(File.Exists(folder.File(SaveFiles.IndexFileName)));

        // The index has five slots, so entry 2, which the save has to fill, is in range.
        folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(SlotIndex.Fresh(5, 0, "01/01/2026 (10:00)")));
        Assert.True(game.Saver.Save());
        var entry = SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName))!.mainGameSaves[2];
        // The expected date differs from the one the index was created with, so the entry must
        // come from the save itself.
        Assert.Equal((true, "23/12/2026 (14:05)", 3725f, true), (entry.saveExists, entry.dateSaved, entry.timePlayed, entry.isSandbox));
        var index = folder.Bytes(SaveFiles.IndexFileName);

        game.Saver.WorldStreamFilter = stream => new FullDiskStream(stream, 10);
        // One more second would turn timePlayed from 3725 into 3726, so an index written in spite
        // of the failed world write would show different bytes.
        game.Game.RunSeconds(1f);
        Assert.False(game.Saver.Save());
        Assert.Equal(index, folder.Bytes(SaveFiles.IndexFileName));
    }

    [Fact]
    public void TheTutorialAndAWorldStillLoadingAreNeverWritten()
    {
        using var folder = new SaveFolder();
        // The block disposes the tutorial game before the folder is checked, so a write made on
        // disposal would be caught as well.
        using (var tutorial = new SaveGame(folder.Path, tutorial: true))
        {
            Assert.False(tutorial.Saver.Save());
            tutorial.Runtime.RaiseApplicationPause(true);
            tutorial.Game.RunSeconds(120f);
        }
        Assert.Empty(folder.Snapshot());

        using (var game = new SaveGame(folder.Path))
        {
            Assert.True(game.Saver.Save());
        }
        var saved = folder.Snapshot();
        // Opening the slot as an existing game needs the world file saved just above.
        using var loading = new SaveGame(folder.Path, isNew: false);
        // The loader's stages have not run yet: a save now would write a half-built world.
        Assert.False(loading.Saver.Save());
        loading.Runtime.RaiseApplicationPause(true);
        Assert.Equal(saved, folder.Snapshot());
        // Once loading has run to its end the same saver accepts a save, which ties the refusal
        // above to the loading state.
        Assert.True(loading.RunUntilReady());
        Assert.True(loading.Saver.Save());
    }

    /// <summary>A stream that takes a given number of bytes and then reports a full disk.</summary>
    private sealed class FullDiskStream(Stream inner, long capacity) : Stream
    {
        /// <summary>
        /// Bytes handed to inner so far; with a capacity of zero or more it never exceeds that
        /// capacity.
        /// </summary>
        private long written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => written;

        public override long Position { get => written; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With a capacity of 4096 and 4000 bytes written, a 200-byte buffer gets room = 96:
            // those 96 bytes reach inner before the exception, so a truncated file is left as on a
            // real full disk.
            var room = (int)Math.Max(0, Math.Min(buffer.Length, capacity - written));
            inner.Write(buffer[..room]);
            written += room;
            // A buffer that exactly fills the remaining room passes; the next non-empty one
            // throws.
            if (room < buffer.Length)
            {
                throw new IOException("No space left on device");
            }
        }

        /// <summary>
        /// The write runs synchronously, so the IOException leaves the call itself and not a
        /// returned task, and the cancellation token is not looked at.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Write(buffer.Span);
            return ValueTask.CompletedTask;
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            Write(buffer.AsSpan(offset, count));
            return Task.CompletedTask;
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
