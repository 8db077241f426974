/*
 * Puts dialog widgets in one layer under the UI root and reuses the same two boxes and loading
 * overlay, while each pop-up gets an element of its own and a coroutine that removes it. Awake
 * fills the widget fields, so it has to run before the other instance methods are used. The Create
 * methods rewire the shared buttons, set their captions and show a panel. Update then turns Enter
 * and Esc into clicks on those buttons. Both boxes share one destructive flag, which opening a box
 * clears, so MarkDestructive must come after the Create call.
 */
using System.Collections;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// The one dialog service: a titled box with OK or yes/no, a small yes/no box, coloured pop-up texts that
/// go away after 3 seconds of game time, and a loading overlay. A button first closes the boxes, then
/// runs the caller's action, which may open the next box.
/// </summary>
public sealed class UIMessageBox : Component, IPlayerMessages
{
    public const int MaxPopUps = 10;
    public const float PopUpSeconds = 3f;

    /// <summary>
    /// This and the other widget fields set to null! are filled by Build, called from Awake; until
    /// then they are null despite their types.
    /// </summary>
    public UiElement layer = null!;
    public UiGroup messageBoxPanel = null!;
    public UiText titleText = null!;
    public UiText messageText = null!;
    public UiButton yesButton = null!;
    public UiButton noButton = null!;
    public UiButton okButton = null!;
    public UiGroup messageBoxWithOutTextPanel = null!;
    public UiButton yesWTPButton = null!;
    public UiButton noWTPButton = null!;
    public PopUp popUp = new();
    public UiGroup loadingPanel = null!;
    public UiText loadingText = null!;
    public ButtonInfoMB buttonInfo = new();
    /// <summary>
    /// While true, CreateYesNoMessageBoxWithOutText leaves the handlers already on the small Yes
    /// button in place.
    /// </summary>
    public bool isTutorial;

    /// <summary>The area that stacks pop-up texts.</summary>
    public sealed class PopUp
    {
        public UiColumn popUpWindow = null!;
    }

    /// <summary>A window with a title for button explanations; this game shows tooltips instead.</summary>
    public sealed class ButtonInfoMB
    {
        public UiGroup? window;
        public UiText? title;
    }

    /// <summary>
    /// The result is null when the current runtime holds no such instance, so callers must check
    /// it.
    /// </summary>
    public static UIMessageBox? Instance() => GameRuntime.Current.Instances.Get<UIMessageBox>();

    /// <summary>Creates the service with its screens for the current scene.</summary>
    public static UIMessageBox Create() => new SceneObject(nameof(UIMessageBox)).AddComponent<UIMessageBox>();

    /// <summary>
    /// Shared by both boxes: PaintDefaults picks colours from it and Update picks the Enter button.
    /// Closing a box leaves it set; opening the next one clears it.
    /// </summary>
    private bool destructive;

    public override void Awake()
    {
        // Builds before registering, so whoever gets the service through IPlayerMessages finds the
        // widgets ready.
        Build(Runtime.Ui.Root);
        Provided<IPlayerMessages>.Of(Runtime).Provide(this);
    }

    /// <summary>
    /// Makes the open yes/no box one that destroys something: No becomes the highlighted default,
    /// the one Enter presses, and Yes is shown plain.
    /// </summary>
    public void MarkDestructive()
    {
        destructive = true;
        PaintDefaults();
    }

    // Enter presses the default button of the open box (Yes, or No in a destructive box, or OK); Esc
    // presses No or OK.
    public override void Update()
    {
        var input = Runtime.Input;
        // While a text field takes input, Enter and Esc belong to that field and must not answer
        // the box.
        if (input.IsTextInputActive || !IsMessageBoxOpen)
        {
            return;
        }
        var enter = input.GetKeyDown(Velmarch.Platform.Input.Key.Enter);
        var escape = input.GetKeyDown(Velmarch.Platform.Input.Key.Escape);
        if (!enter && !escape)
        {
            return;
        }
        // The small box wins if both panels are shown, because opening one does not hide the
        // other.
        var small = messageBoxWithOutTextPanel.IsShown;
        var yes = small ? yesWTPButton : yesButton;
        var no = small ? noWTPButton : noButton;
        UiButton? press;
        // Closing hides only the panels, so okButton stays active after an OK box is dismissed.
        // Without the test for the small box, Enter there would press that leftover OK.
        if (!small && okButton.ActiveSelf)
        {
            press = okButton;
        }
        else if (escape || destructive)
        {
            press = no.ActiveSelf ? no : null;
        }
        else
        {
            press = yes.ActiveSelf ? yes : null;
        }
        press?.Click();
    }

