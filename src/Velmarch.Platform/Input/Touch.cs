using System.Numerics;

namespace Velmarch.Platform.Input;

/// <summary>One finger on the screen this frame. Positions are in window pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
