using System.Numerics;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Ui.Menu;
using Velmarch.Game.Ui.Money;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Settings;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// The game's pause panel: the game stands still while it is open; Save writes the world, Home saves
/// and goes back to the menu. Esc opens it only when nothing else wants the key: no dialog or panel
/// open, and build mode idle.
/// </summary>
public sealed class UIPausePanel : Component
{
    public UiGroup panel = null!;
    public UiText titleText = null!;
    public UiText versionText = null!;
    public UiText noteText = null!;
    public UiButton continueButton = null!;
    public UiButton saveButton = null!;
    public UiButton homeButton = null!;
    public UiButton settingsButton = null!;

    /// <summary>The always-visible button that opens the panel.</summary>
    public UiButton pauseButton = null!;

    // Read before any component's update, so a panel that closes on this frame's Esc does not
    // hand the same key on to the pause panel.
    private bool escapeIsFree;

    public static UIPausePanel? Instance() => GameRuntime.Current.Instances.Get<UIPausePanel>();

    public static UIPausePanel Create() => new SceneObject(nameof(UIPausePanel)).AddComponent<UIPausePanel>();

    public bool IsOpen => panel.IsShown;

    private static bool IsTutorial => GameMapSettings.Instance()?.isTutorial ?? false;

    public override void Awake()
    {
        Build(Runtime.Ui.Root);
        Runtime.EarlyUpdate += NoteWhetherEscapeIsFree;
    }

    public override void OnDestroy()
    {
        Runtime.EarlyUpdate -= NoteWhetherEscapeIsFree;
        panel.RemoveFromParent();
        pauseButton.RemoveFromParent();
    }

    public override void Update()
    {
        var input = Runtime.Input;
        if (input.IsTextInputActive || !KeyBindings.Current.Pressed(input, KeyActions.Cancel))
        {
            return;
        }
        if (IsOpen)
        {
            if (!(UIMessageBox.Instance()?.IsMessageBoxOpen ?? false) && !(UIGameSettings.Instance()?.OwnsEscape ?? false))
            {
                ContinueBtn();
            }
        }
        else if (escapeIsFree)
        {
            OpenClosePausePanel(true);
        }
    }

    private void NoteWhetherEscapeIsFree()
    {
        var input = Runtime.Input;
        escapeIsFree = KeyBindings.Current.Pressed(input, KeyActions.Cancel) && !input.IsTextInputActive && !IsOpen && NothingElseWantsEscape();
    }

    /// <summary>No dialog, loading screen or panel is open and build mode has nothing picked.</summary>
    public static bool NothingElseWantsEscape()
    {
        var box = UIMessageBox.Instance();
        if (box is not null && (box.IsMessageBoxOpen || box.IsLoading))
        {
            return false;
        }
        if ((HelpOverlay.Instance()?.IsOpen ?? false)
            || (UIResearchPanel.Instance()?.IsOpen ?? false)
            || (UIMoneyOverview.Instance()?.IsOpen ?? false)
            || (UIGameSettings.Instance()?.IsOpen ?? false)
            || (UIGamePanel.Instance()?.isBuildingListOpened ?? false)
            || BuildingInfo.BuildingPanels.IsModalOpen())
        {
            return false;
        }
        return (GameGlobal.Instance()?.stage ?? Stage.None) == Stage.None;
    }

    /// <summary>Shows or hides the panel; the game stands still while it is shown.</summary>
    public void OpenClosePausePanel(bool state)
    {
        var db = Database.Instance();
        versionText.Text = "v" + ApplicationInfo.Version;
        homeButton.Text = db.GetLocaleText(IsTutorial ? TextIds.PauseHomeTutorial : TextIds.PauseHome);
        saveButton.SetActive(!IsTutorial);
        noteText.SetActive(IsTutorial);
        if (state)
        {
            panel.Show();
            panel.SetAsLastSibling();
        }
        else
        {
            panel.Hide();
        }
        var speed = GameSpeed.Instance();
        if (speed is not null)
        {
            speed.IsHeld = state;
        }
        Time.TimeScale = state ? 0f : GameSpeed.CurrentScale();
    }

