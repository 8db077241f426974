namespace Velmarch.Platform.Diagnostics;

/// <summary>Where log lines go. Implementations must tolerate calls from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
