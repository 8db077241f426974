/*
 * Starts the game on a given data folder and leaves it in the menu scene, with its mail settings,
 * password file and certificate check matched to a TestSmtpServer. Tests act through the panel's
 * own controls and read the outcome from the message box and the outbox folder. Send runs no
 * frames, so a caller can look at the sending state first and then call WaitWhile to reach the
 * result.
 */
using System.Diagnostics;
using Velmarch.Game.Content;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence;
using Velmarch.Game.Persistence.Reports;
using Velmarch.Game.Scenes;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Menu;
using Velmarch.Mail;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Tests.Mail;

/// <summary>The real menu, headless, with the desktop mailer pointed at a test mail server.</summary>
public sealed class ReportMenu : IDisposable
{
    /// <summary>
    /// Loaded by the first menu that needs it and shared by later ones in the same test process.
    /// </summary>
    private static readonly Lazy<CatalogueAsset> Shipped = new(CatalogueLoader.LoadShipped);

    public ReportMenu(string folder, TestSmtpServer smtp, string password = TestSmtpServer.Password, int? port = null)
    {
        Runtime = new GameRuntime { Files = new DataFolder(folder) };
        GameBoot.Install(Runtime, Shipped.Value);
        var settings = Runtime.Settings;
        settings.SetString(ReportMailSettings.HostKey, "127.0.0.1");
        settings.SetInt(ReportMailSettings.PortKey, port ?? smtp.Port);
        settings.SetString(ReportMailSettings.AccountKey, TestSmtpServer.Account);
        SecretFile.Write(Runtime.Files, ReportMailSettings.PasswordFileName, password);
        // The service is set up before the scene loads, because a report left in the outbox is
        // offered during the first frames, and the send that follows needs this mailer.
        var service = Runtime.Service<ReportMailService>();
        service.Mailer = new MailKitReportMailer(smtp.Pin);
        // Answers null for any name, so variables set on the test machine cannot change the mail
        // settings.
        service.Environment = static _ => null;
        service.RecentLog = new Velmarch.Platform.Diagnostics.RecentLogSink(new Velmarch.Platform.Diagnostics.CapturingLogSink());
        Runtime.Scenes.LoadScene(GameScenes.Menu);
        Runtime.Frame(0f);
        Runtime.Frame(0f);
        Runtime.Frame(0f);
    }

    public GameRuntime Runtime { get; }

    public UIMessageBox Box => UIMessageBox.Instance()!;

    public UIEmail Panel => UIEmail.Instance()!;

    public string Text(int id) => Database.Instance().GetLocaleText(id);

    /// <summary>
    /// The folder may not exist before a first report is kept, which counts as an empty outbox.
    /// </summary>
    public string[] Outbox(string folder) =>
        Directory.Exists(Path.Combine(folder, ReportOutbox.FolderName)) ? Directory.GetFiles(Path.Combine(folder, ReportOutbox.FolderName)) : [];

    /// <summary>Fills the panel and presses Send.</summary>
    public void Send(string address, string subject, string body)
    {
        Menu.Instance()!.ReportBugBtn();
        Panel.addressInput.SetTextWithoutNotify(address);
        Panel.subjectInput.SetTextWithoutNotify(subject);
        Panel.bodyInput.SetTextWithoutNotify(body);
        Panel.sendButton.Click();
    }

    /// <summary>Frames until nothing is being sent any more (20 s at most).</summary>
    public void WaitWhile(Func<bool> busy)
    {
        var clock = Stopwatch.StartNew();
        // One frame runs before the first check, so even a call with nothing in progress advances
        // the game once.
        Runtime.Frame(0.02f);
        while (busy() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Gives the network work real time between frames; the 0.02 s passed to Frame is game
            // time only.
            Thread.Sleep(5);
            Runtime.Frame(0.02f);
        }
        // Asks once more, so running out of time fails here and not in a later, less clear
        // assertion.
        Assert.False(busy(), "the report did not get an answer in time");
    }

    public void Dispose() => Runtime.Dispose();
}
