using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Widgets;

/// <summary>
/// A button with a second action for a long press: held through the third UI-button tick (every
/// second scheduler tick, so about 1.2 s) the long press fires once and the release does nothing more;
/// released earlier, the short press fires. Neither fires on an unusable button, and a long press
/// cannot happen while the scheduler stands still (the game paused), because its ticks stop.
/// </summary>
public sealed class UIButtonClicks
{
    public readonly UiEvent OnClick = new();
    public readonly UiEvent OnLongClick = new();
    public bool pointerDown;
    public int requiredHoldTime = 3;
    public int currentTime;
    public bool performedLongClick;

    private readonly Func<bool> isUsable;

    // Taken on the first press: the ticks count only while a press lasts.
    private TickSubscription<OnTickEventArgs>? tick;

    // Set when this press ended in a long press, so the button's own click that follows is swallowed.
    private bool longPressThisPress;

    public UIButtonClicks(Func<bool> isUsable)
    {
        this.isUsable = isUsable ?? throw new ArgumentNullException(nameof(isUsable));
    }

    /// <summary>
    /// Gives an existing button a long press (and a right click) doing <paramref name="onLongClick"/>. Its
    /// own click stays the short press, except right after a long press.
    /// </summary>
    public static UIButtonClicks Attach(UiButton button, Action onLongClick)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(onLongClick);
        var clicks = new UIButtonClicks(() => button.IsInteractableInHierarchy && button.ActiveInHierarchy);
        clicks.OnLongClick.Add(onLongClick);
        button.Pointer.Down.Add(_ => clicks.OnPointerDown());
        button.Pointer.Up.Add(_ => clicks.OnPointerUp());
        button.ClickFilter = () => !clicks.longPressThisPress;
        LongPressDetails.Register(button, clicks);
        return clicks;
    }

    public void OnPointerDown()
    {
        pointerDown = true;
        currentTime = 0;
        longPressThisPress = false;
        tick ??= new TickSubscription<OnTickEventArgs>(TickChannels.Current.UIButton, TimeTickSystem_OnTick_UIButton);
        tick.Subscribe();
    }

    public void OnPointerUp()
    {
        if (!performedLongClick)
        {
            if (pointerDown)
            {
                Fire(OnClick);
            }
        }
        else
        {
            performedLongClick = false;
        }
        pointerDown = false;
        Unsubscribe();
    }

    /// <summary>A right click counts as a long press at once (a mouse has no need to wait).</summary>
    public void RightClick()
    {
        pointerDown = true;
        Fire(OnLongClick);
    }

    public void TimeTickSystem_OnTick_UIButton(object? sender, OnTickEventArgs e)
    {
        if (!pointerDown)
        {
            Unsubscribe();
            return;
        }
        currentTime++;
        if (currentTime < requiredHoldTime)
        {
            return;
        }
        currentTime = 0;
        performedLongClick = true;
        longPressThisPress = true;
        Fire(OnLongClick);
        Unsubscribe();
    }

    private void Fire(UiEvent action)
    {
        pointerDown = false;
        if (isUsable())
        {
            action.Invoke();
        }
    }

    private void Unsubscribe() => tick?.Unsubscribe();
}
