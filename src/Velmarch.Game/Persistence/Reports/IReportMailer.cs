namespace Velmarch.Game.Persistence.Reports;

/// <summary>
/// Sends a report mail by SMTP over TLS with the account's credentials. The desktop program supplies
/// the implementation; the game only decides what is sent and what happens to a report that fails.
/// </summary>
public interface IReportMailer
{
    /// <summary>Completes when the server accepted the mail; throws with a readable message when it did not.</summary>
    Task SendAsync(ProblemReport report, ReportMailAccount account, CancellationToken cancellationToken);
}
