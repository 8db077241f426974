namespace Velmarch.Game.Persistence.Reports;

/// <summary>A problem report as the player wrote it, with what they chose to attach.</summary>
public sealed class ProblemReport
{
    /// <summary>The subject every report mail carries; the player's subject goes into the body.</summary>
    public const string MailSubject = "Velmarch 2";

    public string address = "";
    public string subject = "";
    public string body = "";
    public string dateCreated = "";
    public List<ReportAttachment> attachments = new();

    /// <summary>The text of the mail.</summary>
    public string MailBody() => "Mail: " + address + "\n\nSubject: " + subject + "\n\nBody:\n" + body;
}
