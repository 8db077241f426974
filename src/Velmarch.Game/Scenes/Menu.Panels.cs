using System.Numerics;
using Velmarch.Game.Content;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Menu;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Links;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Scenes;

/// <summary>The menu's change log, credits and community link, in the row along its bottom.</summary>
public sealed partial class Menu
{
    public UIChangeLog changelogPanel = null!;
    public UICredits creditsPanel = null!;
    public UiButton changeLogButton = null!;
    public UiButton creditsButton = null!;

    /// <summary>Opens the community invitation; hidden while the content names none.</summary>
    public UiButton communityButton = null!;

    /// <summary>Hides every panel, then opens the change log on its newest release.</summary>
    public void ChangeLogBtn()
    {
        DisableAllPanels();
        changelogPanel.OpenChangeLog();
    }

    /// <summary>Hides every panel, then shows or hides the credits.</summary>
    public void OpenCloseCredits(bool state)
    {
        DisableAllPanels();
        if (state)
        {
            creditsPanel.Open();
        }
    }

    /// <summary>
    /// Opens the community link of the content in the system browser. Only a plain http or https
    /// address is handed on, and a failure is said, not swallowed.
    /// </summary>
    public void OpenDiscord()
    {
        var address = ShellContent.SafeLink(ShellContent.Of(Runtime).credits.communityUrl);
        if (address is null)
        {
            return;
        }
        if (!ExternalLinks.Of(Runtime).Open(address))
        {
            Log.Warning($"The community link {address} could not be opened.");
            UIMessageBox.Instance()?.PopUpText(Database.Instance().GetLocaleText(TextIds.LinkOpenFailed), Color.Yellow);
        }
    }

    /// <summary>True while the change log or the credits are shown.</summary>
    public bool IsShellPanelOpen => changelogPanel.panel.ActiveSelf || creditsPanel.panel.ActiveSelf;

    private void DisableShellPanels()
    {
        changelogPanel.Close();
        Utilities.DisablePanel(creditsPanel.panel);
    }

    private void BuildShellPanels(UiElement root)
    {
        var db = Database.Instance();
        var content = ShellContent.Of(Runtime);
        // In the bottom row, after the cloud and problem-report buttons.
        const float rowStart = 704f;
        var size = new Vector2(260f, 72f);
        changeLogButton = PanelStyle.Button(root, "ChangeLog", db.GetLocaleText(TextIds.MenuChangeLog), UiAnchor.BottomLeft, new Vector2(rowStart, -24f), size);
        changeLogButton.Tooltip = db.GetLocaleText(TextIds.MenuChangeLogTip);
        changeLogButton.OnClick.Add(ChangeLogBtn);
        creditsButton = PanelStyle.Button(root, "Credits", db.GetLocaleText(TextIds.MenuCredits), UiAnchor.BottomLeft, new Vector2(rowStart + 276f, -24f), size);
        creditsButton.Tooltip = db.GetLocaleText(TextIds.MenuCreditsTip);
        creditsButton.OnClick.Add(() => OpenCloseCredits(true));
        communityButton = PanelStyle.Button(root, "Community", db.GetLocaleText(TextIds.MenuCommunity), UiAnchor.BottomLeft, new Vector2(rowStart + 552f, -24f), size);
        communityButton.Tooltip = db.GetLocaleText(TextIds.MenuCommunityTip);
        communityButton.OnClick.Add(OpenDiscord);
        communityButton.SetActive(ShellContent.SafeLink(content.credits.communityUrl) is not null);

        changelogPanel = new UIChangeLog(root, content.ChangeLogFor(Runtime.Settings.GetInt(Database.LocalizationSettingKey, 0)), db);
        changelogPanel.closeButton.OnClick.Add(DisableAllPanels);
        creditsPanel = new UICredits(root, content.credits, db);
        creditsPanel.closeButton.OnClick.Add(() => OpenCloseCredits(false));
        SceneObject.AddComponent<ShellPanelKeys>();
    }
}
