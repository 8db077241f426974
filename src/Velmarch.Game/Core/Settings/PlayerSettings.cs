using System.Globalization;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Core.Settings;

/// <summary>
/// Reads and writes the game's stored preferences through their declared kind and range. A value out
/// of range is never used: it reads as the nearest value inside, and <see cref="Repair"/> writes that
/// back and logs what it changed.
/// </summary>
public static class PlayerSettings
{
    public static float Get(StoredSettings settings, SettingKey key)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(key);
        if (!settings.HasKey(key.Name))
        {
            return key.Default;
        }
        var raw = key.Kind == SettingKind.Int ? settings.GetInt(key.Name, (int)key.Default) : settings.GetFloat(key.Name, key.Default);
        return key.Clamp(raw);
    }

    public static int GetInt(StoredSettings settings, SettingKey key) => (int)Get(settings, key);

    public static bool GetBool(StoredSettings settings, SettingKey key) => GetInt(settings, key) == 1;

    /// <summary>Stores the value, kept inside the key's range, as the key's kind.</summary>
    public static float Set(StoredSettings settings, SettingKey key, float value)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(key);
        var clamped = key.Clamp(value);
        if (key.Kind == SettingKind.Int)
        {
            settings.SetInt(key.Name, (int)clamped);
        }
        else
        {
            settings.SetFloat(key.Name, clamped);
        }
        return clamped;
    }

    /// <summary>
    /// Puts every stored key back into shape: a value held as the other kind (an older file) is
    /// rewritten as the key's own kind, and a value out of range is clamped; both are logged. Keys
    /// that were never stored stay absent, so their defaults keep applying.
    /// </summary>
    public static int Repair(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var repaired = 0;
        foreach (var key in SettingKeys.All)
        {
            if (!settings.HasKey(key.Name))
            {
                continue;
            }
            var ownKind = key.Kind == SettingKind.Int ? settings.HoldsInt(key.Name) : settings.HoldsFloat(key.Name);
            var raw = key.Kind == SettingKind.Int ? settings.GetInt(key.Name, (int)key.Default) : settings.GetFloat(key.Name, key.Default);
            if (ownKind && key.InRange(raw))
            {
                continue;
            }
            var value = Set(settings, key, raw);
            repaired++;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Setting {0} held {1}{2}; it is now {3}.",
                key.Name, raw, ownKind ? " (out of range)" : " (stored as the wrong kind)", value));
        }
        return repaired;
    }
}
