using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Tutorial;

/// <summary>
/// The tutorial's explanation window (a page of text, with a picture beside it when the page has one,
/// and the Previous, Next and OK buttons) and the pointer arrows that show, once the window closes,
/// which control to use next. Arrows follow their control's place on screen, so they fit any window size.
/// </summary>
public sealed class UITutorialPanel : Component
{
    public const float WindowWidth = 960f;
    public const float WindowHeight = 330f;
    private const float ArrowSize = 96f;
    private const float ArrowBounce = 14f;

    public UiElement layer = null!;
    public UiGroup tutorialMessageWindow = null!;
    public UiImage windowCard = null!;
    public UiText stepText = null!;
    public UiText textWithImage = null!;
    public UiText textWithoutImage = null!;
    public UiImage image = null!;
    public UiButton okButton = null!;
    public UiButton nextButton = null!;
    public UiButton previousButton = null!;

    /// <summary>One arrow per <see cref="TutorialArrow"/> value; each finds its control when shown.</summary>
    public readonly List<UiText> arrows = new();
    public TutorialArrow arrowId = TutorialArrow.None;

    /// <summary>Where each arrow points: the control's rect in reference units, or null while it is not on screen.</summary>
    public Func<TutorialArrow, UiElement?>? arrowTarget;

    private float bounceTime;

    public static UITutorialPanel? Instance() => GameRuntime.Current.Instances.Get<UITutorialPanel>();

    public bool IsWindowOpen => tutorialMessageWindow.IsShown;

    /// <summary>The arrow on screen now, or <see cref="TutorialArrow.None"/>.</summary>
    public TutorialArrow ShownArrow
    {
        get
        {
            foreach (var arrow in arrows)
            {
                if (arrow.ActiveSelf)
                {
                    return (TutorialArrow)arrow.UserData!;
                }
            }
            return TutorialArrow.None;
        }
    }

    public override void Awake() => Build(Runtime.Ui.Root);

    public override void OnDestroy() => layer.RemoveFromParent();

    /// <summary>Shows a page: the text, the picture if any, and only the buttons that are given an action.</summary>
    public void CreatePage(string text, string? picture, TutorialArrow arrow, Action? next, Action? previous, Action? ok, string step)
    {
        tutorialMessageWindow.Show();
        layer.SetAsLastSibling();
        textWithImage.Text = text;
        textWithoutImage.Text = text;
        stepText.Text = step;
        var hasImage = !string.IsNullOrEmpty(picture);
        image.IconKey = picture;
        image.SetActive(hasImage);
        textWithImage.SetActive(hasImage);
        textWithoutImage.SetActive(!hasImage);
        foreach (var a in arrows)
        {
            a.SetActive(false);
        }
        arrowId = arrow;
        SetButton(okButton, ok, true);
        SetButton(nextButton, next, false);
        SetButton(previousButton, previous, false);
        PlaceWindow();
    }

    /// <summary>Hides the window and its buttons, drops their actions and shows the page's arrow.</summary>
    public void CloseTutotrialWindow()
    {
        if (arrowId != TutorialArrow.None)
        {
            arrows[(int)arrowId].SetActive(true);
        }
        tutorialMessageWindow.Hide();
        foreach (var button in new[] { okButton, nextButton, previousButton })
        {
            button.OnClick.RemoveAll();
            button.SetActive(false);
        }
    }

    /// <summary>Hides every arrow (the step it belonged to is over).</summary>
    public void HideArrows()
    {
        arrowId = TutorialArrow.None;
        foreach (var a in arrows)
        {
            a.SetActive(false);
        }
    }

    /// <summary>The Next button, else OK, as Enter presses it; false when the window shows neither.</summary>
    public bool PressDefaultButton()
    {
        var button = nextButton.ActiveSelf ? nextButton : okButton.ActiveSelf ? okButton : null;
        if (button is null)
        {
            return false;
        }
        button.Click();
        return true;
    }

    public override void Update()
    {
        PlaceWindow();
        bounceTime += Runtime.Time.UnscaledDeltaTime;
        foreach (var arrow in arrows)
        {
            if (arrow.ActiveSelf)
            {
                PlaceArrow(arrow);
            }
        }
    }

    private void SetButton(UiButton button, Action? action, bool closes)
    {
        button.OnClick.RemoveAll();
        button.SetActive(action is not null);
        if (action is null)
        {
            return;
        }
        button.OnClick.Add(action);
        if (closes)
        {
            button.OnClick.Add(CloseTutotrialWindow);
        }
    }

    // Over a full-screen panel the window moves to the bottom so the panel's first row stays in sight.
    private void PlaceWindow()
    {
        var low = (Research.UIResearchPanel.Instance()?.IsOpen ?? false) || BuildingInfo.BuildingPanels.IsModalOpen();
        windowCard.Place(low ? UiAnchor.Bottom : UiAnchor.Top, new Vector2(0f, low ? -24f : 24f), new Vector2(WindowWidth, WindowHeight));
    }

