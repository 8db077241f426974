using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>
/// What the pointer is doing, in reference units. One instance per screen-control system is reused
/// for every event, so handlers copy what they want to keep.
/// </summary>
public sealed class UiPointerEvent
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement, positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The element the pointer is over (the topmost that catches the pointer), if any.</summary>
    public UiElement? Target { get; internal set; }

    public bool IsTouch { get; internal set; }
}
