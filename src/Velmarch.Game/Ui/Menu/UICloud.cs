/*
 * Lets the player choose where a cloud copy is kept, edit the settings for that place, and start
 * uploads and downloads through SaveLoadData. Awake builds the window hidden; opening it fills the
 * inputs from the settings, and StoreFields writes them back when an edit ends, when the window
 * closes and before a transfer begun with its buttons. ShowStatus builds a target from the stored
 * settings to pick the status text and to decide whether the transfer buttons can be used.
 * Settings must therefore be stored before the status is refreshed. The password takes a separate
 * path, into a file of its own.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence;
using Velmarch.Game.Persistence.Cloud;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Menu;

/// <summary>
/// The menu's cloud window: where the copy is kept (a folder or a WebDAV server, remembered in the
/// settings) and the upload and download buttons. The app password typed here goes straight to its
/// private file and is never shown again.
/// </summary>
public sealed class UICloud : Component
{
    /// <summary>Set once the player was offered, or found, the cloud copy.</summary>
    public const string CheckDataOnlineFirstTimeKey = "CheckDataOnlineFirstTime";

    /// <summary>
    /// The widget fields are null until Awake has run Build, so nothing may use them, IsOpen
    /// included, before that.
    /// </summary>
    public UiGroup cloudWindow = null!;
    public UiButton folderButton = null!;
    public UiButton webDavButton = null!;
    public UiGroup folderPage = null!;
    public UiGroup webDavPage = null!;
    public UiTextInput folderInput = null!;
    public UiTextInput urlInput = null!;
    public UiTextInput userInput = null!;
    public UiTextInput passwordInput = null!;
    public UiText passwordNote = null!;
    public UiText statusText = null!;
    public UiButton uploadButton = null!;
    public UiButton downloadButton = null!;
    public UiButton closeButton = null!;

    public static UICloud? Instance() => GameRuntime.Current.Instances.Get<UICloud>();

    public static UICloud Create() => new SceneObject(nameof(UICloud)).AddComponent<UICloud>();

    public bool IsOpen => cloudWindow.IsShown;

    public override void Awake() => Build(Runtime.Ui.Root);

    /// <summary>
    /// The window is a child of the UI root, where Build put it, so it is taken out here explicitly
    /// when the component goes.
    /// </summary>
    public override void OnDestroy() => cloudWindow.RemoveFromParent();

    public override void Update()
    {
        // Escape is ignored while SaveLoadData is busy, which keeps the window open during that
        // work. If there is no SaveLoadData instance, it counts as not busy and Escape closes the
        // window.
        if (IsOpen && PanelKeys.Escape(Runtime.Input) && !(SaveLoadData.Instance()?.IsBusy ?? false))
        {
            OpenCloseCloudWindow(false);
        }
    }

    /// <summary>
    /// Opening reloads the inputs before the window is shown and then puts it last among its
    /// siblings. Closing stores the inputs first, so text typed just before is kept; the window
    /// hides even if the password file could not be written.
    /// </summary>
    public void OpenCloseCloudWindow(bool state)
    {
        if (state)
        {
            LoadFields();
            cloudWindow.Show();
            cloudWindow.SetAsLastSibling();
        }
        else
        {
            StoreFields();
            cloudWindow.Hide();
        }
    }

    /// <summary>Asks first, then uploads every slot over the cloud copy.</summary>
    public void SaveToCloud()
    {
        // Stored before the question is asked, so the upload works with what is typed now and not
        // with the values from the last save.
        StoreFields();
        var db = Database.Instance();
        // Only the Yes button carries an action; No passes null, so nothing is uploaded. Without a
        // message box instance there is no question and no upload either.
        UIMessageBox.Instance()?.CreateYesNoMessageBox(db.GetLocaleText(TextIds.CloudTitle),
            db.GetLocaleText(TextIds.CloudUploadConfirm).Replace("NEWLINE", "\n", StringComparison.Ordinal),
            db.GetLocaleText(TextIds.Yes), SaveDataToCloud, db.GetLocaleText(TextIds.No), null, bestFit: true);
        // The upload replaces the cloud copy: Enter keeps it.
        UIMessageBox.Instance()?.MarkDestructive();
    }

    public void SaveDataToCloud() => SaveLoadData.Instance()?.UploadSaveGame();

    /// <summary>
    /// Downloads the cloud copy. The question comes once the copy has been read and checked, so it can
    /// show the copy's date and slots.
    /// </summary>
    public void LoadFromCloud()
    {
        // The download reads its place from the settings, so the inputs have to be written there
        // first.
        StoreFields();
        LoadDataFromCloud();
    }

    /// <summary>
    /// Kept apart from LoadFromCloud because the first-start offer calls it directly. That offer
    /// can come before the window was ever opened, when the inputs are still blank, and storing
    /// them then would overwrite the saved place with empty text.
    /// </summary>
    public void LoadDataFromCloud() => SaveLoadData.Instance()?.DownloadSaveGame();

    /// <summary>
    /// The menu's one-time offer to look for a cloud copy. It is made where a place for the copy is
    /// already set (the settings came from another computer); with none set there is nothing to look in.
    /// </summary>
    public void CheckDataOnline()
    {
        var settings = Runtime.Settings;
        var box = UIMessageBox.Instance();
        // The offer needs all four conditions: not made before, a message box available, no other
        // box open, and a kind of target set. Failing any of them returns without setting the
        // flag, so a later call can still make the offer.
        if (settings.GetInt(CheckDataOnlineFirstTimeKey, 0) != 0 || box is null || box.IsMessageBoxOpen || CloudSettings.Kind(settings).Length == 0)
        {
            return;
        }
        // The flag is stored before the question appears, so the offer is not repeated whatever
        // the player answers, or if the game ends while the box is open.
        settings.SetInt(CheckDataOnlineFirstTimeKey, 1);
        SaveSettings();
        box.CreateYesNoMessageBox("Online Data", "Do you want to check if you have saved game data on cloud?",
            "Yes", LoadDataFromCloud, "No", null, bestFit: true);
    }

    /// <summary>Chooses the kind of target; the fields of the other kind are kept for later.</summary>
    public void ChooseTarget(string kind)
    {
        var settings = Runtime.Settings;
        settings.SetString(CloudSettings.TargetKey, kind);
        // Whoever found this window does not need the first-start question about a cloud copy.
        settings.SetInt(CheckDataOnlineFirstTimeKey, 1);
        SaveSettings();
        // Must follow the change to the settings: ShowKind ends in ShowStatus, which reads the
        // kind from the settings and not from the argument.
        ShowKind(kind);
    }

    /// <summary>Copies the typed values to the settings, and a typed password to its private file.</summary>
    public void StoreFields()
    {
        var settings = Runtime.Settings;
        // Folder, address and user name are trimmed, so stray spaces from pasting do not end up in
        // the settings. The password below is written exactly as typed.
        settings.SetString(CloudSettings.FolderKey, folderInput.Text.Trim());
        settings.SetString(CloudSettings.WebDavUrlKey, urlInput.Text.Trim());
        settings.SetString(CloudSettings.WebDavUserKey, userInput.Text.Trim());
        // An empty password box means "no change", not "delete": the file already kept is left
        // alone.
        if (passwordInput.Text.Length > 0 && Runtime.Files is { } files)
        {
            try
            {
                SecretFile.Write(files, CloudSettings.PasswordFileName, passwordInput.Text);
                // Cleared once the file is written, so the next StoreFields finds the box empty
                // and does not write it again. If writing fails, the typed password stays in the
                // box for another try.
                passwordInput.SetTextWithoutNotify("");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The message names the file only, never its content.
                statusText.Text = ex.Message;
                // Returns before ShowStatus, which would replace the error message with the normal
                // status text.
                return;
            }
        }
        SaveSettings();
        ShowStatus();
    }

    private void LoadFields()
    {
        var settings = Runtime.Settings;
        folderInput.SetTextWithoutNotify(settings.GetString(CloudSettings.FolderKey, ""));
        urlInput.SetTextWithoutNotify(settings.GetString(CloudSettings.WebDavUrlKey, ""));
        userInput.SetTextWithoutNotify(settings.GetString(CloudSettings.WebDavUserKey, ""));
        // The box starts blank even when a password is kept; the note filled in by ShowStatus
        // tells the player whether there is one.
        passwordInput.SetTextWithoutNotify("");
        ShowKind(CloudSettings.Kind(settings));
    }

    /// <summary>
    /// A kind that is neither folder nor WebDAV, such as the empty one before a choice, hides both
    /// pages and marks neither button.
    /// </summary>
    private void ShowKind(string kind)
    {
        var isFolder = kind == CloudSettings.FolderKind;
        var isWebDav = kind == CloudSettings.WebDavKind;
        folderPage.SetActive(isFolder);
        webDavPage.SetActive(isWebDav);
        Mark(folderButton, isFolder);
        Mark(webDavButton, isWebDav);
        ShowStatus();
    }

    private void ShowStatus()
    {
        var db = Database.Instance();
        var settings = Runtime.Settings;
        // The file is read only to see whether it holds anything. Without a file store the answer
        // is no.
        var kept = Runtime.Files is { } files && SecretFile.Read(files, CloudSettings.PasswordFileName).Length > 0;
        passwordNote.Text = db.GetLocaleText(kept ? TextIds.CloudPasswordKept : TextIds.CloudPasswordNote);
        // This target exists only to test the settings and describe them. It is disposed at the
        // end of the method when it is disposable, so no reference to it may be kept.
        var target = CloudSettings.CreateTarget(settings, Runtime.Files, out var problem);
        // The order matters: the arm for a missing folder has to come before the general folder
        // arm, or it would never be reached. With no target, the text tells a place not yet chosen
        // from one that is chosen but has a problem, and adds that problem.
        statusText.Text = target switch
        {
            FolderCloudTarget folder when !Directory.Exists(folder.Folder) => db.GetLocaleText(TextIds.CloudFolderMissing),
            FolderCloudTarget folder => string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.CloudStatusFolder), folder.Describe),
            WebDavCloudTarget server => string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.CloudStatusWebDav), server.Describe),
            _ => CloudSettings.Kind(settings).Length == 0 ? db.GetLocaleText(TextIds.CloudStatusNone) : db.GetLocaleText(TextIds.CloudNotChosen) + problem,
        };
        statusText.Color = target is null ? UiTheme.TextMuted : UiTheme.Text;
        (target as IDisposable)?.Dispose();
        // The buttons depend only on whether a target could be created. A missing folder changes
        // the text above, but its target exists, so the buttons stay enabled.
        uploadButton.Interactable = target is not null;
        downloadButton.Interactable = target is not null;
    }

    /// <summary>
    /// Only file and access errors are caught, so a settings file that cannot be written does not
    /// interrupt the window. Other exceptions pass through to the caller.
    /// </summary>
    private void SaveSettings()
    {
        try
        {
            Runtime.Settings.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The settings are kept in memory and written again at exit.
            Velmarch.Platform.Diagnostics.Log.Warning("Settings could not be written: " + ex.Message);
        }
    }

    private static void Mark(UiButton button, bool chosen)
    {
        button.Color = chosen ? UiTheme.Accent : UiTheme.Button;
        if (button.Label is { } label)
        {
            label.Color = chosen ? new Color(0.1f, 0.07f, 0.03f) : UiTheme.Text;
        }
    }

    // ---- layout --------------------------------------------------------------------------------

    private void Build(UiElement root)
    {
        var db = Database.Instance();
        cloudWindow = root.AddChild(new UiGroup("CloudWindow"));
        var card = PanelStyle.Page(cloudWindow, 0.85f, new Vector2(1200f, 860f), db.GetLocaleText(TextIds.CloudTitle), 36f, 1100f);
        var hint = PanelStyle.Label(card, "Hint", db.GetLocaleText(TextIds.CloudWindowHint), 28f);
        hint.Place(UiAnchor.Top, new Vector2(0f, 112f), new Vector2(1080f, 70f));
        hint.Wrap = true;
        hint.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        hint.Color = UiTheme.TextMuted;

        folderButton = PanelStyle.Button(card, "Folder", db.GetLocaleText(TextIds.CloudTargetFolder), UiAnchor.Top, new Vector2(-200f, 200f), new Vector2(360f, 76f));
        folderButton.OnClick.Add(() => ChooseTarget(CloudSettings.FolderKind));
        webDavButton = PanelStyle.Button(card, "WebDav", db.GetLocaleText(TextIds.CloudTargetWebDav), UiAnchor.Top, new Vector2(200f, 200f), new Vector2(360f, 76f));
        webDavButton.OnClick.Add(() => ChooseTarget(CloudSettings.WebDavKind));

        // Both pages are stretched over the same card and overlap, so only one may be active at a
        // time; ShowKind sees to that.
        folderPage = card.AddChild(new UiGroup("FolderPage"));
        folderPage.Stretch();
        folderInput = Field(folderPage, "FolderInput", db.GetLocaleText(TextIds.CloudFolderLabel), 310f);
        var folderNote = PanelStyle.Label(folderPage, "FolderNote", db.GetLocaleText(TextIds.CloudFolderNote), 24f);
        folderNote.Place(UiAnchor.Top, new Vector2(0f, 420f), new Vector2(1000f, 70f));
        folderNote.Wrap = true;
        folderNote.Color = UiTheme.TextMuted;

        webDavPage = card.AddChild(new UiGroup("WebDavPage"));
        webDavPage.Stretch();
        urlInput = Field(webDavPage, "UrlInput", db.GetLocaleText(TextIds.CloudUrlLabel), 300f);
        userInput = Field(webDavPage, "UserInput", db.GetLocaleText(TextIds.CloudUserLabel), 405f);
        passwordInput = Field(webDavPage, "PasswordInput", db.GetLocaleText(TextIds.CloudPasswordLabel), 510f);
        passwordInput.Masked = true;
        passwordNote = PanelStyle.Label(webDavPage, "PasswordNote", "", 24f);
        passwordNote.Place(UiAnchor.Top, new Vector2(0f, 600f), new Vector2(1000f, 40f));
        passwordNote.Color = UiTheme.TextMuted;

        // Attached to the card and not to a page, so it is visible for either kind. It sits at
        // 650, below the last line of the WebDAV page, which ends at 640.
        statusText = PanelStyle.Label(card, "Status", "", 28f);
        statusText.Place(UiAnchor.Top, new Vector2(0f, 650f), new Vector2(1080f, 60f));
        statusText.Wrap = true;
        statusText.BestFit = true;
        statusText.MinFontSize = 16f;
        statusText.MaxFontSize = 28f;
        statusText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);

        uploadButton = PanelStyle.Button(card, "Upload", db.GetLocaleText(TextIds.CloudUpload), UiAnchor.Bottom, new Vector2(-360f, -40f), new Vector2(320f, 84f), accent: true);
        uploadButton.Tooltip = db.GetLocaleText(TextIds.CloudUploadTip);
        uploadButton.OnClick.Add(SaveToCloud);
        downloadButton = PanelStyle.Button(card, "Download", db.GetLocaleText(TextIds.CloudDownload), UiAnchor.Bottom, new Vector2(0f, -40f), new Vector2(320f, 84f), accent: true);
        downloadButton.Tooltip = db.GetLocaleText(TextIds.CloudDownloadTip);
        downloadButton.OnClick.Add(LoadFromCloud);
        closeButton = PanelStyle.Button(card, "Close", db.GetLocaleText(TextIds.CloudClose), UiAnchor.Bottom, new Vector2(360f, -40f), new Vector2(320f, 84f));
        // Closes through the same method as Escape, so the inputs are stored here too.
        closeButton.OnClick.Add(() => OpenCloseCloudWindow(false));
        cloudWindow.Hide();
    }

    /// <summary>
    /// The caption sits at y and its input 40 lower. For y = 300 the input covers 340 to 396, just
    /// above the next field at 405.
    /// </summary>
    private UiTextInput Field(UiElement page, string name, string label, float y)
    {
        var caption = PanelStyle.Label(page, name + "Label", label, 26f);
        caption.Place(UiAnchor.Top, new Vector2(0f, y), new Vector2(1000f, 36f));
        caption.Color = UiTheme.TextMuted;
        var input = page.AddChild(new UiTextInput(name) { CharacterLimit = 512, FontSize = 28f });
        input.Place(UiAnchor.Top, new Vector2(0f, y + 40f), new Vector2(1000f, 56f));
        // Storing at the end of each edit also refreshes the status, so the transfer buttons react
        // as soon as a field is left.
        input.OnEndEdit.Add(_ => StoreFields());
        return input;
    }
}
