using Velmarch.Platform.Input;

namespace Velmarch.Game.Core.Keys;

/// <summary>
/// Something the player does with a key: a stable name (the stored setting is "Key." + name), the
/// text that names it in the key-bindings page and up to two default keys. A chord action (undo, redo)
/// is its key with Ctrl held; rebinding changes the key and keeps the Ctrl.
/// </summary>
public sealed record KeyAction(string Name, int TextId, Key Primary, Key Secondary = Key.None, bool WithControl = false)
{
    public string SettingKey => "Key." + Name;
}
