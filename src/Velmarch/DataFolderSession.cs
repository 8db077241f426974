using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Storage;

namespace Velmarch;

/// <summary>
/// The data folder as one run of the program holds it: opened, locked against a second copy of the
/// game (windowed or headless), and with the log file inside it receiving every log line and its
/// details, while standard error gets one line per entry.
/// </summary>
internal sealed class DataFolderSession : IDisposable
{
    /// <summary>Exit code of a run that found its data folder held by another copy of the game.</summary>
    public const int FolderInUseExitCode = 3;

    public const string LogFileName = "Velmarch2.log";

    private readonly DataFolderLock folderLock;
    private readonly FileLogSink logFile;
    private readonly ILogSink previousSink;

    private DataFolderSession(DataFolder folder, DataFolderLock folderLock, FileLogSink logFile)
    {
        Folder = folder;
        this.folderLock = folderLock;
        this.logFile = logFile;
        previousSink = Log.DefaultSink;
        Log.DefaultSink = new TeeLogSink(ConsoleLogSink.Instance, logFile);
    }

    public DataFolder Folder { get; }

    /// <summary>Opens and locks the folder; null (with the message written and the exit code set) when it cannot be used.</summary>
    public static DataFolderSession? Open(string? dataDir, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(error);
        var dataPath = dataDir ?? "(default)";
        DataFolder folder;
        DataFolderLock? held;
        string holder;
        try
        {
            dataPath = DataFolder.ResolveDefault(dataDir);
            folder = new DataFolder(dataPath);
            held = DataFolderLock.TryAcquire(folder, DataFolderLock.DescribeThisProcess(), out holder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Cannot use the data folder '{dataPath}': {ErrorText.Plain(ex)}.");
            exitCode = 1;
            return null;
        }
        if (held is null)
        {
            error.WriteLine($"The data folder '{folder.Root}' is in use by another copy of Velmarch 2 ({holder}). Close that one first, or give this one another folder with --data-dir.");
            exitCode = FolderInUseExitCode;
            return null;
        }
        exitCode = 0;
        return new DataFolderSession(folder, held, new FileLogSink(folder.FullPath(LogFileName)));
    }

    public void Dispose()
    {
        Log.DefaultSink = previousSink;
        logFile.Dispose();
        folderLock.Dispose();
    }
}