    // The arrow sits beside its control on the side facing the middle of the screen and points at it.
    private void PlaceArrow(UiText arrow)
    {
        var target = arrowTarget?.Invoke((TutorialArrow)arrow.UserData!);
        if (target is null || !target.ActiveInHierarchy)
        {
            arrow.Color = arrow.Color.WithAlpha(0f);
            return;
        }
        arrow.Color = arrow.Color.WithAlpha(1f);
        var screen = Runtime.Ui.RootRect;
        var rect = target.Rect;
        var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        var bounce = ArrowBounce * (0.5f + (0.5f * MathF.Sin(bounceTime * 6f)));
        Vector2 at;
        string glyph;
        if (centre.Y > screen.Y + (screen.Height * 0.5f))
        {
            glyph = "↓";
            at = new Vector2(centre.X - (ArrowSize * 0.5f), rect.Y - ArrowSize - bounce);
        }
        else if (centre.X > screen.X + (screen.Width * 0.8f))
        {
            glyph = "→";
            at = new Vector2(rect.X - ArrowSize - bounce, centre.Y - (ArrowSize * 0.5f));
        }
        else if (centre.X < screen.X + (screen.Width * 0.2f))
        {
            glyph = "←";
            at = new Vector2(rect.X + rect.Width + bounce, centre.Y - (ArrowSize * 0.5f));
        }
        else
        {
            glyph = "↑";
            at = new Vector2(centre.X - (ArrowSize * 0.5f), rect.Y + rect.Height + bounce);
        }
        arrow.Text = glyph;
        arrow.Place(UiAnchor.TopLeft, new Vector2(at.X - screen.X, at.Y - screen.Y), new Vector2(ArrowSize, ArrowSize));
    }

    private void Build(UiElement root)
    {
        layer = root.AddChild(new UiElement("TutorialLayer"));
        layer.Stretch();
        foreach (TutorialArrow kind in Enum.GetValues<TutorialArrow>())
        {
            if (kind == TutorialArrow.None)
            {
                continue;
            }
            var arrow = layer.AddChild(new UiText("↓", "Arrow" + kind) { FontSize = 96f, Style = UiFontStyle.Bold, Color = UiTheme.Accent, UserData = kind });
            arrow.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
            arrow.SetActive(false);
            arrows.Add(arrow);
        }

        tutorialMessageWindow = layer.AddChild(new UiGroup("TutorialWindow"));
        windowCard = PanelStyle.Card(tutorialMessageWindow, "Card", UiAnchor.Top, new Vector2(0f, 24f), new Vector2(WindowWidth, WindowHeight));
        windowCard.OutlineColor = UiTheme.Accent.WithAlpha(0.7f);
        windowCard.OutlineThickness = 2f;
        stepText = PanelStyle.Label(windowCard, "Step", "", 22f, UiFontStyle.Bold);
        stepText.Place(UiAnchor.TopLeft, new Vector2(32f, 16f), new Vector2(500f, 30f));
        stepText.Color = UiTheme.Accent;
        image = windowCard.AddChild(new UiImage(Color.White, "Image") { CornerRadius = 12f });
        image.Place(UiAnchor.TopLeft, new Vector2(32f, 60f), new Vector2(160f, 160f));
        textWithImage = Text("TextWithImage", new Vector2(216f, 52f), new Vector2(WindowWidth - 216f - 32f, 190f));
        textWithoutImage = Text("TextWithoutImage", new Vector2(32f, 52f), new Vector2(WindowWidth - 64f, 190f));
        previousButton = PanelStyle.Button(windowCard, "Previous", Database.Instance().GetLocaleText(TextIds.TutorialPrevious), UiAnchor.BottomLeft, new Vector2(32f, -20f), new Vector2(220f, 64f));
        nextButton = PanelStyle.Button(windowCard, "Next", Database.Instance().GetLocaleText(TextIds.TutorialNext), UiAnchor.BottomRight, new Vector2(-32f, -20f), new Vector2(220f, 64f), accent: true);
        okButton = PanelStyle.Button(windowCard, "Ok", Database.Instance().GetLocaleText(TextIds.Ok), UiAnchor.BottomRight, new Vector2(-32f, -20f), new Vector2(220f, 64f), accent: true);
        previousButton.Tooltip = Database.Instance().GetLocaleText(TextIds.TutorialPreviousTip);
        nextButton.Tooltip = Database.Instance().GetLocaleText(TextIds.TutorialNextTip);
        okButton.Tooltip = Database.Instance().GetLocaleText(TextIds.TutorialOkTip);
        foreach (var button in new[] { okButton, nextButton, previousButton })
        {
            button.SetActive(false);
        }
        tutorialMessageWindow.Hide();
    }

    private UiText Text(string name, Vector2 position, Vector2 size)
    {
        var text = PanelStyle.Label(windowCard, name, "", 28f);
        text.Place(UiAnchor.TopLeft, position, size);
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 16f;
        text.MaxFontSize = 28f;
        text.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Top);
        return text;
    }
}
