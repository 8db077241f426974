/*
 * States UiSelectable.State picks from: Disabled outranks Pressed, Pressed outranks Hovered,
 * Normal otherwise.
 */
namespace Velmarch.Platform.Ui;

public enum UiSelectionState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}
