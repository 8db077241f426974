using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Core.Keys;

/// <summary>
/// The keys the player has chosen for each <see cref="KeyAction"/>: two per action, stored as the
/// key's name under the action's setting, the defaults where nothing is stored. One key does one
/// thing: a rebind to a key another action already uses is refused.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;

    private readonly StoredSettings settings;
    private readonly Dictionary<KeyAction, Key[]> keys = new();

    public KeyBindings(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        foreach (var action in KeyActions.All)
        {
            keys[action] = Load(action);
        }
    }

    /// <summary>The bindings of a runtime, read from its settings on first use.</summary>
    public static KeyBindings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.Service<Holder>();
        if (holder.Bindings is null || !ReferenceEquals(holder.Settings, runtime.Settings))
        {
            holder.Settings = runtime.Settings;
            holder.Bindings = new KeyBindings(runtime.Settings);
        }
        return holder.Bindings;
    }

    public static KeyBindings Current => Of(GameRuntime.Current);

    /// <summary>Raised after a binding changed, so pages showing keys can redraw.</summary>
    public event Action? Changed;

    /// <summary>Key <paramref name="slot"/> of the action, <see cref="Key.None"/> when that slot is empty.</summary>
    public Key KeyOf(KeyAction action, int slot = 0) => Slots(action)[Math.Clamp(slot, 0, SlotsPerAction - 1)];

    /// <summary>Pressed on this frame, by either key of the action.</summary>
    public bool Pressed(InputState input, KeyAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var k = Slots(action);
        return (input.GetKeyDown(k[0]) || input.GetKeyDown(k[1])) && ControlMatches(input, action);
    }

    /// <summary>A chord action wants Ctrl held; a plain one acts with or without it, as it always has.</summary>
    private static bool ControlMatches(InputState input, KeyAction action) =>
        !action.WithControl || input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

    /// <summary>Held down, by either key of the action.</summary>
    public bool Held(InputState input, KeyAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var k = Slots(action);
        return input.GetKey(k[0]) || input.GetKey(k[1]);
    }

    /// <summary>Takes this frame's press of the action's keys away, so nothing after the caller acts on it.</summary>
    public void Consume(InputState input, KeyAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var k = Slots(action);
        input.ConsumeKeyDown(k[0]);
        input.ConsumeKeyDown(k[1]);
    }

    /// <summary>The action other than <paramref name="except"/> that uses the key, or null.</summary>
    public KeyAction? UserOf(Key key, KeyAction? except = null)
    {
        if (key == Key.None)
        {
            return null;
        }
        foreach (var action in KeyActions.All)
        {
            if (!ReferenceEquals(action, except) && Array.IndexOf(Slots(action), key) >= 0)
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>
    /// Puts the key into the action's slot and stores it. Refused, with the action that holds the key
    /// in <paramref name="conflict"/>, when another action uses it; nothing changes then.
    /// </summary>
    public bool TryRebind(KeyAction action, int slot, Key key, out KeyAction? conflict)
    {
        ArgumentNullException.ThrowIfNull(action);
        conflict = UserOf(key, action);
        if (conflict is not null || key < Key.None || key >= Key.Count || slot < 0 || slot >= SlotsPerAction)
        {
            return false;
        }
        var k = Slots(action);
        // The same key in the action's other slot moves rather than being doubled.
        var other = 1 - slot;
        if (key != Key.None && k[other] == key)
        {
            k[other] = Key.None;
        }
        k[slot] = key;
        Store(action);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action back to its default keys; the stored choices are removed.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in KeyActions.All)
        {
            settings.DeleteKey(action.SettingKey);
            keys[action] = [action.Primary, action.Secondary];
        }
        Changed?.Invoke();
    }

    private Key[] Slots(KeyAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!keys.TryGetValue(action, out var k))
        {
            k = Load(action);
            keys[action] = k;
        }
        return k;
    }

    private void Store(KeyAction action)
    {
        var k = Slots(action);
        settings.SetString(action.SettingKey, k[0] + "," + k[1]);
    }

    // A stored text that names no key (edited by hand, or from a later version) gives the defaults.
    private Key[] Load(KeyAction action)
    {
        var text = settings.GetString(action.SettingKey, "");
        var parts = text.Split(',');
        if (parts.Length == SlotsPerAction
            && Enum.TryParse<Key>(parts[0], out var first) && Enum.IsDefined(first) && first != Key.Count
            && Enum.TryParse<Key>(parts[1], out var second) && Enum.IsDefined(second) && second != Key.Count)
        {
            return [first, second];
        }
        return [action.Primary, action.Secondary];
    }

    private sealed class Holder
    {
        public StoredSettings? Settings { get; set; }

        public KeyBindings? Bindings { get; set; }
    }
}
