/*
 * One log line as a sink received it, without level prefix.
 */
namespace Velmarch.Platform.Diagnostics;

public readonly record struct LogEntry(LogLevel Level, string Message);
