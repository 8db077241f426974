using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Settings;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>
/// The frame-rate display of the game screen, shown while "ShowFpsStats" is 1: the frames per second,
/// refreshed once a second of real time, and the machine's memory size in MB.
/// </summary>
public sealed class UiGameRunningStats : Component
{
    public UiImage panel = null!;
    public UiText fpsText = null!;
    public UiText memoryText = null!;

    /// <summary>Unscaled time at which the frame rate is shown next.</summary>
    public double fpsTime;

    private long shownMegabytes = -1;

    public static UiGameRunningStats? Instance() => GameRuntime.Current.Instances.Get<UiGameRunningStats>();

    public static UiGameRunningStats Create() => new SceneObject(nameof(UiGameRunningStats)).AddComponent<UiGameRunningStats>();

    public bool IsShown => panel.ActiveSelf;

    public override void Awake()
    {
        panel = Runtime.Ui.Root.AddChild(new UiImage(UiTheme.Panel, "RunningStats") { CornerRadius = 10f });
        panel.Place(UiAnchor.Top, new Vector2(0f, 62f), new Vector2(260f, 64f));
        fpsText = PanelStyle.Label(panel, "Fps", "FPS: ", 22f, UiFontStyle.Bold);
        fpsText.Place(UiAnchor.TopLeft, new Vector2(14f, 4f), new Vector2(240f, 28f));
        memoryText = PanelStyle.Label(panel, "Memory", "Memory: ", 20f);
        memoryText.Place(UiAnchor.TopLeft, new Vector2(14f, 32f), new Vector2(240f, 28f));
        memoryText.Color = UiTheme.TextMuted;
        CheckShowFpsStats();
    }

    public override void OnDestroy() => panel.RemoveFromParent();

    /// <summary>Shown or hidden as the stored setting says.</summary>
    public void CheckShowFpsStats() => panel.SetActive(PlayerSettings.GetBool(Runtime.Settings, SettingKeys.ShowFpsStats));

    public override void Update()
    {
        if (!panel.ActiveSelf)
        {
            return;
        }
        // Under the seed badge, which moves down while the developer's frame-time label is shown.
        var top = WorldInfoBadge.Top + 48f;
        if (panel.AnchoredPosition.Y != top)
        {
            panel.AnchoredPosition = new Vector2(0f, top);
        }
        var time = Runtime.Time;
        if (time.UnscaledTime >= fpsTime)
        {
            var dt = time.UnscaledDeltaTime;
            var fps = dt > 0f ? (int)(1f / dt) : 0;
            fpsText.Text = "FPS: " + fps.ToString(CultureInfo.InvariantCulture);
            fpsTime = time.UnscaledTime + 1.0;
        }
        // The machine's memory does not change while the game runs: its text is made once.
        if (shownMegabytes < 0)
        {
            shownMegabytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024L * 1024L);
            memoryText.Text = "Memory: " + shownMegabytes.ToString(CultureInfo.InvariantCulture) + " MB";
        }
    }
}
