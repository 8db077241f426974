using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>The small line of the game screen naming the world's seed and, in sandbox mode, the mode.</summary>
public sealed class WorldInfoBadge : Component
{
    public UiImage panel = null!;
    public UiText text = null!;

    public static WorldInfoBadge? Instance() => GameRuntime.Current.Instances.Get<WorldInfoBadge>();

    public static WorldInfoBadge Create() => new SceneObject(nameof(WorldInfoBadge)).AddComponent<WorldInfoBadge>();

    public override void Awake()
    {
        // A small pill at the top of the screen, dark enough to read over any ground.
        panel = Runtime.Ui.Root.AddChild(new UiImage(UiTheme.Panel, "WorldInfo") { CornerRadius = 18f });
        panel.Place(UiAnchor.Top, new Vector2(0f, 14f), new Vector2(340f, 40f));
        text = PanelStyle.Label(panel, "Text", "", 22f);
        text.Stretch(new UiPadding(14f, 0f));
        text.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        text.BestFit = true;
        text.MinFontSize = 14f;
        text.MaxFontSize = 22f;
        text.Color = UiTheme.Text;
        Bind(() => Database.Instance().LanguageChanged += OnLanguageChanged, () => Database.Instance().LanguageChanged -= OnLanguageChanged);
    }

    private int shownSeed = -1;
    private bool shownSandbox;

    public override void Start() => Refresh();

    /// <summary>Top of the badge: under the developer's frame-time label while that is shown.</summary>
    public static float Top => Widgets.FPSDisplay.Instance()?.IsShown ?? false ? 100f : 14f;

    // A continued world learns its seed from the loader, after this starts.
    public override void Update()
    {
        if (panel.AnchoredPosition.Y != Top)
        {
            panel.AnchoredPosition = new Vector2(0f, Top);
        }
        var settings = GameMapSettings.Instance();
        if (Database.Instance().MapSeed != shownSeed || (settings?.isSandbox ?? false) != shownSandbox)
        {
            Refresh();
        }
    }

    public override void OnDestroy()
    {
        panel.RemoveFromParent();
    }

    /// <summary>The seed of the running world, and the mode when it is sandbox; nothing in the tutorial.</summary>
    public void Refresh()
    {
        var settings = GameMapSettings.Instance();
        if (settings is null || settings.isTutorial)
        {
            panel.SetActive(false);
            return;
        }
        var db = Database.Instance();
        shownSeed = db.MapSeed;
        shownSandbox = settings.isSandbox;
        var line = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.SeedShown), db.MapSeed);
        text.Text = settings.isSandbox ? line + "  ·  " + db.GetLocaleText(TextIds.ModeSandbox) : line;
        panel.SetActive(true);
    }

    private void OnLanguageChanged(int before, int after) => Refresh();
}