    /// <summary>Greys out Yes of the open box: the choice is shown but cannot be taken now (the message says why).</summary>
    public void DisableYes() => yesButton.Interactable = false;

    private void PaintDefaults()
    {
        // Paints the buttons of both boxes, whichever is open, so the colours always match the
        // flag. OK is left out and keeps the accent given in Build.
        yesButton.Color = destructive ? UiTheme.Button : UiTheme.Accent;
        yesWTPButton.Color = destructive ? UiTheme.Button : UiTheme.Accent;
        noButton.Color = destructive ? UiTheme.Accent : UiTheme.Button;
        noWTPButton.Color = destructive ? UiTheme.Accent : UiTheme.Button;
    }

    public override void OnDestroy()
    {
        Provided<IPlayerMessages>.Of(Runtime).Withdraw(this);
        // The layer hangs under the UI root and not under this component, so it has to be taken
        // out here.
        layer.RemoveFromParent();
    }

    // ---- titled box ------------------------------------------------------------------------------

    public void CreateOkMessageBox(string title, string message, string okButtonText, Action? okButtonFun)
    {
        // Must come first: it hides the three buttons and drops the previous box's handlers, so
        // only what is set below applies.
        ResetMessageBox();
        messageText.Text = message;
        titleText.Text = title;
        okButton.SetActive(true);
        if (okButtonFun is not null)
        {
            // Added after CloseMessageBox, which ResetMessageBox has just put on the button. With
            // a null action the button only closes the box.
            okButton.OnClick.Add(okButtonFun);
        }
        okButton.Text = Caption(okButtonText, TextIds.Ok);
        ShowPanel(messageBoxPanel);
    }

    public void CreateOkMessageBox(string title, string message, string okButtonText, Action? okButtonFun, bool bestFit)
    {
        // ResetMessageBox does not touch BestFit, so a value set before the call below still holds
        // when the box is shown.
        messageText.BestFit = bestFit;
        CreateOkMessageBox(title, message, okButtonText, okButtonFun);
    }

    public void CreateYesNoMessageBox(string title, string message, string yesButtonText, Action yesButtonFun, string noButtonText, Action? noButtonFun)
    {
        // Checked before anything is changed, so a null Yes action throws without disturbing the
        // texts and handlers of a box already open.
        ArgumentNullException.ThrowIfNull(yesButtonFun);
        ResetMessageBox();
        messageText.Text = message;
        titleText.Text = title;
        yesButton.SetActive(true);
        yesButton.OnClick.Add(yesButtonFun);
        noButton.SetActive(true);
        if (noButtonFun is not null)
        {
            noButton.OnClick.Add(noButtonFun);
        }
        yesButton.Text = Caption(yesButtonText, TextIds.DefaultYes);
        noButton.Text = Caption(noButtonText, TextIds.DefaultNo);
        ShowPanel(messageBoxPanel);
    }

    public void CreateYesNoMessageBox(string title, string message, string yesButtonText, Action yesButtonFun, string noButtonText, Action? noButtonFun, bool bestFit)
    {
        messageText.BestFit = bestFit;
        CreateYesNoMessageBox(title, message, yesButtonText, yesButtonFun, noButtonText, noButtonFun);
    }

