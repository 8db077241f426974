using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>One tab of the settings panel: its button and its scrolling page.</summary>
public sealed class SettingPanelCategories
{
    public SettingPanelCategories(UiButton button, UiScrollList page, UiColumn rows)
    {
        this.button = button;
        this.page = page;
        this.rows = rows;
    }

    public UiButton button;
    public UiScrollList page;
    public UiColumn rows;
}
