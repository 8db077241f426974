/*
 * Keeps each entry as its level and unprefixed message in one list. A single lock guards the list,
 * so threads may write while a test reads or clears it. Passed to Log.Capture, it receives the
 * lines of that flow of execution.
 */
namespace Velmarch.Platform.Diagnostics;

/// <summary>Keeps the lines in memory, for tests that check what was reported.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();
    private readonly Lock gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            entries.Add(new LogEntry(level, message));
        }
    }

    /// <summary>A copy of the lines so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        // Copying under the lock lets a caller loop over the result while other threads write.
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>
    /// The level must match exactly, and upper and lower case count in the fragment.
    /// </summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate)
        {
            foreach (var entry in entries)
            {
                if (entry.Level == level && entry.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
