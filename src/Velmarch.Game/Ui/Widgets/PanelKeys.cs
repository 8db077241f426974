using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Keys;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Ui.Widgets;

/// <summary>Keys a modal panel answers to, read the same way by every panel.</summary>
public static class PanelKeys
{
    /// <summary>Esc was pressed for the panel: not while a text field has the keys or a message box is up.</summary>
    public static bool Escape(InputState input) =>
        !input.IsTextInputActive && KeyBindings.Current.Pressed(input, KeyActions.Cancel) && !(UIMessageBox.Instance()?.IsMessageBoxOpen ?? false);

    /// <summary>
    /// What a panel of one building closes this frame: all of it when its building is gone, and on Esc
    /// its open chooser first (when there is a choice to fall back on), else the panel.
    /// </summary>
    public static PanelClose CloseRequest(InputState input, BuildingMain? building, bool chooserOpenWithChoice)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!building.IsAlive() || building!.IsDeleted)
        {
            return PanelClose.Panel;
        }
        if (!Escape(input))
        {
            return PanelClose.None;
        }
        return chooserOpenWithChoice ? PanelClose.Chooser : PanelClose.Panel;
    }
}
