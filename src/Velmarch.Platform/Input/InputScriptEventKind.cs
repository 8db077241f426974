/*
 * Tells InputScript.Apply which event fields to read and which input to change.
 */
namespace Velmarch.Platform.Input;

public enum InputScriptEventKind
{
    Key,
    Button,
    Move,
    Wheel,
}
