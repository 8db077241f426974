using System.Numerics;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Input;

namespace Velmarch.Platform.Ui;

/// <summary>
/// The screen-control system: a tree laid out in a 1920x1080 reference resolution, scaled uniformly
/// to the window (scale = min(width / 1920, height / 1080)); on a window of another aspect the root
/// grows in the free direction, so anchored elements keep to their edges. Once a frame, before the
/// game's components update, <see cref="Update(InputState, float, float)"/> routes the pointer (mouse,
/// or the first touch) and the keyboard to the controls, tells the input model whether the pointer is
/// over the screen controls, shows tooltips and advances tweens. The pointer, the focused text field
/// and the tooltip each have a type of their own (<see cref="UiPointerRouter"/>, <see cref="UiTextEditing"/>,
/// <see cref="UiTooltipTracker"/>); this one holds the trees, the scale and open lists. Nothing here
/// draws; the desktop program walks <see cref="BuildDrawList"/>.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Window pixels the pointer must travel with the button down before a press becomes a drag.</summary>
    public const float DragThresholdPixels = 10f;

    private readonly UiTooltip tooltip;
    private readonly UiPointerRouter pointer;
    private readonly UiTextEditing editing;
    private readonly UiTooltipTracker tooltips;
    private ITextMeasurer textMeasurer;
    private Vector2 screenSize = new(ReferenceWidth, ReferenceHeight);
    private UiDropdown? openDropdown;

    private float userScale = 1f;

    public UiSystem(ITextMeasurer? measurer = null)
    {
        textMeasurer = measurer ?? ApproximateTextMeasurer.Instance;
        Root = new UiElement("Root") { ownerSystem = this };
        Overlay = new UiElement("Overlay") { ownerSystem = this };
        tooltip = Overlay.AddChild(new UiTooltip());
        pointer = new UiPointerRouter(this);
        editing = new UiTextEditing(this);
        tooltips = new UiTooltipTracker(this, tooltip);
        ApplyScreenSize();
    }

    /// <summary>The tree the game builds its screens in.</summary>
    public UiElement Root { get; }

    /// <summary>Layer above <see cref="Root"/> for transient things: open dropdown lists, tooltips, dragged icons.</summary>
    public UiElement Overlay { get; }

    public TweenRunner Tweens { get; } = new();

    /// <summary>How texts are measured; the desktop program sets the real font's measurer.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set => textMeasurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>Seconds the pointer rests on an element before its tooltip shows.</summary>
    public float TooltipDelay { get; set; } = 0.5f;

    /// <summary>Listener failures are logged instead of thrown (the game sets this; tests leave it off to see faults).</summary>
    public bool CatchListenerExceptions { get; set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The smallest layout area, in reference units, that a larger interface keeps.</summary>
    public const float MinimumLayoutWidth = 1600f;

    public const float MinimumLayoutHeight = 900f;

    /// <summary>
    /// The player's interface size on top of fitting the reference resolution to the window: above 1
    /// controls grow (down to a layout area of 1600x900), below 1 they shrink.
    /// </summary>
    public float UserScale
    {
        get => userScale;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
            if (v == userScale)
            {
                return;
            }
            userScale = v;
            ApplyScreenSize();
        }
    }

    public Vector2 ScreenSize => screenSize;

    /// <summary>The root's rect in reference units: at least 1920x1080 in one direction, the window's aspect in the other.</summary>
    public UiRect RootRect { get; private set; }

    /// <summary>Real time summed over updates, for caret blinking and similar.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Whether the pointer was over a control that blocks it (or a press that began on one is still held) at the last update.</summary>
    public bool IsPointerOverUi { get; private set; }

    public UiElement? HoveredElement => pointer.Hovered;

    public UiElement? PressedElement => pointer.Pressed;

    public UiTextInput? FocusedInput => editing.Focused;

    public UiDropdown? OpenDropdownControl => openDropdown;

    public UiTooltip Tooltip => tooltip;

    /// <summary>Raised when the pointer clicks any button, before its listeners run (the click sound listens).</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void RaiseButtonClicked(UiButton button) => ButtonClicked?.Invoke(button);

    public void SetScreenSize(float width, float height)
    {
        // A minimised window reports zero; keep the last layout rather than collapsing it.
        if (!(width >= 1f) || !(height >= 1f) || !float.IsFinite(width) || !float.IsFinite(height))
        {
            return;
        }
        var size = new Vector2(width, height);
        if (size == screenSize)
        {
            return;
        }
        screenSize = size;
        ApplyScreenSize();
    }

    public Vector2 ScreenToUi(Vector2 windowPosition) => windowPosition / Scale;

    public Vector2 UiToScreen(Vector2 uiPosition) => uiPosition * Scale;

    /// <summary>One frame with unscaled time for everything, tweens included.</summary>
    public void Update(InputState input, float unscaledDeltaTime) => Update(input, unscaledDeltaTime, unscaledDeltaTime);

    /// <summary>
    /// One frame: pointer and keyboard routing, tooltips, then tweens (each on the clock it asked for:
    /// <paramref name="scaledDeltaTime"/> stops while the game is paused, the unscaled one does not).
    /// </summary>
    public void Update(InputState input, float unscaledDeltaTime, float scaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        var dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        UnscaledTime += dt;
        SetScreenSize(input.ScreenSize.X, input.ScreenSize.Y);
        DropStaleReferences();
        var overUi = pointer.Route(input);
        tooltips.Update(pointer.TooltipTarget, pointer.Position, dt, pointer.Pressing);
        IsPointerOverUi = overUi;
        input.IsPointerOverUi = overUi;
        if (openDropdown is not null && input.GetKeyDown(Key.Escape))
        {
            // Escape closes an open list first, and only the list: a field being edited keeps its text
            // this frame and the panel under the list stays open.
            input.ConsumeKeyDown(Key.Escape);
            CloseDropdown(openDropdown);
        }
        else
        {
            editing.Update(input, dt);
        }
        input.IsTextInputActive = editing.Focused is not null;
        Guarded(
            (Tweens, scaledDeltaTime, dt),
            static s => s.Tweens.Advance(s.scaledDeltaTime, s.dt),
            static (_, ex) => $"A tween failed: {ex}");
    }

    /// <summary>
    /// Runs a call into listener code: with <see cref="CatchListenerExceptions"/> a failure is logged
    /// as <paramref name="describe"/> says and the frame goes on, else it is thrown. The state keeps
    /// the calls free of closures, as they run every frame.
    /// </summary>
    internal void Guarded<TState>(TState state, Action<TState> call, Func<TState, Exception, string> describe)
    {
        if (!CatchListenerExceptions)
        {
            call(state);
            return;
        }
        try
        {
            call(state);
        }
        catch (Exception ex)
        {
            Log.Error(describe(state, ex));
        }
    }

    /// <summary>The topmost element that catches the pointer at a window position, or null.</summary>
    public UiElement? HitTest(Vector2 windowPosition) => HitTestReference(ScreenToUi(windowPosition));

    /// <summary>Gives keyboard focus to a text field (ending the edit of the previous one), or takes it away with null.</summary>
    public void Focus(UiTextInput? input) => editing.Focus(input);

    /// <summary>
    /// Removes the root's children except those marked <see cref="UiElement.KeepOnSceneChange"/>, closes
    /// transient overlay content and cancels tweens that animate removed elements.
    /// </summary>
    public void ClearForSceneChange() => ClearForSceneChange(null);

    /// <summary>As <see cref="ClearForSceneChange()"/>, but root children outside <paramref name="before"/> stay: the incoming scene built them.</summary>
    public void ClearForSceneChange(IReadOnlySet<UiElement>? before)
    {
        for (var i = Root.ChildCount - 1; i >= 0; i--)
        {
            var c = Root.GetChild(i);
            if (!c.KeepOnSceneChange && (before is null || before.Contains(c)))
            {
                Root.RemoveChild(c);
            }
        }
        for (var i = Overlay.ChildCount - 1; i >= 0; i--)
        {
            var c = Overlay.GetChild(i);
            if (!ReferenceEquals(c, tooltip) && !c.KeepOnSceneChange)
            {
                Overlay.RemoveChild(c);
            }
        }
        tooltips.Forget();
        DropStaleReferences();
        Tweens.CancelOwnedOutside(this);
    }

    /// <summary>
    /// Fills <paramref name="output"/> with everything to draw, back to front: the root's tree, then the
    /// overlay. Inactive elements, fully transparent groups and elements outside their clip are left out.
    /// </summary>
    public void BuildDrawList(List<UiDrawCommand> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        Visit(Root, 1f, default, false, output);
        Visit(Overlay, 1f, default, false, output);
    }

    internal void OpenDropdown(UiDropdown dropdown)
    {
        if (openDropdown is not null)
        {
            CloseDropdown(openDropdown);
        }
        var popup = new UiDropdownPopup(dropdown);
        Overlay.InsertChild(Overlay.ChildCount - 1, popup);
        popup.PlaceBelow(dropdown.Rect, RootRect);
        dropdown.Popup = popup;
        openDropdown = dropdown;
        var column = popup.List.ContentColumn;
        if (column is not null && dropdown.Value < column.ChildCount)
        {
            popup.List.ScrollIntoView(column.GetChild(dropdown.Value));
        }
    }

    internal void CloseDropdown(UiDropdown dropdown)
    {
        if (dropdown.Popup is { } popup)
        {
            popup.RemoveFromParent();
            dropdown.Popup = null;
        }
        if (ReferenceEquals(openDropdown, dropdown))
        {
            openDropdown = null;
        }
    }

    internal UiElement? HitTestReference(Vector2 position) => HitTestNode(Overlay, position) ?? HitTestNode(Root, position);

    private static UiElement? HitTestNode(UiElement e, Vector2 p)
    {
        if (!e.ActiveSelf || e is UiGroup { BlocksPointer: false })
        {
            return null;
        }
        var r = e.Rect;
        var inside = r.Contains(p);
        if (inside || !e.ClipChildren)
        {
            for (var i = e.ChildCount - 1; i >= 0; i--)
            {
                var hit = HitTestNode(e.GetChild(i), p);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        return inside && e.CatchesPointer ? e : null;
    }

    private void ApplyScreenSize()
    {
        var fit = MathF.Min(screenSize.X / ReferenceWidth, screenSize.Y / ReferenceHeight);
        // A larger interface may not shrink the layout area below what the panels are built for.
        var largest = MathF.Min(screenSize.X / MinimumLayoutWidth, screenSize.Y / MinimumLayoutHeight);
        Scale = MathF.Max(MathF.Min(fit * userScale, largest), fit * 0.5f);
        RootRect = new UiRect(0f, 0f, screenSize.X / Scale, screenSize.Y / Scale);
        Root.SetLayerRect(RootRect);
        Overlay.SetLayerRect(RootRect);
    }

    /// <summary>An element of this system that is active and interactable, so it may keep the pointer or focus.</summary>
    internal bool IsLive(UiElement e) => ReferenceEquals(e.OwnerSystem, this) && e.ActiveInHierarchy && e.IsInteractableInHierarchy;

    private void DropStaleReferences()
    {
        pointer.DropStale();
        editing.DropStale();
        if (openDropdown is not null && (!IsLive(openDropdown) || openDropdown.Popup?.OwnerSystem != this))
        {
            CloseDropdown(openDropdown);
        }
        tooltips.DropStale();
    }

    /// <summary>Hides the tooltip of the element under the pointer until the pointer moves to another one.</summary>
    public void SuppressTooltip() => tooltips.Suppress();

    private static void Visit(UiElement e, float alpha, UiRect clip, bool clipped, List<UiDrawCommand> output)
    {
        if (!e.ActiveSelf)
        {
            return;
        }
        if (e is UiGroup g)
        {
            alpha *= g.Alpha;
        }
        if (alpha <= 0.002f)
        {
            return;
        }
        var r = e.Rect;
        if (clipped && !r.Overlaps(clip))
        {
            // Children of a clipped list sit inside their row; skipping the row skips them too.
            return;
        }
        output.Add(new UiDrawCommand(e, r, alpha, clip, clipped, UiDrawPhase.Element));
        var childClip = clip;
        var childClipped = clipped;
        if (e.ClipChildren)
        {
            childClip = clipped ? clip.Intersect(r) : r;
            childClipped = true;
        }
        for (var i = 0; i < e.ChildCount; i++)
        {
            Visit(e.GetChild(i), alpha, childClip, childClipped, output);
        }
        if (e.DrawsAfterChildren)
        {
            output.Add(new UiDrawCommand(e, r, alpha, clip, clipped, UiDrawPhase.AfterChildren));
        }
    }
}
