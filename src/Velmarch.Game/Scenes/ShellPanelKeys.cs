using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Scenes;

/// <summary>Esc closes the menu's change log or credits, as it closes every other panel.</summary>
public sealed class ShellPanelKeys : Component
{
    public override void Update()
    {
        var menu = Menu.Instance();
        if (menu is null || !menu.IsShellPanelOpen || !PanelKeys.Escape(Runtime.Input))
        {
            return;
        }
        menu.DisableAllPanels();
    }
}
