using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// Headings about the vertical axis in degrees, 0 to 360. Quarter turns come out of quaternions a hair
/// off (89.99998); the grid rules compare exact values, so readings that close to a quarter turn are
/// snapped to it. Anything further off, such as 89.9, is left as it is.
/// </summary>
public static class Headings
{
    private const float SnapTolerance = 1e-3f;

    public static float Of(SceneObject obj) => Snap(Rotations.ToEuler(obj.Rotation).Y);

    /// <summary>A neighbour's heading as the linking rules read it: rounded down to a whole degree.</summary>
    public static float Floored(SceneObject obj) => MathF.Floor(Of(obj));

    public static float Snap(float degrees)
    {
        var d = Rotations.Wrap(degrees);
        var quarter = MathF.Round(d / 90f) * 90f;
        if (MathF.Abs(d - quarter) < SnapTolerance)
        {
            return quarter >= 360f ? 0f : quarter;
        }
        return d;
    }

    /// <summary>Heading exactly 0, 90, 180 or 270.</summary>
    public static bool IsGrid(float degrees) => degrees is 0f or 90f or 180f or 270f;

    /// <summary>The four pairs of exact opposite grid headings.</summary>
    public static bool IsOpposed(float own, float neighbour) =>
        (own == 0f && neighbour == 180f)
        || (own == 180f && neighbour == 0f)
        || (own == 90f && neighbour == 270f)
        || (own == 270f && neighbour == 90f);

    /// <summary>Sets a heading about the vertical axis, dropping any drift a chain of turns would build up.</summary>
    public static void Set(SceneObject obj, float degrees) => obj.Rotation = Rotations.Yaw(Snap(degrees));
}
