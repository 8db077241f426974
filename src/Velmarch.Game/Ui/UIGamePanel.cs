using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// The game screen's main panel. For now it shows the balance (red with a minus when in debt) and the
/// in-game date, and remembers which building control set is wanted.
/// </summary>
public sealed class UIGamePanel : Component
{
    public UiElement panel = null!;
    public UiText moneyText = null!;
    public UiText dateText = null!;
    public UiText playTimeText = null!;
    public TypeOfBuildingControls currentControls = TypeOfBuildingControls.Full;

    public static UIGamePanel? Instance() => GameRuntime.Current.Instances.Get<UIGamePanel>();

    public static UIGamePanel Create() => new SceneObject(nameof(UIGamePanel)).AddComponent<UIGamePanel>();

    public override void Awake()
    {
        panel = Runtime.Ui.Root.AddChild(new UiElement("GamePanel"));
        panel.Stretch();
        var bar = PanelStyle.Card(panel, "TopBar", UiAnchor.TopLeft, new Vector2(24f, 24f), new Vector2(420f, 112f));
        moneyText = PanelStyle.Label(bar, "Money", "", 44f, UiFontStyle.Bold);
        moneyText.Place(UiAnchor.TopLeft, new Vector2(24f, 10f), new Vector2(372f, 56f));
        moneyText.BestFit = true;
        moneyText.MinFontSize = 20f;
        moneyText.MaxFontSize = 44f;
        moneyText.Tooltip = "Balance";
        dateText = PanelStyle.Label(bar, "Date", "", 28f);
        dateText.Place(UiAnchor.TopLeft, new Vector2(24f, 66f), new Vector2(240f, 36f));
        dateText.Color = UiTheme.TextMuted;
        dateText.Tooltip = "In-game date: a month is 10 minutes of play";
        playTimeText = PanelStyle.Label(bar, "PlayTime", "", 28f);
        playTimeText.Place(UiAnchor.TopRight, new Vector2(-24f, 66f), new Vector2(130f, 36f));
        playTimeText.Align(UiHorizontalAlignment.Right, UiVerticalAlignment.Top);
        playTimeText.Color = UiTheme.TextMuted;
        playTimeText.Tooltip = "Time played in this world";
    }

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
