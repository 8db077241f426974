using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Ui.Money;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// The game screen's main panel: the balance (red with a minus when in debt), the in-game date and
/// time played, the view buttons (layer, planet, mini-map, camera), and which building control set is wanted.
/// </summary>
public sealed class UIGamePanel : Component
{
    public UiElement panel = null!;
    public UiText moneyText = null!;
    public UiText dateText = null!;
    public UiText playTimeText = null!;
    public TypeOfBuildingControls currentControls = TypeOfBuildingControls.Full;
    public UiColumn viewButtons = null!;
    public UiButton layerButton = null!;
    public UiButton planetButton = null!;
    public UiButton miniMapButton = null!;
    public UiButton topDownButton = null!;
    public UiButton lockButton = null!;
    public UiButton tiltButton = null!;
    public UiImage topBar = null!;
    public UiButton researchButton = null!;
    private MapView? mapView;

    public static UIGamePanel? Instance() => GameRuntime.Current.Instances.Get<UIGamePanel>();

    public static UIGamePanel Create() => new SceneObject(nameof(UIGamePanel)).AddComponent<UIGamePanel>();

    public override void Awake()
    {
        panel = Runtime.Ui.Root.AddChild(new UiElement("GamePanel"));
        panel.Stretch();
        var bar = PanelStyle.Card(panel, "TopBar", UiAnchor.TopLeft, new Vector2(24f, 24f), new Vector2(420f, 112f));
        topBar = bar;
        bar.Tooltip = Database.Instance().GetLocaleText(TextIds.MoneyButtonTip);
        bar.Pointer.Click.Add(_ => MoneyOverviewBtn());
        moneyText = PanelStyle.Label(bar, "Money", "", 44f, UiFontStyle.Bold);
        moneyText.Place(UiAnchor.TopLeft, new Vector2(24f, 10f), new Vector2(372f, 56f));
        moneyText.BestFit = true;
        moneyText.MinFontSize = 20f;
        moneyText.MaxFontSize = 44f;
        dateText = PanelStyle.Label(bar, "Date", "", 28f);
        dateText.Place(UiAnchor.TopLeft, new Vector2(24f, 66f), new Vector2(240f, 36f));
        dateText.Color = UiTheme.TextMuted;
        dateText.Tooltip = Database.Instance().GetLocaleText(TextIds.DateTip);
        playTimeText = PanelStyle.Label(bar, "PlayTime", "", 28f);
        playTimeText.Place(UiAnchor.TopRight, new Vector2(-24f, 66f), new Vector2(130f, 36f));
        playTimeText.Align(UiHorizontalAlignment.Right, UiVerticalAlignment.Top);
        playTimeText.Color = UiTheme.TextMuted;
        playTimeText.Tooltip = Database.Instance().GetLocaleText(TextIds.PlayTimeTip);
        BuildViewButtons();
        researchButton = PanelStyle.Button(panel, "Research", Database.Instance().GetLocaleText(TextIds.ResearchButton), UiAnchor.TopLeft, new Vector2(24f, 152f), new Vector2(200f, 64f));
        researchButton.Tooltip = Database.Instance().GetLocaleText(TextIds.ResearchButtonTip);
        researchButton.OnClick.Add(ResearchBtn);
    }

    public void ResearchBtn() => UIResearchPanel.Instance()?.OpenResearchPanel();

    public void MoneyOverviewBtn() => UIMoneyOverview.Instance()?.OpenCloseMoneyOverview(true);

    public override void Start()
    {
        mapView = MapView.Instance();
        if (mapView is null)
        {
            viewButtons.SetActive(false);
            return;
        }
        mapView.LayerChanged += _ => RefreshViewButtons();
        mapView.PlanetChanged += (_, _) => RefreshViewButtons();
        mapView.MiniMapChanged += _ => RefreshViewButtons();
        mapView.CameraButtonsChanged += RefreshViewButtons;
        RefreshViewButtons();
    }

    // The right-hand column: layer, planet, mini-map and the camera switches.
    private void BuildViewButtons()
    {
        viewButtons = panel.AddChild(new UiColumn("ViewButtons") { Spacing = 12f, StretchChildren = true });
        viewButtons.Place(UiAnchor.TopRight, new Vector2(-24f, 24f), new Vector2(190f, 600f));
        layerButton = ViewButton("Layer", TextIds.ViewLayerTip, () => mapView?.ChangeMap(false));
        planetButton = ViewButton("Planet", TextIds.ViewPlanetTip, () => mapView?.ChangePlanet());
        miniMapButton = ViewButton("MiniMap", TextIds.ViewMapTip, () => mapView?.OpenMiniMap());
        topDownButton = ViewButton("TopDown", TextIds.ViewTopDownTip, () => mapView?.CameraTopDownBtn());
        lockButton = ViewButton("Lock", TextIds.ViewLockTip, () => mapView?.CameraLockBtn());
        tiltButton = ViewButton("Tilt", TextIds.ViewTiltTip, () => mapView?.CameraRotateDisableBtn());
    }

    private UiButton ViewButton(string name, int tooltipId, Action click)
    {
        var button = viewButtons.AddChild(new UiButton("", name));
        button.Size = new Vector2(190f, 64f);
        button.Tooltip = Database.Instance().GetLocaleText(tooltipId);
        button.OnClick.Add(click);
        return button;
    }

    /// <summary>Captions and highlights follow the view: the layer button names where it takes you.</summary>
    public void RefreshViewButtons()
    {
        var db = Database.Instance();
        var global = GameGlobal.Instance();
        var under = global?.isUnderGround ?? false;
        var planet = global?.pickedPlanet ?? 0;
        var planets = db.planets;
        var hasUnder = planet >= 0 && planet < planets.Count && planets[planet].hasUnderGround;
        layerButton.Text = db.GetLocaleText(under ? TextIds.ViewSurface : TextIds.ViewUnderground);
        layerButton.SetActive(hasUnder);
        planetButton.Text = db.GetLocaleText(TextIds.ViewPlanet);
        planetButton.SetActive(planets.Count > 1);
        miniMapButton.Text = db.GetLocaleText(TextIds.ViewMap);
        topDownButton.Text = db.GetLocaleText(TextIds.ViewTopDown);
        lockButton.Text = db.GetLocaleText(TextIds.ViewLock);
        tiltButton.Text = db.GetLocaleText(TextIds.ViewTilt);
        Highlight(miniMapButton, global?.stage == Stage.InMiniMap);
        Highlight(topDownButton, mapView?.isTopDown ?? false);
        Highlight(lockButton, mapView?.isCameraLocked ?? false);
        Highlight(tiltButton, !(mapView?.isCameraRotateDisabled ?? false));
    }

    private static void Highlight(UiButton button, bool on) => button.Color = on ? UiTheme.AccentDark : UiTheme.Button;

    public override void OnDestroy() => panel.RemoveFromParent();

    public void UpdateMoneyUI(float amount)
    {
        moneyText.Text = MoneyFormat.Format(amount);
        moneyText.Color = MathF.Round(amount) < 0f ? UiTheme.Danger : UiTheme.Text;
    }

    public void UpdateDateUI(string text) => dateText.Text = text;

    /// <summary>Time played as h:mm:ss, or m:ss in the first hour.</summary>
    public void UpdatePlayTimeUI(float seconds)
    {
        var total = (long)MathF.Max(0f, seconds);
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        playTimeText.Text = h > 0
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }

    public void ChangeBuildingControls(TypeOfBuildingControls kind) => currentControls = kind;
}
