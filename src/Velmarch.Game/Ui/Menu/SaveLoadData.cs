using System.Collections;
using System.Globalization;
using System.Text;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence;
using Velmarch.Game.Persistence.Cloud;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;
using Velmarch.Platform.Timing;

namespace Velmarch.Game.Ui.Menu;

/// <summary>
/// Copies every save slot to the chosen cloud target and back. The network and disk work runs in the
/// background while the menu keeps drawing its overlay; every path ends in a message box and closes
/// the overlay. A download is checked whole and shown to the player before anything local changes.
/// </summary>
public sealed class SaveLoadData : Component
{
    /// <summary>The target of the last successful open; null until one opened.</summary>
    public ICloudTarget? savedGame;

    private readonly CancellationTokenSource stopping = new();
    private ICloudTarget? current;

    public static SaveLoadData? Instance() => GameRuntime.Current.Instances.Get<SaveLoadData>();

    /// <summary>True while a transfer runs; a second one is not started meanwhile.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Raised after a download replaced worlds in the slots (the menu shows the slots again).</summary>
    public event Action? SlotsReplaced;

    public override void OnDestroy()
    {
        stopping.Cancel();
        DisposeCurrent();
        stopping.Dispose();
    }

    public void UploadSaveGame() => Begin(OpenSavedGameEnum.Upload);

    public void DownloadSaveGame() => Begin(OpenSavedGameEnum.Download);

    /// <summary>Opens the record for a transfer; a failed open offers to try again.</summary>
    public void OpenSavedGame(OpenSavedGameEnum mode)
    {
        if (IsBusy)
        {
            return;
        }
        IsBusy = true;
        StartCoroutine(Transfer(mode));
    }

    private void Begin(OpenSavedGameEnum mode)
    {
        if (IsBusy)
        {
            return;
        }
        Box?.StartLoading(Text(TextIds.CloudSync) + "...");
        OpenSavedGame(mode);
    }

    private static UIMessageBox? Box => UIMessageBox.Instance();

    private static string Text(int id) => Database.Instance().GetLocaleText(id);

    private IEnumerator Transfer(OpenSavedGameEnum mode)
    {
        var target = ChooseTarget(out var problem);
        if (target is null)
        {
            Finish(TextIds.CloudErrorTitle, Text(TextIds.CloudNotChosen) + problem);
            yield break;
        }
        var open = Run(() => target.OpenAsync(stopping.Token));
        yield return new WaitUntil(() => open.IsCompleted);
        if (Failure(open) is { } exception)
        {
            Finish(TextIds.CloudErrorTitle, "Exception: " + exception);
            yield break;
        }
        var answer = open.Result;
        if (answer.Outcome == CloudOutcome.Unreachable)
        {
            Log.Info("Cloud target unreachable: " + answer.Error);
            Finish(TextIds.NoInternetTitle, Text(TextIds.NoInternetMessage));
            yield break;
        }
        if (!answer.IsDone)
        {
            Box?.CloseLoading();
            IsBusy = false;
            Box?.CreateYesNoMessageBox(Text(TextIds.CloudErrorTitle), Text(TextIds.CloudOpenFailed) + answer.Error,
                Text(TextIds.CloudRetry), () => Begin(mode), Text(TextIds.CloudCancel), null);
            yield break;
        }
        savedGame = target;
        yield return mode == OpenSavedGameEnum.Download ? ReadSavedGameData() : WriteSavedGameData();
    }

    /// <summary>Uploads the local slots over the cloud record.</summary>
    private IEnumerator WriteSavedGameData()
    {
        if (savedGame is null)
        {
            Finish(TextIds.CloudSync, Text(TextIds.CloudUploadNotOpen));
            yield break;
        }
        // Reading the worlds and making the record happen off the frame as well: five large worlds
        // take a moment.
        var files = Runtime.Files;
        var target = savedGame;
        var size = 0;
        var write = Run(async () =>
        {
            var record = files is null ? new SavedGameData() : CloudRecord.Build(files);
            var bytes = CloudRecord.SavedGameDataToByteArray(record)!;
            size = bytes.Length;
            return await target.WriteAsync(bytes, stopping.Token).ConfigureAwait(false);
        });
        yield return new WaitUntil(() => write.IsCompleted);
        if (Failure(write) is { } exception)
        {
            Finish(TextIds.CloudErrorTitle, "Exception: " + exception);
            yield break;
        }
        var answer = write.Result;
        if (answer.IsDone)
        {
            Log.Info($"Uploaded {size} bytes to the cloud target.");
        }
        Finish(TextIds.CloudSync, answer.IsDone ? Text(TextIds.CloudUploadDone) : Text(TextIds.CloudUploadFailed) + answer.Error);
    }

