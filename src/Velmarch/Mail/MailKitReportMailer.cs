using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Velmarch.Game.Persistence.Reports;

namespace Velmarch.Mail;

/// <summary>
/// Sends problem reports by SMTP. The connection is always encrypted (TLS from the start on port 465,
/// STARTTLS on every other port, never plain), the server's certificate is checked the platform's
/// way, and the report account logs in with its own name and password.
/// </summary>
internal sealed class MailKitReportMailer : IReportMailer
{
    /// <summary>Milliseconds any one step of the conversation with the server may take.</summary>
    public const int TimeoutMilliseconds = 10000;

    private readonly RemoteCertificateValidationCallback? certificateCheck;

    /// <param name="certificateCheck">Null for the platform's check; tests pin their own certificate.</param>
    public MailKitReportMailer(RemoteCertificateValidationCallback? certificateCheck = null) =>
        this.certificateCheck = certificateCheck;

    public async Task SendAsync(ProblemReport report, ReportMailAccount account, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(account);
        var message = Message(report, account);
        using var client = new ReportSmtpClient { Timeout = TimeoutMilliseconds };
        if (certificateCheck is not null)
        {
            client.ServerCertificateValidationCallback = certificateCheck;
        }
        var security = account.Port == 465 ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls;
        try
        {
            await client.ConnectAsync(account.Host, account.Port, security, cancellationToken).ConfigureAwait(false);
            await client.AuthenticateAsync(new NetworkCredential(account.Account, account.Password), cancellationToken).ConfigureAwait(false);
            await client.SendAsync(message, cancellationToken).ConfigureAwait(false);
            await client.DisconnectAsync(true, cancellationToken).ConfigureAwait(false);
        }
        catch (AuthenticationException ex)
        {
            throw new IOException("the mail server refused the report account (" + ex.Message + ")", ex);
        }
        catch (SslHandshakeException ex)
        {
            throw new IOException("the mail server's certificate could not be trusted", ex);
        }
        catch (SocketException ex)
        {
            throw new IOException("the mail server " + account.Host + ":" + account.Port + " cannot be reached (" + ex.Message + ")", ex);
        }
        catch (SmtpCommandException ex)
        {
            throw new IOException("the mail server refused the report (" + ex.Message + ")", ex);
        }
        catch (Exception ex) when (ex is SmtpProtocolException or ServiceNotConnectedException or NotSupportedException)
        {
            throw new IOException("the mail server could not take the report (" + ex.Message + ")", ex);
        }
    }

    /// <summary>
    /// The mail: from and to the report account, so the server sends only for its own account; the
    /// player's address goes into Reply-To and the body, so an answer reaches them.
    /// </summary>
    public static MimeMessage Message(ProblemReport report, ReportMailAccount account)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(account);
        if (!ReportRules.IsValidAddress(report.address) || ReportRules.HasLineBreak(report.subject))
        {
            throw new ArgumentException("The report's address or subject is not fit for a mail header.", nameof(report));
        }
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(account.Account));
        message.To.Add(MailboxAddress.Parse(account.Account));
        message.ReplyTo.Add(new MailboxAddress("", report.address));
        message.Subject = ProblemReport.MailSubject;
        var body = new TextPart("plain") { Text = report.MailBody() };
        if (report.attachments.Count == 0)
        {
            message.Body = body;
            return message;
        }
        var parts = new Multipart("mixed") { body };
        foreach (var attachment in report.attachments)
        {
            parts.Add(new TextPart("plain")
            {
                Text = attachment.content,
                FileName = Path.GetFileName(attachment.fileName),
                ContentDisposition = new ContentDisposition(ContentDisposition.Attachment),
                ContentTransferEncoding = ContentEncoding.Base64,
            });
        }
        message.Body = parts;
        return message;
    }

    /// <summary>Asks the server to tell the report account when a report cannot be delivered.</summary>
    private sealed class ReportSmtpClient : SmtpClient
    {
        protected override DeliveryStatusNotification? GetDeliveryStatusNotifications(MimeMessage message, MailboxAddress mailbox) =>
            DeliveryStatusNotification.Failure;
    }
}
