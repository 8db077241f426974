namespace Velmarch.Platform.Diagnostics;

/// <summary>Sends every entry to two sinks (the console and the log file).</summary>
public sealed class TeeLogSink(ILogSink first, ILogSink second) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        first.Write(level, message);
        second.Write(level, message);
    }
}
