/*
 * Names three horizontal positions; an unset field reads as Left, value zero.
 */
namespace Velmarch.Platform.Ui;

public enum UiHorizontalAlignment
{
    Left,
    Center,
    Right,
}
