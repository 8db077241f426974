using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>
/// The key-bindings page: one row per action with its two keys. A click on a key waits for the next
/// key press and binds it; a key that another action uses is refused with a message naming it; Esc
/// or a click while waiting keeps the old key.
/// </summary>
public sealed class KeyBindingsPage
{
    private readonly Dictionary<KeyAction, UiButton[]> cells = new();

    public KeyBindingsPage(UiColumn rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var db = Database.Instance();
        SettingsStyle.Note(rows, "KeysHint", db.GetLocaleText(TextIds.KeysHint));
        foreach (var action in KeyActions.All)
        {
            var row = SettingsStyle.Row(rows, action.Name, db.GetLocaleText(action.TextId), 64f);
            var pair = new UiButton[KeyBindings.SlotsPerAction];
            for (var slot = 0; slot < pair.Length; slot++)
            {
                var (a, s) = (action, slot);
                var cell = PanelStyle.Button(row, "Key" + slot, "", UiAnchor.Left, new Vector2(SettingsStyle.CaptionWidth + (slot * 310f), 0f), new Vector2(290f, 50f));
                cell.OnClick.Add(() => BeginCapture(a, s));
                pair[slot] = cell;
            }
            cells[action] = pair;
        }
        var resetRow = rows.AddChild(new UiElement("ResetRow"));
        resetRow.Size = new Vector2(SettingsStyle.RowWidth, 84f);
        resetButton = PanelStyle.Button(resetRow, "Reset", db.GetLocaleText(TextIds.ResetKeys), UiAnchor.Left, new Vector2(SettingsStyle.CaptionWidth, 0f), new Vector2(400f, 64f));
        resetButton.OnClick.Add(ResetToDefaults);
        Refresh();
    }

    public UiButton resetButton;

    /// <summary>The action and slot waiting for a key, if any.</summary>
    public (KeyAction Action, int Slot)? Capturing { get; private set; }

    private static KeyBindings Bindings => KeyBindings.Current;

    public void BeginCapture(KeyAction action, int slot)
    {
        Capturing = (action, slot);
        Refresh();
    }

    public void CancelCapture()
    {
        Capturing = null;
        Refresh();
    }

    /// <summary>
    /// Called before any other component reads keys: while a key is awaited, the first key pressed
    /// is taken for the binding and hidden from the rest of the game for this frame.
    /// </summary>
    public void CaptureKey(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Capturing is not { } waiting)
        {
            return;
        }
        // A click anywhere gives up the wait; a click on another key starts waiting for that one.
        if (input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right))
        {
            CancelCapture();
            return;
        }
        var key = input.FirstKeyDown();
        if (key == Key.None)
        {
            return;
        }
        input.ConsumeKeyDown(key);
        if (key == Key.Escape && waiting.Action != KeyActions.Cancel)
        {
            CancelCapture();
            return;
        }
        Bind(waiting.Action, waiting.Slot, key);
    }

    /// <summary>Binds the key, or says which action holds it; either way the wait ends.</summary>
    public bool Bind(KeyAction action, int slot, Key key)
    {
        Capturing = null;
        var done = Bindings.TryRebind(action, slot, key, out var conflict);
        if (!done && conflict is not null)
        {
            var db = Database.Instance();
            UIMessageBox.Instance()?.CreateOkMessageBox(db.GetLocaleText(TextIds.KeyInUseTitle),
                string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.KeyInUseMessage), KeyName(key), db.GetLocaleText(conflict.TextId)),
                db.GetLocaleText(TextIds.Ok), null);
        }
        Refresh();
        return done;
    }

    public void ResetToDefaults()
    {
        Capturing = null;
        Bindings.ResetToDefaults();
        Refresh();
    }

    /// <summary>The caption of a key cell.</summary>
    public string CellText(KeyAction action, int slot) => cells[action][slot].Text;

    public void Refresh()
    {
        var db = Database.Instance();
        foreach (var (action, pair) in cells)
        {
            for (var slot = 0; slot < pair.Length; slot++)
            {
                var waiting = Capturing is { } c && c.Action == action && c.Slot == slot;
                var key = Bindings.KeyOf(action, slot);
                pair[slot].Text = waiting ? db.GetLocaleText(TextIds.PressKey) : key == Key.None ? db.GetLocaleText(TextIds.NoKey) : (action.WithControl ? "Ctrl+" : "") + KeyName(key);
                pair[slot].Color = waiting ? UiTheme.AccentDark : UiTheme.Button;
            }
        }
    }

    /// <summary>How a key is written for the player.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        _ => key.ToString(),
    };
}
