namespace Velmarch.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Full details of a failure (stack traces): for the log file, never the console.</summary>
    Detail,
}
