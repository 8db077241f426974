/*
 * Covers problem reports from the player's input to their delivery: the address rule, the text of
 * the mail, refusal of unfit reports, the file written when no mail account is set up, and the
 * reading of that account. The panel tests open UIEmail from the menu, fill its fields and send.
 * The mailer and the environment lookup in ReportMailService are replaced, so the results depend
 * neither on a network nor on the machine's own variables.
 */
using System.Diagnostics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence.Reports;
using Velmarch.Game.Ui.Menu;

namespace Velmarch.Game.Tests.Persistence.Reports;

public sealed class ProblemReportTests
{
    /// <summary>
    /// The rows with line breaks matter most: in .NET a pattern ending in $ also matches before a
    /// final newline, and a second line in an address could add a header to the mail. A last label
    /// of one letter is refused, while a numeric host passes.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last@mail.example.co.uk", true)]
    [InlineData("x@10.0.0.1", true)]
    [InlineData("player@", false)]
    [InlineData("@example.com", false)]
    [InlineData("player example@example.com", false)]
    [InlineData("player@example.com\n", false)]
    [InlineData("player@example.com\r\nBcc: everyone@example.com", false)]
    [InlineData("player@example.c", false)]
    public void TheSenderMustBeOneAddressOnOneLine(string address, bool valid) =>
        Assert.Equal(valid, ReportRules.IsValidAddress(address));

    [Fact]
    public void ACraftedAddressCannotHangTheMenu()
    {
        // The domain part of the pattern can split every label in several ways, and tries them all.
        var crafted = "x@" + string.Concat(Enumerable.Repeat("aaaa.", 48)) + "!";
        // Forty-eight labels are followed by a character that cannot match, which forces every
        // split to be tried before the answer is no. The clock turns a runaway match into a failed
        // test.
        var clock = Stopwatch.StartNew();
        Assert.False(ReportRules.IsValidAddress(crafted));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
    }

    [Fact]
    public void TheMailBodyCarriesTheAddressSubjectAndText()
    {
        var report = new ProblemReport { address = "p@example.com", subject = "Belts", body = "Items stop\nat the turn" };
        Assert.Equal("Mail: p@example.com\n\nSubject: Belts\n\nBody:\nItems stop\nat the turn", report.MailBody());
    }

