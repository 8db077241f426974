using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>An axis-aligned rectangle in reference units, origin top-left, y pointing down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Inclusive of the top-left edge and exclusive of the bottom-right, so neighbours never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X < Right && point.Y < Bottom;

    public bool Overlaps(UiRect other) => other.X < Right && other.Right > X && other.Y < Bottom && other.Bottom > Y;

    public UiRect Intersect(UiRect other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        return new UiRect(x, y, MathF.Max(0f, r - x), MathF.Max(0f, b - y));
    }

    public UiRect Inset(UiPadding padding) => new(
        X + padding.Left,
        Y + padding.Top,
        MathF.Max(0f, Width - padding.Left - padding.Right),
        MathF.Max(0f, Height - padding.Top - padding.Bottom));

    public UiRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);
}
