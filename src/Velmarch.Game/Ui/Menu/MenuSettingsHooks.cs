using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Settings;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Menu;

/// <summary>The menu's ways into the settings: the Settings button, the language chooser, and World settings on the new-game page.</summary>
public static class MenuSettingsHooks
{
    /// <summary>Settings under Play, and the language chooser in the top-right corner.</summary>
    public static void AddMainButtons(UiElement mainPanel)
    {
        ArgumentNullException.ThrowIfNull(mainPanel);
        var db = Database.Instance();
        var settings = PanelStyle.Button(mainPanel, "Settings", db.GetLocaleText(TextIds.SettingsButton), UiAnchor.Center, new Vector2(0f, 150f), new Vector2(420f, 100f));
        settings.Tooltip = db.GetLocaleText(TextIds.SettingsButtonTip);
        settings.OnClick.Add(() => UIGameSettings.Instance()?.OpenCloseSettings(true));
        _ = new UILanguageBox(GameRuntime.Current, mainPanel, UiAnchor.TopRight, new Vector2(-32f, 28f), new Vector2(260f, 64f));
    }

    public static void AddWorldSettings(UiGroup newGamePage)
    {
        ArgumentNullException.ThrowIfNull(newGamePage);
        var db = Database.Instance();

        var world = PanelStyle.Button(newGamePage, "WorldSettings", db.GetLocaleText(TextIds.WorldSettingsButton), UiAnchor.Bottom, new Vector2(-360f, -36f), new Vector2(340f, 84f));
        world.Tooltip = db.GetLocaleText(TextIds.WorldSettingsTip);
        world.OnClick.Add(() => UIWorldSettings.Instance()?.OpenWorldSettings());
    }
}
