using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Game.World;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>The name of the planet shown, and a badge while the world is a sandbox, in the top bar.</summary>
public sealed class PlanetBadge
{
    public readonly UiText planetText;
    public readonly UiImage sandboxBadge;

    public PlanetBadge(UiElement bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var db = Database.Instance();
        // Two tabs on the bar's top edge, clear of the balance, the dates and the game speed.
        var planetTab = bar.AddChild(new UiImage(UiTheme.Button, "PlanetTab") { CornerRadius = 10f });
        planetTab.Place(UiAnchor.TopRight, new Vector2(-24f, -14f), new Vector2(150f, 30f));
        planetText = PanelStyle.Label(planetTab, "Planet", "", 20f, UiFontStyle.Bold);
        planetText.Stretch(new UiPadding(8f, 2f));
        planetText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        planetText.Color = UiTheme.Accent;
        planetText.BestFit = true;
        planetText.MinFontSize = 12f;
        planetText.MaxFontSize = 20f;
        sandboxBadge = bar.AddChild(new UiImage(UiTheme.AccentDark, "Sandbox") { CornerRadius = 10f });
        sandboxBadge.Place(UiAnchor.TopRight, new Vector2(-184f, -14f), new Vector2(130f, 30f));
        var caption = PanelStyle.Label(sandboxBadge, "Caption", db.GetLocaleText(TextIds.MenuSandbox), 20f, UiFontStyle.Bold);
        caption.Stretch(new UiPadding(6f, 2f));
        caption.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        Refresh();
    }

    /// <summary>The planet now shown and whether the world is a sandbox.</summary>
    public void Refresh()
    {
        var db = Database.Instance();
        var planet = GameGlobal.Instance()?.pickedPlanet ?? 0;
        planetText.Text = planet >= 0 && planet < db.planets.Count ? db.GetLocaleText(db.planets[planet].nameId) : "";
        sandboxBadge.SetActive(GameMapSettings.Instance()?.isSandbox ?? false);
    }
}
