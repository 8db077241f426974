using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>F1 shows every key and mouse control of the game screen; F1 or Esc hides it again.</summary>
public sealed class HelpOverlay : Component
{
    public UiGroup panel = null!;
    public UiText titleText = null!;
    public readonly List<(UiText Action, UiText Keys)> rows = new();

    private const float RowHeight = 50f;

    // Keys added after the first list, each an action text followed by its keys text.
    private static readonly int[] LaterPairs = [TextIds.SpeedHelpAction, .. MoreKeyPairs()];

    // The turning, re-centring and picking keys, in their own range of texts.
    private static int[] MoreKeyPairs()
    {
        var pairs = new int[((TextIds.KeyHelpMoreLast - TextIds.KeyHelpMoreFirst) / 2) + 1];
        for (var i = 0; i < pairs.Length; i++)
        {
            pairs[i] = TextIds.KeyHelpMoreFirst + (2 * i);
        }
        return pairs;
    }

    public static HelpOverlay? Instance() => GameRuntime.Current.Instances.Get<HelpOverlay>();

    public static HelpOverlay Create() => new SceneObject(nameof(HelpOverlay)).AddComponent<HelpOverlay>();

    public bool IsOpen => panel.IsShown;

    public override void Awake()
    {
        panel = Runtime.Ui.Root.AddChild(new UiGroup("HelpOverlay"));
        PanelStyle.Veil(panel, "Veil", 0.45f);
        var pairs = ((TextIds.KeyHelpLast - TextIds.KeyHelpFirst) / 2) + 1 + LaterPairs.Length;
        var height = 130f + (pairs * RowHeight);
        var card = PanelStyle.Card(panel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1100f, height));
        titleText = PanelStyle.Label(card, "Title", "", 44f, UiFontStyle.Bold);
        titleText.Place(UiAnchor.Top, new Vector2(0f, 28f), new Vector2(1000f, 60f));
        titleText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        titleText.Color = UiTheme.Accent;
        for (var i = 0; i < pairs; i++)
        {
            var y = 110f + (i * RowHeight);
            var action = PanelStyle.Label(card, "Action", "", 30f);
            action.Place(UiAnchor.TopLeft, new Vector2(60f, y), new Vector2(470f, 48f));
            action.BestFit = true;
            action.MinFontSize = 16f;
            action.MaxFontSize = 30f;
            var keys = PanelStyle.Label(card, "Keys", "", 30f, UiFontStyle.Bold);
            keys.Place(UiAnchor.TopLeft, new Vector2(550f, y), new Vector2(500f, 48f));
            keys.BestFit = true;
            keys.MinFontSize = 16f;
            keys.MaxFontSize = 30f;
            keys.Color = UiTheme.Accent;
            rows.Add((action, keys));
        }
        panel.Hide();
    }

    public override void OnDestroy() => panel.RemoveFromParent();

    public override void Update()
    {
        var input = Runtime.Input;
        if (input.IsTextInputActive)
        {
            return;
        }
        if (input.GetKeyDown(Key.F1))
        {
            Toggle();
        }
        else if (IsOpen && input.GetKeyDown(Key.Escape))
        {
            panel.Hide();
        }
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            panel.Hide();
            return;
        }
        Refresh();
        panel.Show();
        panel.SetAsLastSibling();
    }

    /// <summary>Fills the texts in the current language.</summary>
    public void Refresh()
    {
        var db = Database.Instance();
        titleText.Text = db.GetLocaleText(TextIds.KeyHelpTitle);
        for (var i = 0; i < rows.Count; i++)
        {
            var first = 2 * i <= TextIds.KeyHelpLast - TextIds.KeyHelpFirst ? TextIds.KeyHelpFirst + (2 * i) : LaterPairs[i - ((TextIds.KeyHelpLast - TextIds.KeyHelpFirst) / 2) - 1];
            rows[i].Action.Text = db.GetLocaleText(first);
            rows[i].Keys.Text = db.GetLocaleText(first + 1);
        }
    }
}
