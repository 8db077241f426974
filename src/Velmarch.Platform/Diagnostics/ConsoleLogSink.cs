namespace Velmarch.Platform.Diagnostics;

/// <summary>
/// Writes to standard error, which the player never sees but a bug report can include: one line per
/// entry, without details; those belong in the log file.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static ConsoleLogSink Instance { get; } = new();

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Detail)
        {
            return;
        }
        Console.Error.WriteLine(Log.Format(level, message));
    }
}
