using System.Numerics;
using System.Runtime.CompilerServices;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Widgets;

/// <summary>
/// The details card that a long press or a right click on a build-menu entry or a research opens: a
/// title and the text the entry's tooltip would show, beside the entry. It is what a touch player
/// has instead of hovering. Any click or Esc closes it. This component also turns a right click on
/// such a button into its long press.
/// </summary>
public sealed class LongPressDetails : Component
{
    public const float CardWidth = 560f;

    public UiImage card = null!;
    public UiText titleText = null!;
    public UiText bodyText = null!;
    private UiElement? shownFor;
    private int shownFrame = -1;
    private int frame;

    public static LongPressDetails? Instance() => GameRuntime.Current.Instances.Get<LongPressDetails>();

    /// <summary>Whether the card is up, and for which element.</summary>
    public bool IsShown => card.ActiveSelf;

    public UiElement? ShownFor => IsShown ? shownFor : null;

    /// <summary>Remembers which buttons have a long press, so a right click on them can find it.</summary>
    public static void Register(UiButton button, UIButtonClicks clicks)
    {
        ArgumentNullException.ThrowIfNull(button);
        GameRuntime.Current.Service<Registry>().Buttons.AddOrUpdate(button, clicks);
    }

    /// <summary>Shows the card beside <paramref name="anchor"/>; nothing outside the game scene.</summary>
    public static void Show(UiElement anchor, string title, string body)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        Instance()?.ShowCard(anchor, title, body);
    }

    public override void Awake()
    {
        // In the root, not the overlay: the overlay is emptied when the scene swaps in.
        card = Runtime.Ui.Root.AddChild(new UiImage(UiTheme.Panel.WithAlpha(0.98f), "DetailsCard")
        {
            CornerRadius = 14f,
            DropShadow = true,
            BlocksPointer = true,
            OutlineColor = UiTheme.Accent.WithAlpha(0.6f),
            OutlineThickness = 1.5f,
        });
        titleText = card.AddChild(new UiText("", "Title") { FontSize = 28f, Style = UiFontStyle.Bold, Color = UiTheme.Accent, BestFit = true, MinFontSize = 16f, MaxFontSize = 28f });
        titleText.Place(UiAnchor.TopLeft, new Vector2(20f, 14f), new Vector2(CardWidth - 40f, 40f));
        bodyText = card.AddChild(new UiText("", "Body") { FontSize = 22f, Color = UiTheme.Text, Wrap = true });
        bodyText.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Top);
        card.SetActive(false);
    }

    public override void OnDestroy() => card.RemoveFromParent();

    public void ShowCard(UiElement anchor, string title, string body)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        shownFor = anchor;
        shownFrame = frame;
        titleText.Text = title ?? "";
        body ??= "";
        // Tooltips open with the name; the card has it as its title already.
        if (titleText.Text.Length > 0 && body.StartsWith(titleText.Text + "\n", StringComparison.Ordinal))
        {
            body = body[(titleText.Text.Length + 1)..];
        }
        bodyText.Text = body;
        bodyText.Place(UiAnchor.TopLeft, new Vector2(20f, 60f), new Vector2(CardWidth - 40f, 20f));
        var layout = bodyText.Layout;
        var bodyHeight = MathF.Max(layout.LineHeight, layout.Lines.Count * layout.LineHeight);
        bodyText.Size = new Vector2(CardWidth - 40f, bodyHeight);
        var height = 60f + bodyHeight + 20f;
        // Above the entry when there is room (the build menu sits at the bottom), else below it.
        var rect = anchor.Rect;
        var root = Runtime.Ui.RootRect;
        var x = Math.Clamp(rect.X, 10f, MathF.Max(10f, root.Width - CardWidth - 10f));
        var y = rect.Y - height - 10f;
        if (y < 10f)
        {
            y = MathF.Min(rect.Y + rect.Height + 10f, MathF.Max(10f, root.Height - height - 10f));
        }
        card.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(CardWidth, height));
        // Last child of the root, so it lies over the panel it describes.
        if (card.Parent is { } parent && !ReferenceEquals(parent.GetChild(parent.ChildCount - 1), card))
        {
            card.RemoveFromParent();
            parent.AddChild(card);
        }
        card.SetActive(true);
        // The card says what the tooltip would; one of them is enough.
        Runtime.Ui.SuppressTooltip();
    }

    public void Hide() => card.SetActive(false);

    public override void Update()
    {
        frame++;
        var input = Runtime.Input;
        if (IsShown && frame != shownFrame
            && (input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right) || input.GetKeyDown(Key.Escape)))
        {
            Hide();
            // The right click that closes one card may open the next below.
        }
        if (input.GetMouseButtonDown(MouseButton.Right) && FindClicks(Runtime.Ui.HoveredElement) is { } clicks)
        {
            clicks.RightClick();
        }
    }

    private UIButtonClicks? FindClicks(UiElement? element)
    {
        var buttons = Runtime.Service<Registry>().Buttons;
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e is UiButton button && buttons.TryGetValue(button, out var clicks))
            {
                return clicks;
            }
        }
        return null;
    }

    private sealed class Registry
    {
        public ConditionalWeakTable<UiButton, UIButtonClicks> Buttons { get; } = new();
    }
}
