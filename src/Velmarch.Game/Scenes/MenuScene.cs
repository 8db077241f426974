using System.Collections;
using System.Numerics;
using Velmarch.Game.Core;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Scenes;

/// <summary>The main menu scene: the game's name, its version and the way out.</summary>
public static class MenuScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        context.Scene.Lighting.SkyColor = new Color(0.06f, 0.07f, 0.09f);
        new SceneObject("Menu").AddComponent<MenuScreen>();
        UIMessageBox.Create();
        context.ReportProgress(1f);
        yield break;
    }

    /// <summary>The menu's screen controls.</summary>
    public sealed class MenuScreen : Component
    {
        public UiElement panel = null!;
        public UiText titleText = null!;
        public UiText versionText = null!;
        public UiButton quitButton = null!;

        public override void Awake()
        {
            panel = Runtime.Ui.Root.AddChild(new UiElement("MenuPanel"));
            panel.Stretch();
            var backdrop = panel.AddChild(new UiImage(new Color(0.05f, 0.06f, 0.08f, 1f), "Backdrop"));
            backdrop.Stretch();
            var stripe = panel.AddChild(new UiImage(UiTheme.Accent, "Stripe"));
            stripe.Place(UiAnchor.Center, new Vector2(0f, -150f), new Vector2(520f, 6f));
            titleText = PanelStyle.Label(panel, "Title", ApplicationInfo.Title, 140f, UiFontStyle.Bold);
            titleText.Place(UiAnchor.Center, new Vector2(0f, -260f), new Vector2(1400f, 180f));
            titleText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
            var tagline = PanelStyle.Label(panel, "Tagline", "Mine · Build · Automate · Ship", 40f);
            tagline.Place(UiAnchor.Center, new Vector2(0f, -100f), new Vector2(1400f, 60f));
            tagline.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
            tagline.Color = UiTheme.TextMuted;
            quitButton = PanelStyle.Button(panel, "Quit", "Quit", UiAnchor.Center, new Vector2(0f, 120f), new Vector2(420f, 100f), accent: true);
            quitButton.Tooltip = "Close the game (Alt+F4)";
            quitButton.OnClick.Add(QuitBtn);
            versionText = PanelStyle.Label(panel, "Version", "v" + ApplicationInfo.Version, 30f);
            versionText.Place(UiAnchor.BottomRight, new Vector2(-32f, -24f), new Vector2(400f, 44f));
            versionText.Align(UiHorizontalAlignment.Right, UiVerticalAlignment.Middle);
            versionText.Color = UiTheme.TextMuted;
        }

        public override void OnDestroy() => panel.RemoveFromParent();

        public void QuitBtn() => Runtime.RequestQuit();
    }
}