    public void SaveBtn()
    {
        var db = Database.Instance();
        var saved = SaveLoadSystem.Instance()?.Save() ?? false;
        var box = UIMessageBox.Instance();
        if (saved)
        {
            box?.CreateOkMessageBox(db.GetLocaleText(TextIds.SaveTitle), db.GetLocaleText(TextIds.GameSaved), db.GetLocaleText(TextIds.Ok), null);
        }
        else
        {
            box?.CreateOkMessageBox(db.GetLocaleText(TextIds.SaveFailedTitle), db.GetLocaleText(TextIds.SaveFailedMessage), db.GetLocaleText(TextIds.Ok), null);
        }
    }

    /// <summary>
    /// Back to the menu: at once from the tutorial, otherwise only after a good save. A failed save
    /// keeps the player in the game and says so, since leaving would lose the progress.
    /// </summary>
    public void HomeBtn()
    {
        if (IsTutorial)
        {
            GoHome();
            return;
        }
        if (SaveLoadSystem.Instance()?.Save() ?? false)
        {
            GoHome();
            return;
        }
        var db = Database.Instance();
        UIMessageBox.Instance()?.CreateOkMessageBox(db.GetLocaleText(TextIds.SaveFailedTitle), db.GetLocaleText(TextIds.SaveFailedMessage), db.GetLocaleText(TextIds.Ok), null);
    }

    public void ContinueBtn() => OpenClosePausePanel(false);

    private void GoHome()
    {
        homeButton.Interactable = false;
        saveButton.Interactable = false;
        continueButton.Interactable = false;
        Utilities.LoadScene(this, SceneIds.Menu);
    }

    private void Build(UiElement root)
    {
        var db = Database.Instance();
        pauseButton = PanelStyle.Button(root, "PauseButton", db.GetLocaleText(TextIds.PauseButton), UiAnchor.BottomLeft, new Vector2(24f, -24f), new Vector2(160f, 64f));
        pauseButton.Tooltip = db.GetLocaleText(TextIds.PauseButtonTip);
        pauseButton.OnClick.Add(() => OpenClosePausePanel(true));

        panel = root.AddChild(new UiGroup("PausePanel"));
        PanelStyle.Veil(panel, "Veil", 0.6f);
        var card = PanelStyle.Card(panel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(720f, 700f));
        titleText = PanelStyle.Label(card, "Title", db.GetLocaleText(TextIds.PauseTitle), 56f, UiFontStyle.Bold);
        titleText.Place(UiAnchor.Top, new Vector2(0f, 36f), new Vector2(640f, 80f));
        titleText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        titleText.Color = UiTheme.Accent;
        continueButton = PanelStyle.Button(card, "Continue", db.GetLocaleText(TextIds.PauseContinue), UiAnchor.Top, new Vector2(0f, 150f), new Vector2(480f, 92f), accent: true);
        continueButton.OnClick.Add(ContinueBtn);
        // "Go to the menu" sits where the menu shows Play, never where it shows Quit, so a second click
        // after leaving cannot close the game.
        homeButton = PanelStyle.Button(card, "Home", db.GetLocaleText(TextIds.PauseHome), UiAnchor.Top, new Vector2(0f, 262f), new Vector2(480f, 92f));
        homeButton.OnClick.Add(HomeBtn);
        saveButton = PanelStyle.Button(card, "Save", db.GetLocaleText(TextIds.PauseSave), UiAnchor.Top, new Vector2(0f, 374f), new Vector2(480f, 92f));
        saveButton.OnClick.Add(SaveBtn);
        settingsButton = PanelStyle.Button(card, "Settings", db.GetLocaleText(TextIds.SettingsButton), UiAnchor.Top, new Vector2(0f, 486f), new Vector2(480f, 92f));
        settingsButton.Tooltip = db.GetLocaleText(TextIds.SettingsButtonTip);
        settingsButton.OnClick.Add(() => UIGameSettings.Instance()?.OpenCloseSettings(true));
        noteText = PanelStyle.Label(card, "Note", db.GetLocaleText(TextIds.PauseTutorialNote), 26f);
        noteText.Place(UiAnchor.Top, new Vector2(0f, 374f), new Vector2(640f, 92f));
        noteText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        noteText.Color = UiTheme.TextMuted;
        noteText.SetActive(false);
        versionText = PanelStyle.Label(card, "Version", "v" + ApplicationInfo.Version, 26f);
        versionText.Place(UiAnchor.Bottom, new Vector2(0f, -30f), new Vector2(640f, 40f));
        versionText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        versionText.Color = UiTheme.TextMuted;
        panel.Hide();
    }
}
