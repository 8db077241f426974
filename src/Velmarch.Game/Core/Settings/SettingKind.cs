namespace Velmarch.Game.Core.Settings;

/// <summary>The one kind of value a stored setting holds.</summary>
public enum SettingKind
{
    Int = 0,
    Float = 1,
}
