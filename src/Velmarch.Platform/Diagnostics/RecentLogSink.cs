namespace Velmarch.Platform.Diagnostics;

/// <summary>
/// Passes every line on to another sink and keeps the most recent ones in memory, so a problem report
/// can carry what the game logged before it.
/// </summary>
public sealed class RecentLogSink : ILogSink
{
    private readonly ILogSink next;
    private readonly Queue<string> lines = new();
    private readonly int capacity;
    private readonly object gate = new();

    public RecentLogSink(ILogSink next, int capacity = 2000)
    {
        ArgumentNullException.ThrowIfNull(next);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.next = next;
        this.capacity = capacity;
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (lines.Count == capacity)
            {
                lines.Dequeue();
            }
            lines.Enqueue(Log.Format(level, message));
        }
        next.Write(level, message);
    }

    /// <summary>The kept lines, oldest first, one per line.</summary>
    public string Text()
    {
        lock (gate)
        {
            return lines.Count == 0 ? "" : string.Join('\n', lines) + "\n";
        }
    }
}
