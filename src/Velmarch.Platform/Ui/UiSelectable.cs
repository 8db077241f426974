using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Ui;

/// <summary>
/// Common state of the controls the player operates: interactable flag, hover and press, and the
/// tint of each state (multiplied with <see cref="UiElement.Color"/>; values above 1 brighten).
/// </summary>
public abstract class UiSelectable : UiElement
{
    protected UiSelectable(string name)
        : base(name)
    {
        BlocksPointer = true;
    }

    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(1.16f, 1.16f, 1.16f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    public UiSelectionState State =>
        !IsInteractableInHierarchy ? UiSelectionState.Disabled
        : IsPressed ? UiSelectionState.Pressed
        : IsHovered ? UiSelectionState.Hovered
        : UiSelectionState.Normal;

    public Color StateTint => State switch
    {
        UiSelectionState.Disabled => DisabledTint,
        UiSelectionState.Pressed => PressedTint,
        UiSelectionState.Hovered => HoverTint,
        _ => NormalTint,
    };

    protected internal override bool HandlesPointer => true;

    protected internal override bool IsInteractableSelf => Interactable;

    protected internal override void OnPointerEnter(UiPointerEvent e)
    {
        IsHovered = true;
        base.OnPointerEnter(e);
    }

    protected internal override void OnPointerExit(UiPointerEvent e)
    {
        IsHovered = false;
        base.OnPointerExit(e);
    }

    protected internal override void OnPointerDown(UiPointerEvent e)
    {
        IsPressed = true;
        base.OnPointerDown(e);
    }

    protected internal override void OnPointerUp(UiPointerEvent e)
    {
        IsPressed = false;
        base.OnPointerUp(e);
    }

    // The system calls this when it drops its hold on the control (hidden, removed, scene change).
    internal void ResetPointerState()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
