namespace Velmarch.Game.Core.Settings;

/// <summary>
/// One stored preference: its name in the settings file, the one kind of value it holds, the value a
/// fresh installation has and the range a stored value is kept in.
/// </summary>
public sealed record SettingKey(string Name, SettingKind Kind, float Default, float Min, float Max)
{
    /// <summary>A value inside the range, whole for an int key; NaN gives the default.</summary>
    public float Clamp(float value)
    {
        if (float.IsNaN(value))
        {
            return Default;
        }
        var clamped = Math.Clamp(value, Min, Max);
        return Kind == SettingKind.Int ? MathF.Round(clamped) : clamped;
    }

    public bool InRange(float value) => !float.IsNaN(value) && value >= Min && value <= Max && (Kind == SettingKind.Float || value == MathF.Round(value));
}
