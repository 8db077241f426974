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
    public UiText text = null!;

    public static WorldInfoBadge? Instance() => GameRuntime.Current.Instances.Get<WorldInfoBadge>();

    public static WorldInfoBadge Create() => new SceneObject(nameof(WorldInfoBadge)).AddComponent<WorldInfoBadge>();

    public override void Awake()
    {
        text = PanelStyle.Label(Runtime.Ui.Root, "WorldInfo", "", 22f);
        text.Place(UiAnchor.BottomLeft, new Vector2(26f, -96f), new Vector2(420f, 32f));
        text.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        text.Color = UiTheme.TextMuted;
        Database.Instance().LanguageChanged += OnLanguageChanged;
    }

    private int shownSeed = -1;
    private bool shownSandbox;

    public override void Start() => Refresh();

    // A continued world learns its seed from the loader, after this starts.
    public override void Update()
    {
        var settings = GameMapSettings.Instance();
        if (Database.Instance().MapSeed != shownSeed || (settings?.isSandbox ?? false) != shownSandbox)
        {
            Refresh();
        }
    }

    public override void OnDestroy()
    {
        Database.Instance().LanguageChanged -= OnLanguageChanged;
        text.RemoveFromParent();
    }

    /// <summary>The seed of the running world, and the mode when it is sandbox; nothing in the tutorial.</summary>
    public void Refresh()
    {
        var settings = GameMapSettings.Instance();
        if (settings is null || settings.isTutorial)
        {
            text.SetActive(false);
            return;
        }
        var db = Database.Instance();
        shownSeed = db.MapSeed;
        shownSandbox = settings.isSandbox;
        var line = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.SeedShown), db.MapSeed);
        text.Text = settings.isSandbox ? line + "  ·  " + db.GetLocaleText(TextIds.ModeSandbox) : line;
        text.SetActive(true);
    }

    private void OnLanguageChanged(int before, int after) => Refresh();
}
