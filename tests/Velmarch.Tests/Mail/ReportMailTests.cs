/*
 * Drives the in-game report panel against a local SMTP server and checks what the player sees,
 * what stays in the outbox folder and what the server accepted. xUnit builds a new instance of the
 * class for each case, so each case gets its own temporary data folder, made in the constructor
 * and deleted in Dispose. The tests that send start a TestSmtpServer, then a ReportMenu that is
 * pointed at its port, and run frames with WaitWhile until the send is over. The header test needs
 * neither and composes a message directly.
 */
using MimeKit;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence.Reports;
using Velmarch.Mail;
using Velmarch.Platform.Diagnostics;

namespace Velmarch.Tests.Mail;

public sealed class ReportMailTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmarch-report-" + Guid.NewGuid().ToString("N"));

    public ReportMailTests() => Directory.CreateDirectory(folder);

    [Fact]
    public void AReportArrivesOverTlsAsTheAccountWithThePlayerToAnswerAndItsLog()
    {
        // Comes before the menu because the menu reads its port and certificate check. Using
        // declarations are disposed in reverse, so the menu goes down while the server is still
        // there.
        using var smtp = new TestSmtpServer();
        using var menu = new ReportMenu(folder, smtp);
        menu.Runtime.Service<ReportMailService>().RecentLog!.Write(LogLevel.Info, "GameVersion: 6");
        // The world last played in this run can go along.
        File.WriteAllText(Path.Combine(folder, "Velmarch2_2.json"), "{\"gameSettings\":{\"money\":12}}");
        // Slots count from zero in the code and in file names but from one on screen: saveSlot 2
        // belongs to Velmarch2_2.json and is shown as slot 3.
        Velmarch.Game.Core.State.GameMapSettings.GetOrCreate().saveSlot = 2;
        Menu().ReportBugBtn();
        Assert.Equal("", menu.Panel.noteText.Text);
        Assert.Equal("[  ]  Attach the world of slot 3", menu.Panel.attachWorldButton.Text);
        // Send presses the report button again, so the two attachments asserted at the end depend
        // on these choices surviving that second press.
        menu.Panel.ToggleAttachLog();
        menu.Panel.ToggleAttachWorld();
        menu.Send("player@example.com", "Conveyor stops", "Items pile up\nat the second turn.");

        // Until the server answers the panel says it is sending, and says nothing about success.
        Assert.Equal(menu.Text(TextIds.ReportSending), menu.Panel.statusText.Text);
        Assert.False(menu.Panel.sendButton.Interactable);
        Assert.False(menu.Box.IsMessageBoxOpen);
        // The report is already on disk while the server has yet to answer. Success removes it,
        // which the empty outbox below checks.
        Assert.Single(menu.Outbox(folder));
        menu.WaitWhile(() => menu.Panel.IsSending);

        Assert.Equal((menu.Text(TextIds.ReportSentTitle), menu.Text(TextIds.ReportSentMessage)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        Assert.False(menu.Panel.IsOpen);
        Assert.Empty(menu.Outbox(folder));
        var mail = Assert.Single(smtp.Messages);
        Assert.Equal(TestSmtpServer.Account, mail.EnvelopeFrom);
        Assert.Equal([TestSmtpServer.Account], mail.EnvelopeTo);
        // The account is both sender and recipient; the player appears in the headers as Reply-To,
        // so an answer goes to the player.
        Assert.Equal(TestSmtpServer.Account, ((MailboxAddress)mail.Message.From.Single()).Address);
        Assert.Equal("player@example.com", ((MailboxAddress)mail.Message.ReplyTo.Single()).Address);
        Assert.Equal("Velmarch 2", mail.Message.Subject);
        // Line endings are normalised first, because mail text travels with CRLF while the
        // expected text uses \n.
        Assert.Equal("Mail: player@example.com\n\nSubject: Conveyor stops\n\nBody:\nItems pile up\nat the second turn.", mail.Message.TextBody!.ReplaceLineEndings("\n"));
        var attached = mail.Message.Attachments.OfType<TextPart>().Select(static a => (a.FileName, a.Text)).ToArray();
        // The comparison is ordered: the log has to come before the world.
        Assert.Equal([("velmarch-log.txt", "[info] GameVersion: 6\n"), ("Velmarch2_2.json", "{\"gameSettings\":{\"money\":12}}")], attached);
        Assert.DoesNotContain(TestSmtpServer.Password, mail.Message.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedSendSaysWhyKeepsTheReportAndOffersItAtTheNextStart(bool wrongPassword)
    {
        // The block disposes the first menu and server before the second pair opens the same
        // folder, which imitates closing and restarting the game.
        using (var smtp = new TestSmtpServer())
        using (var menu = new ReportMenu(folder, smtp, password: wrongPassword ? "guessed" : TestSmtpServer.Password))
        {
            if (!wrongPassword)
            {
                // Stopped only after the menu has stored the port, so the settings point at a port
                // where this server no longer listens.
                smtp.Stop();
            }
            menu.Send("player@example.com", "Pipes", "The pump stops.");
            menu.WaitWhile(() => menu.Panel.IsSending);
            Assert.Equal(menu.Text(TextIds.ReportFailedTitle), menu.Box.titleText.Text);
            // The two causes must give different texts: a refused login names the account, a
            // stopped server counts as unreachable.
            Assert.Contains(wrongPassword ? "refused the report account" : "cannot be reached", menu.Box.messageText.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("guessed", menu.Box.messageText.Text, StringComparison.Ordinal);
            Assert.True(menu.Panel.IsOpen);
            Assert.True(menu.Panel.sendButton.Interactable);
            Assert.Single(menu.Outbox(folder));

            // Trying again replaces the kept copy instead of queueing the same report twice.
            menu.Panel.sendButton.Click();
            menu.WaitWhile(() => menu.Panel.IsSending);
            Assert.Equal(menu.Text(TextIds.ReportFailedTitle), menu.Box.titleText.Text);
            Assert.Single(menu.Outbox(folder));
            // Still readable after Stop, because the mails are held by the store and not by the
            // running server.
            Assert.Empty(smtp.Messages);
        }

        // The next start, with the account right and a server there, offers the waiting report.
        using var back = new TestSmtpServer();
        // The constructor writes the new port and the right password over the old ones, while the
        // outbox in the folder is left from the failed run.
        using var next = new ReportMenu(folder, back);
        Assert.Equal((next.Text(TextIds.ReportOutboxTitle), string.Format(next.Text(TextIds.ReportOutboxMessage), 1)), (next.Box.titleText.Text, next.Box.messageText.Text));
        next.Box.yesButton.Click();
        // This send is started from the message box and not from the panel, so the wait watches
        // the box's loading state.
        next.WaitWhile(() => next.Box.IsLoading);
        Assert.Equal(string.Format(next.Text(TextIds.ReportOutboxDone), 1, 1), next.Box.messageText.Text);
        Assert.Equal("Mail: player@example.com\n\nSubject: Pipes\n\nBody:\nThe pump stops.", Assert.Single(back.Messages).Message.TextBody!.ReplaceLineEndings("\n"));
        Assert.Empty(next.Outbox(folder));
    }

    /// <summary>
    /// One address has no dot after the @, one has no @ and one has two.
    /// </summary>
    [Theory]
    [InlineData("player@example")]
    [InlineData("player.example.com")]
    [InlineData("player@@example.com")]
    public void AMalformedAddressSendsNothing(string address)
    {
        using var smtp = new TestSmtpServer();
        using var menu = new ReportMenu(folder, smtp);
        menu.Send(address, "Subject", "Body");
        menu.WaitWhile(() => menu.Panel.IsSending);
        Assert.Equal((menu.Text(TextIds.WarningTitle), menu.Text(TextIds.ReportBadAddress)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        Assert.Empty(smtp.Messages);
        // An empty outbox shows that the address is refused before a copy is kept; otherwise the
        // next start would offer a report that cannot be answered.
        Assert.Empty(menu.Outbox(folder));
    }

    /// <summary>
    /// A line break inside a value would end its header and start a new one, here a Bcc. Composing
    /// the message must throw for either field, so no server is needed.
    /// </summary>
    [Theory]
    [InlineData("player@example.com\r\nBcc: all@example.com", "Subject")]
    [InlineData("player@example.com", "Hello\r\nBcc: all@example.com")]
    public void AHeaderCannotBeInjectedThroughTheAddressOrSubject(string address, string subject)
    {
        var report = new ProblemReport { address = address, subject = subject, body = "Body" };
        var account = new ReportMailAccount("127.0.0.1", 587, TestSmtpServer.Account, "pw");
        Assert.Throws<ArgumentException>(() => MailKitReportMailer.Message(report, account));
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw an IOException. It is swallowed so that
        // cleanup cannot fail a test that passed; the folder then stays in the temp directory.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Works only once a ReportMenu has loaded the menu scene; before that there is no instance to
    /// return.
    /// </summary>
    private static Velmarch.Game.Scenes.Menu Menu() => Velmarch.Game.Scenes.Menu.Instance()!;
}
