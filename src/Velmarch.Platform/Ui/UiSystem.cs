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
/// over the screen controls, shows tooltips and advances tweens. Nothing here draws; the desktop
/// program walks <see cref="BuildDrawList"/>.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Window pixels the pointer must travel with the button down before a press becomes a drag.</summary>
    public const float DragThresholdPixels = 10f;

    private const float KeyRepeatDelay = 0.45f;
    private const float KeyRepeatInterval = 0.035f;

    private static readonly Key[] RepeatingKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };
    private static readonly Func<UiElement, bool> AnswersPointer = static e => e.HandlesPointer;
    private static readonly Func<UiElement, bool> AnswersDrag = static e => e.HandlesDrag;
    private static readonly Func<UiElement, bool> AnswersScroll = static e => e.HandlesScroll;

    private readonly UiPointerEvent pointerEvent = new();
    private readonly UiTooltip tooltip;
    private ITextMeasurer textMeasurer;
    private Vector2 screenSize = new(ReferenceWidth, ReferenceHeight);

    private UiElement? hoverTarget;
    private UiElement? pressTarget;
    private UiElement? dragCandidate;
    private UiElement? dragTarget;
    private bool pressActive;
    private bool clickEligible;
    private Vector2 pressWindowPosition;
    private Vector2 lastPointer;
    private bool hasLastPointer;
    private bool lastFrameTouch;
    private int trackedFinger = -1;

    private UiElement? tooltipSource;
    private float hoverTime;
    private bool tooltipSuppressed;

    private UiTextInput? focused;
    private UiDropdown? openDropdown;
    private Key repeatKey;
    private float repeatTimer;

    public UiSystem(ITextMeasurer? measurer = null)
    {
        textMeasurer = measurer ?? ApproximateTextMeasurer.Instance;
        Root = new UiElement("Root") { ownerSystem = this };
        Overlay = new UiElement("Overlay") { ownerSystem = this };
        tooltip = Overlay.AddChild(new UiTooltip());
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

    public Vector2 ScreenSize => screenSize;

    /// <summary>The root's rect in reference units: at least 1920x1080 in one direction, the window's aspect in the other.</summary>
    public UiRect RootRect { get; private set; }

    /// <summary>Real time summed over updates, for caret blinking and similar.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Whether the pointer was over a control that blocks it (or a press that began on one is still held) at the last update.</summary>
    public bool IsPointerOverUi { get; private set; }

    public UiElement? HoveredElement => hoverTarget;

    public UiElement? PressedElement => pressTarget;

    public UiTextInput? FocusedInput => focused;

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
        HandlePointer(input, dt);
        HandleKeyboard(input, dt);
        input.IsTextInputActive = focused is not null;
        if (!CatchListenerExceptions)
        {
            Tweens.Advance(scaledDeltaTime, dt);
            return;
        }
        try
        {
            Tweens.Advance(scaledDeltaTime, dt);
        }
        catch (Exception ex)
        {
            Log.Error($"A tween failed: {ex}");
        }
    }

    /// <summary>The topmost element that catches the pointer at a window position, or null.</summary>
    public UiElement? HitTest(Vector2 windowPosition) => HitTestReference(ScreenToUi(windowPosition));

    /// <summary>Gives keyboard focus to a text field (ending the edit of the previous one), or takes it away with null.</summary>
    public void Focus(UiTextInput? input)
    {
        if (ReferenceEquals(input, focused))
        {
            return;
        }
        if (input is not null && (!ReferenceEquals(input.OwnerSystem, this) || !input.ActiveInHierarchy || !input.IsInteractableInHierarchy))
        {
            return;
        }
        var previous = focused;
        focused = null;
        if (previous is not null)
        {
            EndEdit(previous, false);
        }
        focused = input;
        input?.BeginEdit();
        repeatKey = Key.None;
    }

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
        HideTooltip();
        tooltipSource = null;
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

    // The nearest element from the hit upward that answers this kind of event; a control that answers
    // but is not interactable swallows the event rather than passing it further up.
    private static UiElement? FindHandler(UiElement? hit, Func<UiElement, bool> answers)
    {
        for (var e = hit; e is not null; e = e.Parent)
        {
            if (answers(e))
            {
                return e.IsInteractableInHierarchy ? e : null;
            }
        }
        return null;
    }

    private void ApplyScreenSize()
    {
        Scale = MathF.Min(screenSize.X / ReferenceWidth, screenSize.Y / ReferenceHeight);
        RootRect = new UiRect(0f, 0f, screenSize.X / Scale, screenSize.Y / Scale);
        Root.SetLayerRect(RootRect);
        Overlay.SetLayerRect(RootRect);
    }

    private bool IsLive(UiElement e) => ReferenceEquals(e.OwnerSystem, this) && e.ActiveInHierarchy && e.IsInteractableInHierarchy;

    private void DropStaleReferences()
    {
        if (hoverTarget is not null && !IsLive(hoverTarget))
        {
            (hoverTarget as UiSelectable)?.ResetPointerState();
            hoverTarget = null;
        }
        if (pressTarget is not null && !IsLive(pressTarget))
        {
            (pressTarget as UiSelectable)?.ResetPointerState();
            pressTarget = null;
            clickEligible = false;
        }
        if (dragTarget is not null && !IsLive(dragTarget))
        {
            dragTarget = null;
        }
        if (dragCandidate is not null && !IsLive(dragCandidate))
        {
            dragCandidate = null;
        }
        if (focused is not null && !IsLive(focused))
        {
            Focus(null);
        }
        if (openDropdown is not null && (!IsLive(openDropdown) || openDropdown.Popup?.OwnerSystem != this))
        {
            CloseDropdown(openDropdown);
        }
        if (tooltipSource is not null && (!ReferenceEquals(tooltipSource.OwnerSystem, this) || !tooltipSource.ActiveInHierarchy))
        {
            tooltipSource = null;
            HideTooltip();
        }
    }

    private void HandlePointer(InputState input, float dt)
    {
        var touch = input.TouchCount > 0;
        Vector2 windowPos;
        bool down, up, held;
        if (touch)
        {
            var t = PickTouch(input);
            windowPos = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
            if (down)
            {
                trackedFinger = t.FingerId;
            }
        }
        else
        {
            windowPos = input.MousePosition;
            down = input.GetMouseButtonDown(MouseButton.Left);
            up = input.GetMouseButtonUp(MouseButton.Left);
            held = input.GetMouseButton(MouseButton.Left);
            if (lastFrameTouch && pressActive && !held)
            {
                // The finger left without an end phase: treat it as lifted where it was last seen.
                up = true;
                windowPos = lastPointer * Scale;
            }
        }
        lastFrameTouch = touch;

        var pos = ScreenToUi(windowPos);
        var delta = hasLastPointer ? pos - lastPointer : Vector2.Zero;
        lastPointer = pos;
        hasLastPointer = true;

        var hit = HitTestReference(pos);
        var e = pointerEvent;
        e.Position = pos;
        e.Delta = delta;
        e.ScrollDelta = 0f;
        e.Target = hit;
        e.IsTouch = touch;

        // A finger hovers only while it touches.
        var hover = touch && !(held || up) ? null : FindHandler(hit, AnswersPointer);
        if (!ReferenceEquals(hover, hoverTarget))
        {
            var old = hoverTarget;
            hoverTarget = hover;
            if (old is not null)
            {
                Send(old, PointerCall.Exit);
            }
            if (hover is not null)
            {
                Send(hover, PointerCall.Enter);
            }
        }

        if (down)
        {
            BeginPress(hit, windowPos, pos);
        }
        else if (held && pressActive)
        {
            ContinuePress(windowPos);
        }

        var overUi = hit is not null || pressActive;

        if (up && pressActive)
        {
            EndPress(hit);
        }
        else if (up)
        {
            trackedFinger = -1;
        }

        if (!touch && input.MouseWheel != 0f)
        {
            var target = FindHandler(hit, AnswersScroll);
            if (target is not null)
            {
                e.ScrollDelta = input.MouseWheel;
                Send(target, PointerCall.Scroll);
                e.ScrollDelta = 0f;
            }
        }

        UpdateTooltip(touch ? null : hit, pos, dt, down);
        IsPointerOverUi = overUi;
        input.IsPointerOverUi = overUi;
    }

    private Touch PickTouch(InputState input)
    {
        if (trackedFinger >= 0)
        {
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.FingerId == trackedFinger)
                {
                    return t;
                }
            }
        }
        return input.GetTouch(0);
    }

    private void BeginPress(UiElement? hit, Vector2 windowPos, Vector2 pos)
    {
        pressActive = hit is not null;
        pressWindowPosition = windowPos;
        pointerEvent.PressPosition = pos;
        pressTarget = FindHandler(hit, AnswersPointer);
        dragCandidate = FindHandler(hit, AnswersDrag);
        dragTarget = null;
        clickEligible = pressTarget is not null;

        // A press anywhere but on the focused field ends its edit.
        if (focused is not null && !ReferenceEquals(pressTarget, focused))
        {
            Focus(null);
        }
        if (pressTarget is not null)
        {
            Send(pressTarget, PointerCall.Down);
        }
        if (dragCandidate is not null && ReferenceEquals(dragCandidate, pressTarget) && dragCandidate.WantsImmediateDrag)
        {
            StartDrag();
        }
    }

    private void ContinuePress(Vector2 windowPos)
    {
        if (dragTarget is null && dragCandidate is not null && Vector2.Distance(windowPos, pressWindowPosition) >= DragThresholdPixels)
        {
            StartDrag();
        }
        if (dragTarget is not null && pointerEvent.Delta != Vector2.Zero)
        {
            Send(dragTarget, PointerCall.Drag);
        }
    }

    private void StartDrag()
    {
        dragTarget = dragCandidate;
        clickEligible = false;
        if (dragTarget is not null)
        {
            Send(dragTarget, PointerCall.BeginDrag);
        }
    }

    private void EndPress(UiElement? hit)
    {
        if (dragTarget is not null && pointerEvent.Delta != Vector2.Zero)
        {
            Send(dragTarget, PointerCall.Drag);
        }
        var target = pressTarget;
        var drag = dragTarget;
        var click = clickEligible && target is not null && ReferenceEquals(FindHandler(hit, AnswersPointer), target);
        pressTarget = null;
        dragTarget = null;
        dragCandidate = null;
        pressActive = false;
        clickEligible = false;
        trackedFinger = -1;
        if (target is not null)
        {
            Send(target, PointerCall.Up);
            if (click)
            {
                Send(target, PointerCall.Click);
            }
        }
        if (drag is not null)
        {
            Send(drag, PointerCall.EndDrag);
        }
    }

    private void UpdateTooltip(UiElement? hit, Vector2 pos, float dt, bool pressed)
    {
        UiElement? source = null;
        for (var e = hit; e is not null; e = e.Parent)
        {
            if (!string.IsNullOrEmpty(e.Tooltip))
            {
                source = e;
                break;
            }
        }
        if (!ReferenceEquals(source, tooltipSource))
        {
            tooltipSource = source;
            hoverTime = 0f;
            tooltipSuppressed = false;
            HideTooltip();
        }
        if (source is null)
        {
            return;
        }
        if (pressed || pressActive)
        {
            tooltipSuppressed = true;
            HideTooltip();
            return;
        }
        if (tooltipSuppressed)
        {
            return;
        }
        hoverTime += dt;
        if (tooltip.ActiveSelf)
        {
            tooltip.Label.Text = source.Tooltip!;
        }
        else if (hoverTime >= TooltipDelay)
        {
            tooltip.ShowAt(source.Tooltip!, pos, RootRect, textMeasurer);
        }
    }

    private void HideTooltip() => tooltip.SetActive(false);

    /// <summary>Hides the tooltip of the element under the pointer until the pointer moves to another one.</summary>
    public void SuppressTooltip()
    {
        tooltipSuppressed = true;
        HideTooltip();
    }

    private void HandleKeyboard(InputState input, float dt)
    {
        if (openDropdown is not null && input.GetKeyDown(Key.Escape))
        {
            CloseDropdown(openDropdown);
            return;
        }
        var field = focused;
        if (field is null)
        {
            return;
        }
        if (!CatchListenerExceptions)
        {
            EditFocused(field, input, dt);
            return;
        }
        try
        {
            EditFocused(field, input, dt);
        }
        catch (Exception ex)
        {
            Log.Error($"Screen control \"{field.Name}\" failed while typing: {ex}");
        }
    }

    private void EditFocused(UiTextInput field, InputState input, float dt)
    {
        foreach (var c in input.TypedCharacters)
        {
            field.Insert(c);
        }
        if (!ReferenceEquals(field, focused))
        {
            return;
        }
        if (input.GetKeyDown(Key.Enter) && field.Multiline)
        {
            field.Insert('\n');
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            Focus(null);
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            focused = null;
            EndEdit(field, !field.Multiline);
            return;
        }
        if (input.GetKeyDown(Key.Home))
        {
            field.CaretPosition = 0;
        }
        if (input.GetKeyDown(Key.End))
        {
            field.CaretPosition = field.Text.Length;
        }

        foreach (var key in RepeatingKeys)
        {
            if (input.GetKeyDown(key))
            {
                repeatKey = key;
                repeatTimer = -KeyRepeatDelay;
                EditKey(field, key);
            }
        }
        if (repeatKey == Key.None)
        {
            return;
        }
        if (!input.GetKey(repeatKey))
        {
            repeatKey = Key.None;
            return;
        }
        repeatTimer += dt;
        while (repeatTimer >= KeyRepeatInterval && ReferenceEquals(field, focused))
        {
            repeatTimer -= KeyRepeatInterval;
            EditKey(field, repeatKey);
        }
    }

    private static void EditKey(UiTextInput field, Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                field.Backspace();
                break;
            case Key.Delete:
                field.DeleteForward();
                break;
            case Key.Left:
                field.CaretPosition--;
                break;
            case Key.Right:
                field.CaretPosition++;
                break;
        }
    }

    private void EndEdit(UiTextInput field, bool revert)
    {
        if (!CatchListenerExceptions)
        {
            field.EndEdit(revert);
            return;
        }
        try
        {
            field.EndEdit(revert);
        }
        catch (Exception ex)
        {
            Log.Error($"Screen control \"{field.Name}\" failed ending its edit: {ex}");
        }
    }

    private void Send(UiElement target, PointerCall call)
    {
        if (!CatchListenerExceptions)
        {
            Deliver(target, call);
            return;
        }
        try
        {
            Deliver(target, call);
        }
        catch (Exception ex)
        {
            Log.Error($"Screen control \"{target.Name}\" failed on pointer {call}: {ex}");
        }
    }

    private void Deliver(UiElement target, PointerCall call)
    {
        var e = pointerEvent;
        switch (call)
        {
            case PointerCall.Enter:
                target.OnPointerEnter(e);
                break;
            case PointerCall.Exit:
                target.OnPointerExit(e);
                break;
            case PointerCall.Down:
                target.OnPointerDown(e);
                break;
            case PointerCall.Up:
                target.OnPointerUp(e);
                break;
            case PointerCall.Click:
                target.OnPointerClick(e);
                break;
            case PointerCall.BeginDrag:
                target.OnBeginDrag(e);
                break;
            case PointerCall.Drag:
                target.OnDrag(e);
                break;
            case PointerCall.EndDrag:
                target.OnEndDrag(e);
                break;
            case PointerCall.Scroll:
                target.OnScroll(e);
                break;
        }
    }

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

    private enum PointerCall
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }
}
