namespace Velmarch.Platform.Diagnostics;

/// <summary>
/// Developer-facing log lines; the player never sees them. Lines go to the sink captured for the
/// current flow of execution (see <see cref="Capture"/>), else to the process-wide default.
/// The scoped sink flows with async code, so tests running in parallel each see only their own lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogSink?> ScopedSink = new();
    private static volatile ILogSink defaultSink = ConsoleLogSink.Instance;

    /// <summary>The sink used outside any capture scope; the desktop program sets it once at start.</summary>
    public static ILogSink DefaultSink
    {
        get => defaultSink;
        set => defaultSink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Details only the log file keeps (a stack trace).</summary>
    public static void Detail(string message) => Write(LogLevel.Detail, message);

    /// <summary>
    /// An expected failure: one plain error line (<paramref name="summary"/> and the reason, see
    /// <see cref="ErrorText"/>), and the whole exception as details for the log file.
    /// </summary>
    public static void Failure(string summary, Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        Error(summary + ": " + ErrorText.Plain(ex) + ".");
        Detail(summary + ": " + ex);
    }

    public static void Write(LogLevel level, string message)
    {
        var sink = ScopedSink.Value ?? defaultSink;
        try
        {
            sink.Write(level, message ?? string.Empty);
        }
        catch (IOException)
        {
            // A broken log (closed console, full disk) must never take the game down with it.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Sends lines from this flow of execution (and async work started from it) to
    /// <paramref name="sink"/> until the returned scope is disposed.
    /// </summary>
    public static IDisposable Capture(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var scope = new CaptureScope(ScopedSink.Value);
        ScopedSink.Value = sink;
        return scope;
    }

    internal static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Info => "[info] " + message,
        LogLevel.Warning => "[warning] " + message,
        LogLevel.Detail => "[detail] " + message,
        _ => "[error] " + message,
    };

    private sealed class CaptureScope(ILogSink? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            ScopedSink.Value = previous;
        }
    }
}
