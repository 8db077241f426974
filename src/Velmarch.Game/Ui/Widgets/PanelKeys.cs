using Velmarch.Platform.Input;

namespace Velmarch.Game.Ui.Widgets;

/// <summary>Keys a modal panel answers to, read the same way by every panel.</summary>
public static class PanelKeys
{
    /// <summary>Esc was pressed for the panel: not while a text field has the keys or a message box is up.</summary>
    public static bool Escape(InputState input) =>
        !input.IsTextInputActive && input.GetKeyDown(Key.Escape) && !(UIMessageBox.Instance()?.IsMessageBoxOpen ?? false);
}
