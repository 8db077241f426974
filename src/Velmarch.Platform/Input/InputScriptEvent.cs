/*
 * Holds the fields of every kind side by side. The factory methods fill those their kind uses and
 * leave the others at neutral values, and InputScript.Apply picks the fields to read by Kind.
 */
using System.Numerics;

namespace Velmarch.Platform.Input;

/// <summary>One change to the input model at a frame of a script.</summary>
public readonly record struct InputScriptEvent(int Frame, InputScriptEventKind Kind, Key Key, MouseButton MouseButton, bool Down, Vector2 Position, float Amount)
{
    public static InputScriptEvent KeyChange(int frame, Key key, bool down) => new(frame, InputScriptEventKind.Key, key, default, down, default, 0f);

    /// <summary>
    /// Carries no position: the button acts wherever the last Move left the pointer.
    /// </summary>
    public static InputScriptEvent Button(int frame, MouseButton button, bool down) => new(frame, InputScriptEventKind.Button, Key.None, button, down, default, 0f);

    public static InputScriptEvent Move(int frame, Vector2 at) => new(frame, InputScriptEventKind.Move, Key.None, default, false, at, 0f);

    public static InputScriptEvent Wheel(int frame, float steps) => new(frame, InputScriptEventKind.Wheel, Key.None, default, false, default, steps);
}
