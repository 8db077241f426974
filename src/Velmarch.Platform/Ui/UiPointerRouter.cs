using System.Numerics;
using Velmarch.Platform.Input;

namespace Velmarch.Platform.Ui;

/// <summary>
/// Routes the pointer (the mouse, or the first touch) to the screen controls once a frame: hover
/// enter and exit, press, release and click, drags past a small threshold, and the mouse wheel. Each
/// kind of event goes to the nearest element from the hit upward that answers it.
/// </summary>
internal sealed class UiPointerRouter
{
    private static readonly Func<UiElement, bool> AnswersPointer = static e => e.HandlesPointer;
    private static readonly Func<UiElement, bool> AnswersDrag = static e => e.HandlesDrag;
    private static readonly Func<UiElement, bool> AnswersScroll = static e => e.HandlesScroll;

    private readonly UiSystem system;
    private readonly UiPointerEvent pointerEvent = new();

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

    internal UiPointerRouter(UiSystem system) => this.system = system;

    internal UiElement? Hovered => hoverTarget;

    internal UiElement? Pressed => pressTarget;

    /// <summary>Where the pointer was at the last update, in reference units.</summary>
    internal Vector2 Position => lastPointer;

    /// <summary>What a tooltip may belong to after the last update: the hit under the mouse; a finger shows none.</summary>
    internal UiElement? TooltipTarget { get; private set; }

    /// <summary>A press began at the last update or is still held.</summary>
    internal bool Pressing { get; private set; }

    /// <summary>Forgets elements that left this system, went inactive or stopped being interactable.</summary>
    internal void DropStale()
    {
        if (hoverTarget is not null && !system.IsLive(hoverTarget))
        {
            (hoverTarget as UiSelectable)?.ResetPointerState();
            hoverTarget = null;
        }
        if (pressTarget is not null && !system.IsLive(pressTarget))
        {
            (pressTarget as UiSelectable)?.ResetPointerState();
            pressTarget = null;
            clickEligible = false;
        }
        if (dragTarget is not null && !system.IsLive(dragTarget))
        {
            dragTarget = null;
        }
        if (dragCandidate is not null && !system.IsLive(dragCandidate))
        {
            dragCandidate = null;
        }
    }

    /// <summary>One frame of pointer routing; true while the pointer is over a control or a press that began on one is held.</summary>
    internal bool Route(InputState input)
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
                windowPos = lastPointer * system.Scale;
            }
        }
        lastFrameTouch = touch;

        var pos = system.ScreenToUi(windowPos);
        var delta = hasLastPointer ? pos - lastPointer : Vector2.Zero;
        lastPointer = pos;
        hasLastPointer = true;

        var hit = system.HitTestReference(pos);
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

        TooltipTarget = touch ? null : hit;
        Pressing = down || pressActive;
        return overUi;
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
        var focused = system.FocusedInput;
        if (focused is not null && !ReferenceEquals(pressTarget, focused))
        {
            system.Focus(null);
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
        if (dragTarget is null && dragCandidate is not null && Vector2.Distance(windowPos, pressWindowPosition) >= UiSystem.DragThresholdPixels)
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

    private void Send(UiElement target, PointerCall call) => system.Guarded(
        (Router: this, Target: target, Call: call),
        static s => s.Router.Deliver(s.Target, s.Call),
        static (s, ex) => $"Screen control \"{s.Target.Name}\" failed on pointer {s.Call}: {ex}");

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
