/*
 * Collects an address, a subject, a text and two optional attachments in a panel, checks them and
 * hands the result to a mailer on a background task. SendEmail stores the report through
 * ReportOutbox, then the Send coroutine waits for the task, so the task itself touches no widgets.
 * A failed send leaves the name of its copy in failedCopy, and the next SendEmail drops that copy.
 * OfferOutbox and SendOutbox work through waiting reports with the same SendWithTimeout. Awake
 * must have built the widgets before the panel is opened, and opening it sets worldSlot, on which
 * attaching the world depends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Persistence.Reports;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;
using Velmarch.Platform.Timing;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Menu;

/// <summary>
/// The menu's problem report. A report is kept in the outbox before it is sent and removed once the
/// server took it, so one that fails is offered again at the next start. Where the installation has
/// no mail account the report is saved as a file for the player to send.
/// </summary>
public sealed class UIEmail : Component
{
    /// <summary>How long the mail server may take, from connecting to accepting the mail.</summary>
    public static readonly TimeSpan SendTimeout = TimeSpan.FromMilliseconds(10000);

    /// <summary>Largest world attached; bigger ones would be refused by most mail servers.</summary>
    public const long MaxAttachedWorldBytes = 16L * 1024 * 1024;

    /// <summary>
    /// These widgets are null until Awake has run Build; the null! only silences the compiler, so
    /// IsOpen and the handlers depend on Awake having run.
    /// </summary>
    public UiGroup emailPanel = null!;
    public UiTextInput addressInput = null!;
    public UiTextInput subjectInput = null!;
    public UiTextInput bodyInput = null!;
    public UiButton attachLogButton = null!;
    public UiButton attachWorldButton = null!;
    public UiText noteText = null!;
    public UiText statusText = null!;
    public UiButton sendButton = null!;
    public UiButton closeButton = null!;
    public bool attachLog;
    public bool attachWorld;

    /// <summary>
    /// Cancelled when the component is destroyed; SendWithTimeout links its token into the limit of
    /// each send, so a running send is told to stop as well.
    /// </summary>
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Counts from 0, with -1 for no world to attach. It is set when the panel opens and not while
    /// it is showing, so the toggles and AddAttachments work from that one answer.
    /// </summary>
    private int worldSlot = -1;

    // The outbox copy of the report that last failed from this panel: sending it again replaces it.
    private string? failedCopy;

    public static UIEmail? Instance() => GameRuntime.Current.Instances.Get<UIEmail>();

    public static UIEmail Create() => new SceneObject(nameof(UIEmail)).AddComponent<UIEmail>();

    public bool IsOpen => emailPanel.IsShown;

    /// <summary>True from the start of a send until its answer.</summary>
    public bool IsSending { get; private set; }

    private ReportMailService Service => Runtime.Service<ReportMailService>();

    public override void Awake() => Build(Runtime.Ui.Root);

    /// <summary>
    /// Cancel has to come before Dispose, because cancelling a disposed source throws and the
    /// running sends would not be told to stop.
    /// </summary>
    public override void OnDestroy()
    {
        stopping.Cancel();
        stopping.Dispose();
        emailPanel.RemoveFromParent();
    }

    /// <summary>
    /// Escape is ignored while a send is running, so the panel stays up to show the status text.
    /// The close button does not go through this check.
    /// </summary>
    public override void Update()
    {
        if (IsOpen && !IsSending && PanelKeys.Escape(Runtime.Input))
        {
            OpenCloseEmailPanel(false);
        }
    }

    public void OpenCloseEmailPanel(bool state)
    {
        if (!state)
        {
            emailPanel.Hide();
            return;
        }
        var db = Database.Instance();
        // The account is looked up on each opening, so the note follows the present settings.
        noteText.Text = Account() is null ? db.GetLocaleText(TextIds.ReportNoAccountNote) : "";
        worldSlot = WorldToAttach();
        // A tick left from an earlier opening is dropped when there is no longer a world to
        // attach. This and the button state need the worldSlot set just before, and ShowToggles
        // must come after both.
        attachWorld &= worldSlot >= 0;
        attachWorldButton.Interactable = worldSlot >= 0;
        ShowToggles();
        // The panel can be closed and opened again during a send; the running status must then
        // stay.
        if (!IsSending)
        {
            statusText.Text = "";
        }
        emailPanel.Show();
        emailPanel.SetAsLastSibling();
    }

    public void ToggleAttachLog()
    {
        attachLog = !attachLog;
        ShowToggles();
    }

    /// <summary>
    /// Switching off works at any time, switching on only with a world slot, so attachWorld is not
    /// set here while worldSlot is -1.
    /// </summary>
    public void ToggleAttachWorld()
    {
        attachWorld = !attachWorld && worldSlot >= 0;
        ShowToggles();
    }

    /// <summary>Checks the report, then sends it, or saves it as a file where no mail account is set.</summary>
    public void SendEmail()
    {
        if (IsSending)
        {
            return;
        }
        var db = Database.Instance();
        var address = addressInput.Text.Trim();
        var subject = subjectInput.Text.Trim();
        var body = bodyInput.Text.Trim();
        // Trim has already taken off line breaks at the ends, so only those inside the address or
        // subject count here. The body is not checked, as its field is multiline.
        if (ReportRules.HasLineBreak(address) || ReportRules.HasLineBreak(subject))
        {
            Warn(TextIds.ReportLineBreak);
            return;
        }
        if (!ReportRules.IsValidAddress(address))
        {
            Warn(TextIds.ReportBadAddress);
            return;
        }
        if (subject.Length == 0 || body.Length == 0)
        {
            Warn(TextIds.ReportEmptyFields);
            return;
        }
        var files = Runtime.Files;
        // One reading of the clock serves the report's creation date, the outbox entry and the
        // file name, so they agree.
        var now = Runtime.Service<SaveIndexClock>().Now();
        var report = new ProblemReport { address = address, subject = subject, body = body, dateCreated = SaveIndexClock.Format(now) };
        AddAttachments(report, files);
        var account = Account();
        var mailer = Service.Mailer;
        // Keeping a copy needs the data folder, and sending needs both the account and the mailer;
        // if one of the three is missing, the report goes to SaveAsFile and never enters the
        // outbox.
        if (account is null || mailer is null || files is null)
        {
            SaveAsFile(report, files, now);
            return;
        }
        string kept;
        try
        {
            // Forget swallows file errors, so an old copy that cannot be removed does not hold up
            // the new report. The field is cleared before Put, so it names no removed copy if Put
            // throws.
            if (failedCopy is not null)
            {
                Forget(failedCopy);
                failedCopy = null;
            }
            kept = new ReportOutbox(files).Put(report, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a kept copy nothing is sent. The fields stay filled, so the player can press
            // send again.
            Log.Error("The report could not be kept in the outbox: " + ex.Message);
            Box?.CreateOkMessageBox(db.GetLocaleText(TextIds.ReportFailedTitle), ex.Message, db.GetLocaleText(TextIds.Ok), null);
            return;
        }
        StartCoroutine(Send(report, kept, account, mailer));
    }

    /// <summary>At the start of the menu: offers once per run to send the reports that are still waiting.</summary>
    public void OfferOutbox()
    {
        var service = Service;
        var files = Runtime.Files;
        var box = Box;
        // Returning here leaves OutboxOffered unset, so a later call can still ask, for instance
        // once an account exists or the open message box is gone.
        if (service.OutboxOffered || files is null || box is null || box.IsMessageBoxOpen || service.Mailer is null || Account() is null)
        {
            return;
        }
        var waiting = new ReportOutbox(files).Names();
        if (waiting.Count == 0)
        {
            return;
        }
        // Set before the answer is known, so a No also counts as asked. The No button has no
        // action, which leaves the reports in the outbox.
        service.OutboxOffered = true;
        var db = Database.Instance();
        box.CreateYesNoMessageBox(db.GetLocaleText(TextIds.ReportOutboxTitle),
            string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.ReportOutboxMessage), waiting.Count),
            db.GetLocaleText(TextIds.Yes), () => StartCoroutine(SendOutbox()), db.GetLocaleText(TextIds.No), null);
    }

    /// <summary>
    /// Runs as a coroutine: the task does the network work while this waits, and the widgets are
    /// changed only before and after the wait.
    /// </summary>
    private IEnumerator Send(ProblemReport report, string kept, ReportMailAccount account, IReportMailer mailer)
    {
        var db = Database.Instance();
        IsSending = true;
        sendButton.Interactable = false;
        statusText.Text = db.GetLocaleText(TextIds.ReportSending);
        statusText.Color = UiTheme.Text;
        var sending = SendWithTimeout(mailer, report, account);
        // IsCompleted also turns true for a failed or cancelled task, so the wait ends for each
        // outcome and the state below is reset before the outcomes part.
        yield return new WaitUntil(() => sending.IsCompleted);
        IsSending = false;
        sendButton.Interactable = true;
        statusText.Text = "";
        if (sending.IsCompletedSuccessfully)
        {
            Log.Info("Problem report sent.");
            // The copy is removed only after the mailer has finished without error; removing it
            // earlier would lose the report if the send failed.
            Forget(kept);
            ClearFields();
            emailPanel.Hide();
            Box?.CreateOkMessageBox(db.GetLocaleText(TextIds.ReportSentTitle), db.GetLocaleText(TextIds.ReportSentMessage), db.GetLocaleText(TextIds.Ok), null);
            yield break;
        }
        var reason = Reason(sending);
        // The panel and its fields are left as they are, so the next press of send builds a new
        // report from them and replaces this copy.
        failedCopy = kept;
        Log.Warning("Problem report not sent: " + reason);
        statusText.Text = db.GetLocaleText(TextIds.ReportFailedTitle);
        statusText.Color = UiTheme.Accent;
        Box?.CreateOkMessageBox(db.GetLocaleText(TextIds.ReportFailedTitle),
            string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.ReportFailedMessage), reason), db.GetLocaleText(TextIds.Ok), null);
    }

    /// <summary>
    /// Folder, account and mailer are read again, because they may have changed between the
    /// question and the Yes.
    /// </summary>
    private IEnumerator SendOutbox()
    {
        var db = Database.Instance();
        var files = Runtime.Files;
        var account = Account();
        var mailer = Service.Mailer;
        if (files is null || account is null || mailer is null)
        {
            yield break;
        }
        var outbox = new ReportOutbox(files);
        var names = outbox.Names();
        var sent = 0;
        Box?.StartLoading(db.GetLocaleText(TextIds.ReportSending));
        // Reports go one at a time, each with its own time limit, so three that time out keep the
        // loading display up for about 30 seconds. One failure does not stop the rest.
        foreach (var name in names)
        {
            // A report that cannot be read is skipped and stays in the outbox, but still counts in
            // the total: with three names, one unreadable and one refused, the closing message
            // gets 1 and 3.
            if (outbox.Get(name) is not { } report)
            {
                continue;
            }
            var sending = SendWithTimeout(mailer, report, account);
            yield return new WaitUntil(() => sending.IsCompleted);
            if (sending.IsCompletedSuccessfully)
            {
                Forget(name);
                sent++;
            }
            else
            {
                Log.Warning("A waiting report was not sent: " + Reason(sending));
            }
        }
        Box?.CloseLoading();
        Box?.CreateOkMessageBox(db.GetLocaleText(TextIds.ReportOutboxTitle),
            string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.ReportOutboxDone), sent, names.Count), db.GetLocaleText(TextIds.Ok), null);
    }

    private Task SendWithTimeout(IReportMailer mailer, ProblemReport report, ReportMailAccount account)
    {
        // Taken before the task starts, because reading Token from a disposed source throws, while
        // a token already taken can still be asked whether it was cancelled.
        var token = stopping.Token;
        return Task.Run(async () =>
        {
            // The linked source is cancelled by whichever comes first, the time limit or the
            // destruction of the component.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
            limit.CancelAfter(SendTimeout);
            try
            {
                // The await keeps the linked source alive until the mailer is done; returning the
                // task directly would dispose the source, and its timer, too early.
                await mailer.SendAsync(report, account, limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                // Reached when the cancellation did not come from stopping, and turned into a
                // failure with a readable text. A cancellation through stopping passes the filter
                // and leaves the task cancelled.
                throw new TimeoutException("the mail server did not answer within " + SendTimeout.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " seconds");
            }
        });
    }

    /// <summary>
    /// A failed task wraps its error in an AggregateException, so the inner message is the useful
    /// one. A cancelled task has no Exception at all and gets the last text.
    /// </summary>
    private static string Reason(Task task) =>
        task.Exception?.InnerException?.Message ?? task.Exception?.Message ?? "the sending was stopped";

    /// <summary>
    /// Removes a copy without letting a file error reach the caller, so Send can still finish its
    /// messages and SendOutbox can go on to the next report.
    /// </summary>
    private void Forget(string kept)
    {
        if (Runtime.Files is not { } files)
        {
            return;
        }
        try
        {
            new ReportOutbox(files).Remove(kept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("A sent report stays in the outbox: " + ex.Message);
        }
    }

    private void SaveAsFile(ProblemReport report, DataFolder? files, DateTime now)
    {
        var db = Database.Instance();
        var text = new StringBuilder();
        // The subject line comes from ProblemReport itself, not from this report's subject field.
        text.Append("Subject: ").Append(ProblemReport.MailSubject).Append("\n\n").Append(report.MailBody()).Append('\n');
        foreach (var attachment in report.attachments)
        {
            text.Append("\n---- ").Append(attachment.fileName).Append(" ----\n").Append(attachment.content).Append('\n');
        }
        // Year first and fixed digit counts make the names sort by time.
        var name = "report-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";
        var where = name;
        try
        {
            if (files is not null)
            {
                files.WriteAllText(name, text.ToString());
                where = files.FullPath(name);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Returns before ClearFields, so what the player typed survives a failed write.
            Box?.CreateOkMessageBox(db.GetLocaleText(TextIds.ReportFailedTitle), ex.Message, db.GetLocaleText(TextIds.Ok), null);
            return;
        }
        Log.Info("Problem report saved as " + where);
        ClearFields();
        emailPanel.Hide();
        Box?.CreateOkMessageBox(db.GetLocaleText(TextIds.ReportNoAccountTitle),
            string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.ReportSavedAsFile), where), db.GetLocaleText(TextIds.Ok), null);
    }

    private void AddAttachments(ProblemReport report, DataFolder? files)
    {
        if (attachLog)
        {
            // Without a recent log the attachment is still added, with empty content.
            report.attachments.Add(new ReportAttachment { fileName = "velmarch-log.txt", content = Service.RecentLog?.Text() ?? "" });
        }
        if (attachWorld && worldSlot >= 0 && files is not null)
        {
            var name = SaveFiles.WorldFileName(worldSlot);
            try
            {
                // Leading slashes are cut from the attachment's name only; reading uses the name
                // as SaveFiles gives it.
                report.attachments.Add(new ReportAttachment { fileName = name.TrimStart('/'), content = files.ReadAllText(name) });
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable world does not stop the report; it goes on without that
                // attachment.
                Log.Warning("The world could not be attached: " + ex.Message);
            }
        }
    }

    /// <summary>The slot last played in this run, when its world file is there and small enough to mail.</summary>
    private int WorldToAttach()
    {
        var slot = GameMapSettings.Instance()?.saveSlot ?? -1;
        if (slot < 0 || Runtime.Files is not { } files)
        {
            return -1;
        }
        // Exists is tested first because Length throws for a missing file. A world of exactly
        // 16,777,216 bytes still passes, one byte more gives -1.
        var info = new FileInfo(files.FullPath(SaveFiles.WorldFileName(slot)));
        return info.Exists && info.Length <= MaxAttachedWorldBytes ? slot : -1;
    }

    private ReportMailAccount? Account() => ReportMailSettings.Read(Runtime.Settings, Runtime.Files, Service.Environment);

    /// <summary>
    /// Looked up on each use and null when there is no message box, so callers use the
    /// null-conditional call.
    /// </summary>
    private static UIMessageBox? Box => UIMessageBox.Instance();

    private static void Warn(int messageId)
    {
        var db = Database.Instance();
        Box?.CreateOkMessageBox(db.GetLocaleText(TextIds.WarningTitle), db.GetLocaleText(messageId), db.GetLocaleText(TextIds.Ok), null);
    }

    /// <summary>
    /// The address is left in place for the next report; the subject, the text and both ticks are
    /// cleared.
    /// </summary>
    private void ClearFields()
    {
        subjectInput.SetTextWithoutNotify("");
        bodyInput.SetTextWithoutNotify("");
        attachLog = false;
        attachWorld = false;
        ShowToggles();
    }

    private void ShowToggles()
    {
        var db = Database.Instance();
        attachLogButton.Text = Tick(attachLog) + db.GetLocaleText(TextIds.ReportAttachLog);
        // Slots count from 0 but are shown from 1, so slot 0 reads as 1.
        attachWorldButton.Text = worldSlot >= 0
            ? Tick(attachWorld) + string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.ReportAttachWorld), worldSlot + 1)
            : db.GetLocaleText(TextIds.ReportNoWorld);
    }

    private static string Tick(bool on) => on ? "[x]  " : "[  ]  ";

    // ---- layout --------------------------------------------------------------------------------

    private void Build(UiElement root)
    {
        var db = Database.Instance();
        emailPanel = root.AddChild(new UiGroup("ReportPanel"));
        var card = PanelStyle.Page(emailPanel, 0.85f, new Vector2(1200f, 940f), db.GetLocaleText(TextIds.ReportTitle), 36f, 1100f);
        addressInput = Field(card, "AddressInput", db.GetLocaleText(TextIds.ReportAddressLabel), 130f, ReportRules.MaxAddressLength);
        subjectInput = Field(card, "SubjectInput", db.GetLocaleText(TextIds.ReportSubjectLabel), 240f, 200);
        bodyInput = Field(card, "BodyInput", db.GetLocaleText(TextIds.ReportBodyLabel), 350f, 4000);
        bodyInput.Multiline = true;
        // Field makes inputs 56 high; this one starts at 390 and now ends at 590, just above the
        // attachment buttons at 610.
        bodyInput.Size = new Vector2(1060f, 200f);

        attachLogButton = PanelStyle.Button(card, "AttachLog", "", UiAnchor.Top, new Vector2(-265f, 610f), new Vector2(510f, 70f));
        attachLogButton.OnClick.Add(ToggleAttachLog);
        attachWorldButton = PanelStyle.Button(card, "AttachWorld", "", UiAnchor.Top, new Vector2(265f, 610f), new Vector2(510f, 70f));
        attachWorldButton.OnClick.Add(ToggleAttachWorld);

        noteText = PanelStyle.Label(card, "Note", "", 26f);
        noteText.Place(UiAnchor.Top, new Vector2(0f, 690f), new Vector2(1060f, 60f));
        noteText.Wrap = true;
        noteText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        noteText.Color = UiTheme.TextMuted;
        statusText = PanelStyle.Label(card, "Status", "", 32f, UiFontStyle.Bold);
        statusText.Place(UiAnchor.Top, new Vector2(0f, 740f), new Vector2(1060f, 50f));
        statusText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);

        sendButton = PanelStyle.Button(card, "Send", db.GetLocaleText(TextIds.ReportSend), UiAnchor.Bottom, new Vector2(-180f, -40f), new Vector2(320f, 84f), accent: true);
        sendButton.Tooltip = db.GetLocaleText(TextIds.ReportSendTip);
        sendButton.OnClick.Add(SendEmail);
        closeButton = PanelStyle.Button(card, "Close", db.GetLocaleText(TextIds.CloudClose), UiAnchor.Bottom, new Vector2(180f, -40f), new Vector2(320f, 84f));
        closeButton.OnClick.Add(() => OpenCloseEmailPanel(false));
        // Both toggle buttons were made without text, so this has to run after they exist. With
        // worldSlot still -1 the second one says that there is no world.
        ShowToggles();
        emailPanel.Hide();
    }

    /// <summary>
    /// Puts the caption at y and the input 40 below it, 96 in height together: the subject field at
    /// 240 ends at 336, before the next caption at 350.
    /// </summary>
    private static UiTextInput Field(UiElement card, string name, string label, float y, int limit)
    {
        var caption = PanelStyle.Label(card, name + "Label", label, 26f);
        caption.Place(UiAnchor.Top, new Vector2(0f, y), new Vector2(1060f, 36f));
        caption.Color = UiTheme.TextMuted;
        var input = card.AddChild(new UiTextInput(name) { CharacterLimit = limit, FontSize = 28f });
        input.Place(UiAnchor.Top, new Vector2(0f, y + 40f), new Vector2(1060f, 56f));
        return input;
    }
}