    /// <summary>
    /// A body of spaces only counts as empty, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", "Subject", "Body", TextIds.ReportBadAddress)]
    [InlineData("p@example.com", "", "Body", TextIds.ReportEmptyFields)]
    [InlineData("p@example.com", "Subject", "   ", TextIds.ReportEmptyFields)]
    public void AReportThatIsNotFitIsExplainedAndNeitherSentNorKept(string address, string subject, string body, int message)
    {
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        var mailer = new CountingMailer();
        menu.Runtime.Service<ReportMailService>().Mailer = mailer;
        // A complete account is set up, so a refusal can only come from the fields and not from
        // missing mail settings.
        Configure(menu);
        var before = folder.Snapshot();

        var panel = Open(menu);
        panel.addressInput.SetTextWithoutNotify(address);
        panel.subjectInput.SetTextWithoutNotify(subject);
        panel.bodyInput.SetTextWithoutNotify(body);
        panel.sendButton.Click();
        // A send that had started would have reached the mailer within these frames.
        menu.Frames(3);
        Assert.Equal((menu.Text(TextIds.WarningTitle), menu.Text(message)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        Assert.Equal(0, mailer.Calls);
        // The panel stays open so that the player can correct the report without typing it again.
        Assert.True(panel.IsOpen);
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void WithoutAMailAccountTheReportIsSavedAsAFile()
    {
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        // Answers null for every variable, so an account configured on the machine running the
        // test cannot turn this into a real send.
        menu.Runtime.Service<ReportMailService>().Environment = static _ => null;
        var panel = Open(menu);
        Assert.Equal(menu.Text(TextIds.ReportNoAccountNote), panel.noteText.Text);
        panel.addressInput.SetTextWithoutNotify("p@example.com");
        panel.subjectInput.SetTextWithoutNotify("Pipes");
        panel.bodyInput.SetTextWithoutNotify("The pump stops.");
        // Attaching the log is switched on here, which is why its heading must appear in the file.
        panel.ToggleAttachLog();
        panel.SendEmail();

        var saved = Directory.GetFiles(folder.Path, "report-*.txt");
        Assert.Single(saved);
        var text = File.ReadAllText(saved[0]);
        // The file starts with the mail's own subject, followed by the same body that MailBody
        // builds, so it can be sent by hand as it is.
        Assert.StartsWith("Subject: Velmarch 2\n\nMail: p@example.com\n\nSubject: Pipes\n\nBody:\nThe pump stops.\n", text, StringComparison.Ordinal);
        Assert.Contains("---- velmarch-log.txt ----", text, StringComparison.Ordinal);
        Assert.Equal(menu.Text(TextIds.ReportNoAccountTitle), menu.Box.titleText.Text);
        // The player has to be told where the file is, so the message contains its full path.
        Assert.Contains(saved[0], menu.Box.messageText.Text, StringComparison.Ordinal);
        Assert.False(panel.IsOpen);
        // A report saved as a file must not also wait in the outbox; the outbox folder may be
        // absent or empty.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, ReportOutbox.FolderName)) && Directory.GetFiles(Path.Combine(folder.Path, ReportOutbox.FolderName)).Length > 0);
    }

    /// <summary>
    /// One missing or unreadable value, be it host, password or port, makes the whole account null,
    /// so mail is never tried with half of it.
    /// </summary>
    [Theory]
    [InlineData(null, "587", "report@example.com", "pw", false)]
    [InlineData("smtp.example.com", "587", "report@example.com", null, false)]
    [InlineData("smtp.example.com", "not-a-port", "report@example.com", "pw", false)]
    [InlineData("smtp.example.com", "465", "report@example.com", "pw", true)]
    public void TheAccountComesFromTheEnvironmentAndIsNeverPartlyUsed(string? host, string port, string account, string? password, bool complete)
    {
        // These settings have no file behind them and hold nothing, so the values come from the
        // dictionary alone.
        var settings = new Velmarch.Platform.Storage.StoredSettings(null);
        var values = new Dictionary<string, string?>
        {
            [ReportMailSettings.HostVariable] = host,
            [ReportMailSettings.PortVariable] = port,
            [ReportMailSettings.AccountVariable] = account,
            [ReportMailSettings.PasswordVariable] = password,
        };
        var read = ReportMailSettings.Read(settings, null, name => values.GetValueOrDefault(name));
        Assert.Equal(complete, read is not null);
        if (read is not null)
        {
            Assert.Equal(new ReportMailAccount("smtp.example.com", 465, "report@example.com", "pw"), read);
            // The account's text form must leave the password out, so that logging the account
            // does not reveal it.
            Assert.DoesNotContain("pw", read.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Goes through the menu's own button and checks that the panel opened, so the callers can fill
    /// it in at once.
    /// </summary>
    private static UIEmail Open(MenuGame menu)
    {
        menu.Menu.ReportBugBtn();
        var panel = UIEmail.Instance()!;
        Assert.True(panel.IsOpen);
        return panel;
    }

    /// <summary>
    /// Host and account name go into the settings, while the password is offered only through the
    /// environment lookup.
    /// </summary>
    private static void Configure(MenuGame menu)
    {
        var settings = menu.Runtime.Settings;
        settings.SetString(ReportMailSettings.HostKey, "127.0.0.1");
        settings.SetString(ReportMailSettings.AccountKey, "reports@example.com");
        menu.Runtime.Service<ReportMailService>().Environment = static name => name == ReportMailSettings.PasswordVariable ? "pw" : null;
    }

    /// <summary>
    /// Counts the calls and reports success at once, so no mail leaves the machine and a count of 0
    /// shows that nothing was tried.
    /// </summary>
    private sealed class CountingMailer : IReportMailer
    {
        public int Calls { get; private set; }

        public Task SendAsync(ProblemReport report, ReportMailAccount account, CancellationToken cancellationToken)
        {
            Calls++;
            return Task.CompletedTask;
        }
    }
}