    /// <summary>The small box with yes and no only. In the tutorial, an action the tutorial put on yes stays.</summary>
    public void CreateYesNoMessageBoxWithOutText(string yesButtonText, Action? yesButtonFun, string noButtonText, Action? noButtonFun)
    {
        // ResetMessageBox serves only the titled box, so the small one clears the flag and its
        // handlers itself.
        destructive = false;
        PaintDefaults();
        if (!isTutorial)
        {
            yesWTPButton.OnClick.RemoveAll();
        }
        noWTPButton.OnClick.RemoveAll();
        // The close handler goes on before the caller's action; the other way round, it would hide
        // a box that the action had just opened.
        yesWTPButton.OnClick.Add(CloseMessageBox);
        noWTPButton.OnClick.Add(CloseMessageBox);
        if (yesButtonFun is not null)
        {
            yesWTPButton.OnClick.Add(yesButtonFun);
        }
        if (noButtonFun is not null)
        {
            noWTPButton.OnClick.Add(noButtonFun);
        }
        yesWTPButton.Text = Caption(yesButtonText, TextIds.DefaultYes);
        noWTPButton.Text = Caption(noButtonText, TextIds.DefaultNo);
        ShowPanel(messageBoxWithOutTextPanel);
    }

    public void CloseMessageBox()
    {
        messageBoxPanel.Hide();
        messageBoxWithOutTextPanel.Hide();
    }

    public void YesNoMessageBoxWithOutTextTutorial(bool state) => isTutorial = state;

    public void ShowButtonInfo(int id)
    {
        _ = id;
    }

    /// <summary>
    /// Pop-ups and the loading overlay do not count as an open box.
    /// </summary>
    public bool IsMessageBoxOpen => messageBoxPanel.IsShown || messageBoxWithOutTextPanel.IsShown;

    // ---- pop-ups ---------------------------------------------------------------------------------

    public void PopUpText(string message, Color color)
    {
        // A red pop-up is a refusal; the error sound listens for those.
        if (color.R > 0.7f && color.G < 0.4f && color.B < 0.4f)
        {
            UiAlerts.Of(Runtime).Raise();
        }
        var window = popUp.popUpWindow;
        if (window.ChildCount > MaxPopUps)
        {
            // Chips are appended, so child 0 is the oldest. It goes before its time is up, and its
            // coroutine still runs later.
            window.GetChild(0).RemoveFromParent();
        }
        var chip = window.AddChild(new UiImage(new Color(0.06f, 0.07f, 0.09f, 0.85f), "PopUp") { CornerRadius = 12f });
        chip.Size = new Vector2(760f, 52f);
        var text = chip.AddChild(new UiText(message, "PopUpText") { FontSize = 28f, Color = color, BestFit = true, MinFontSize = 14f, MaxFontSize = 28f });
        text.Stretch(new UiPadding(16f, 4f));
        text.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        StartCoroutine(RemoveLater(chip));
    }

    public int PopUpCount => popUp.popUpWindow.ChildCount;

    private static IEnumerator RemoveLater(UiElement chip)
    {
        yield return new WaitForSeconds(PopUpSeconds);
        chip.RemoveFromParent();
    }

    // ---- loading overlay -------------------------------------------------------------------------

    public void StartLoading(string text)
    {
        loadingText.Text = text;
        loadingPanel.Show();
        layer.SetAsLastSibling();
    }

    /// <summary>
    /// Changes only the text; it does not show the overlay, which is up to StartLoading.
    /// </summary>
    public void RefreshLoading(string text) => loadingText.Text = text;

    public void CloseLoading() => loadingPanel.Hide();

    public bool IsLoading => loadingPanel.IsShown;

    // ---- building the screens --------------------------------------------------------------------

    private void ResetMessageBox()
    {
        // Cleared before painting, since PaintDefaults reads the flag.
        destructive = false;
        PaintDefaults();
        foreach (var button in new[] { yesButton, noButton, okButton })
        {
            button.SetActive(false);
            // Undoes DisableYes from an earlier box, so DisableYes has to be called after the box
            // is created.
            button.Interactable = true;
            // A greyed-out button's reason belongs to the box that showed it.
            button.Tooltip = null;
            button.OnClick.RemoveAll();
            button.OnClick.Add(CloseMessageBox);
        }
    }

