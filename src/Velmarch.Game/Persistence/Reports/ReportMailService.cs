using Velmarch.Platform.Diagnostics;

namespace Velmarch.Game.Persistence.Reports;

/// <summary>What the program hands the report panel for the whole run: the mailer, the environment and the log.</summary>
public sealed class ReportMailService
{
    /// <summary>Null where the program can send no mail; reports are then saved as files.</summary>
    public IReportMailer? Mailer { get; set; }

    public Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    /// <summary>The recent lines of the game's log, attached to a report when the player asks.</summary>
    public RecentLogSink? RecentLog { get; set; }

    /// <summary>Set once the outbox was offered in this run, so it is asked about once per start.</summary>
    public bool OutboxOffered { get; set; }
}