    /// <summary>Reads and checks the cloud record, then asks before it replaces anything.</summary>
    private IEnumerator ReadSavedGameData()
    {
        if (savedGame is null)
        {
            Finish(TextIds.CloudSync, Text(TextIds.CloudDownloadNotOpen));
            yield break;
        }
        var target = savedGame;
        var read = Run(() => target.ReadAsync(stopping.Token));
        yield return new WaitUntil(() => read.IsCompleted);
        if (Failure(read) is { } exception)
        {
            Finish(TextIds.CloudErrorTitle, "Exception: " + exception);
            yield break;
        }
        var answer = read.Result;
        if (!answer.Answer.IsDone)
        {
            Finish(TextIds.CloudSync, Text(TextIds.CloudDownloadFailed) + answer.Answer.Error);
            yield break;
        }
        if (answer.Bytes is null or { Length: 0 })
        {
            Finish(TextIds.CloudSync, Text(TextIds.CloudNothingStored));
            yield break;
        }
        // Parsing and checking several large worlds takes a moment: off the frame, like the transfer.
        var bytes = answer.Bytes;
        var db = Database.Instance();
        var templates = Runtime.Templates;
        var check = Task.Run(() => CheckDownload(bytes, db, templates));
        yield return new WaitUntil(() => check.IsCompleted);
        if (Failure(check) is { } checkException)
        {
            Finish(TextIds.CloudErrorTitle, "Exception: " + checkException);
            yield break;
        }
        var (checkedRecord, checkedIndex, unusable) = check.Result;
        if (unusable is not null)
        {
            Finish(TextIds.CloudSync, Text(TextIds.CloudUnusable) + unusable);
            yield break;
        }
        if (checkedRecord is null || checkedIndex is null)
        {
            // A record made where no slot existed holds nothing to restore.
            Finish(TextIds.CloudSync, Text(TextIds.CloudNothingStored));
            yield break;
        }
        Box?.CloseLoading();
        IsBusy = false;
        var message = Text(TextIds.CloudDownloadConfirm).Replace("NEWLINE", "\n", StringComparison.Ordinal)
            + "\n\n" + Summary(checkedRecord, checkedIndex, answer.Modified);
        Box?.CreateYesNoMessageBox(Text(TextIds.CloudTitle), message, Text(TextIds.Yes), () => Apply(checkedRecord),
            Text(TextIds.No), null, bestFit: true);
        // The download replaces the worlds on this device: Enter keeps them.
        Box?.MarkDestructive();
    }

    /// <summary>Writes the confirmed download, in the background under the overlay, and shows the slots it replaced.</summary>
    public void Apply(SavedGameData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (IsBusy || Runtime.Files is not { } files)
        {
            return;
        }
        IsBusy = true;
        Box?.StartLoading(Text(TextIds.CloudSync) + "...");
        StartCoroutine(ApplyRoutine(files, record));
    }

    private IEnumerator ApplyRoutine(DataFolder files, SavedGameData record)
    {
        var writing = Task.Run(() => CloudRecord.Apply(files, record));
        yield return new WaitUntil(() => writing.IsCompleted);
        if (Failure(writing) is { } exception)
        {
            Log.Error("Writing the cloud copy failed: " + exception);
            Finish(TextIds.CloudErrorTitle, "Exception: " + exception);
            yield break;
        }
        var replaced = writing.Result;
        var slots = new StringBuilder();
        foreach (var slot in replaced)
        {
            slots.Append(slots.Length == 0 ? "" : ", ").Append((slot + 1).ToString(CultureInfo.InvariantCulture));
        }
        Log.Info($"Downloaded the cloud copy; replaced slots {slots}.");
        Finish(TextIds.CloudSync, replaced.Count == 0
            ? Text(TextIds.CloudDownloadNoWorld)
            : string.Format(CultureInfo.InvariantCulture, Text(TextIds.CloudDownloadDone), slots));
        SlotsReplaced?.Invoke();
    }

    private static (SavedGameData? Record, GameData? Index, string? Problem) CheckDownload(byte[] bytes, Database db, TemplateRegistry templates)
    {
        var record = CloudRecord.ByteArrayToSavedGameData(bytes);
        if (record is null)
        {
            return (null, null, "it is not a cloud copy of this game");
        }
        if (CloudRecord.IsEmpty(record))
        {
            return (record, null, null);
        }
        var problem = CloudRecord.Check(record, db, templates, out var index);
        return (record, index, problem);
    }

    /// <summary>What the record holds: its date and every slot.</summary>
    public static string Summary(SavedGameData record, GameData index, DateTimeOffset? modified)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(index);
        var date = modified is { } when ? SaveIndexClock.Format(when.LocalDateTime) : Text(TextIds.CloudUnknownDate);
        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, Text(TextIds.CloudBackupOf), date));
        for (var slot = 0; slot < index.mainGameSaves.Count; slot++)
        {
            var entry = index.mainGameSaves[slot];
            var number = (slot + 1).ToString(CultureInfo.InvariantCulture);
            var saved = entry.saveExists && slot < record.worlds.Count && record.worlds[slot] != SavedGameData.Empty;
            text.Append('\n').Append(saved
                ? string.Format(CultureInfo.InvariantCulture, Text(TextIds.CloudSlotSaved), number, entry.dateSaved, SlotIndex.FormatPlayTime(entry.timePlayed))
                : string.Format(CultureInfo.InvariantCulture, Text(TextIds.CloudSlotEmpty), number));
        }
        return text.ToString();
    }

    private ICloudTarget? ChooseTarget(out string problem)
    {
        DisposeCurrent();
        current = CloudSettings.CreateTarget(Runtime.Settings, Runtime.Files, out problem);
        return current;
    }

    private void DisposeCurrent()
    {
        if (current is IDisposable disposable)
        {
            disposable.Dispose();
        }
        if (ReferenceEquals(savedGame, current))
        {
            savedGame = null;
        }
        current = null;
    }

    private void Finish(int titleId, string message)
    {
        Box?.CloseLoading();
        IsBusy = false;
        Box?.CreateOkMessageBox(Text(titleId), message, Text(TextIds.Ok), null);
    }

    /// <summary>Runs the work on the thread pool, so a slow disk or server never holds up a frame.</summary>
    private static Task<T> Run<T>(Func<Task<T>> work) => Task.Run(work);

    private static string? Failure(Task task) =>
        task.IsFaulted ? (task.Exception!.InnerException ?? task.Exception).Message
        : task.IsCanceled ? "the transfer was stopped" : null;
}