    /// <summary>
    /// An empty caption means the localised default: "" with TextIds.Ok gives that text, while
    /// "Retry" is used as it is. A null caption throws here, before the panel is shown.
    /// </summary>
    private static string Caption(string given, int defaultTextId) =>
        given.Length == 0 ? Database.Instance().GetLocaleText(defaultTextId) : given;

    private void ShowPanel(UiGroup panel)
    {
        panel.Show();
        // Moves the whole layer to the end of its siblings, so the box is drawn over screens added
        // to the root later.
        layer.SetAsLastSibling();
    }

    private void Build(UiElement root)
    {
        // The order of children sets what covers what: titled box, small box, pop-ups, then the
        // loading overlay on top.
        layer = root.AddChild(new UiElement("MessageBoxLayer"));
        layer.Stretch();

        messageBoxPanel = layer.AddChild(new UiGroup("MessageBox"));
        PanelStyle.Veil(messageBoxPanel, "Veil");
        var card = PanelStyle.Card(messageBoxPanel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(960f, 520f));
        titleText = PanelStyle.Label(card, "Title", "", 44f, UiFontStyle.Bold);
        titleText.Place(UiAnchor.Top, new Vector2(0f, 34f), new Vector2(880f, 60f));
        titleText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        titleText.Color = UiTheme.Accent;
        messageText = PanelStyle.Label(card, "Message", "", 32f);
        messageText.Place(UiAnchor.Top, new Vector2(0f, 112f), new Vector2(860f, 250f));
        messageText.Wrap = true;
        // These bounds matter when BestFit is on: text may shrink from 32 down to 16 to fit the
        // 860 by 250 area.
        messageText.MinFontSize = 16f;
        messageText.MaxFontSize = 32f;
        messageText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        // Yes and No sit 170 either side of the middle and are 300 wide, which leaves a gap of 40.
        // OK takes the middle of the same row, as it is never shown together with them.
        yesButton = PanelStyle.Button(card, "Yes", "", UiAnchor.Bottom, new Vector2(-170f, -40f), new Vector2(300f, 84f), accent: true);
        noButton = PanelStyle.Button(card, "No", "", UiAnchor.Bottom, new Vector2(170f, -40f), new Vector2(300f, 84f));
        okButton = PanelStyle.Button(card, "Ok", "", UiAnchor.Bottom, new Vector2(0f, -40f), new Vector2(340f, 84f), accent: true);
        messageBoxPanel.Hide();

        messageBoxWithOutTextPanel = layer.AddChild(new UiGroup("SmallBox"));
        // Unlike the titled box and the loading overlay, this one has no veil behind its card.
        var small = PanelStyle.Card(messageBoxWithOutTextPanel, "Card", UiAnchor.Center, new Vector2(0f, 300f), new Vector2(640f, 140f));
        yesWTPButton = PanelStyle.Button(small, "Yes", "", UiAnchor.Center, new Vector2(-150f, 0f), new Vector2(260f, 84f), accent: true);
        noWTPButton = PanelStyle.Button(small, "No", "", UiAnchor.Center, new Vector2(150f, 0f), new Vector2(260f, 84f));
        messageBoxWithOutTextPanel.Hide();

        var window = layer.AddChild(new UiColumn("PopUpWindow") { Spacing = 8f, CrossAlignment = UiChildAlignment.Center });
        window.Place(UiAnchor.Top, new Vector2(0f, 150f), new Vector2(800f, 700f));
        popUp.popUpWindow = window;

        loadingPanel = layer.AddChild(new UiGroup("Loading"));
        PanelStyle.Veil(loadingPanel, "Veil", 0.9f);
        loadingText = PanelStyle.Label(loadingPanel, "LoadingText", "", 48f, UiFontStyle.Bold);
        loadingText.Place(UiAnchor.Center, Vector2.Zero, new Vector2(1400f, 120f));
        loadingText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        loadingPanel.Hide();
    }
}
