/*
 * Builds a hidden two-column card under the UI root in Awake and fills in its texts each time it
 * opens. Update polls the help and cancel keys; Toggle calls Refresh before showing the panel, so
 * a changed language or key binding appears at the next opening. A row's index ties everything
 * together: Refresh turns it into a text id and KeysText into a rebindable action, so the text
 * ids, LaterPairs and RowActions have to stay in step.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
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

    private const float RowHeight = 46f;

    // Keys added after the first list, each an action text followed by its keys text.
    private static readonly int[] LaterPairs = [TextIds.SpeedHelpAction, .. MoreKeyPairs(), TextIds.HelpUndoAction, TextIds.HelpRedoAction];

    // The turning, re-centring and picking keys, in their own range of texts.
    private static int[] MoreKeyPairs()
    {
        // Ids alternate between action and keys, so only every second one is kept: a range ending
        // at first + 5 gives 5 / 2 + 1 = 3 pairs, with action ids first, first + 2 and first + 4.
        var pairs = new int[((TextIds.KeyHelpMoreLast - TextIds.KeyHelpMoreFirst) / 2) + 1];
        for (var i = 0; i < pairs.Length; i++)
        {
            pairs[i] = TextIds.KeyHelpMoreFirst + (2 * i);
        }
        return pairs;
    }

    public static HelpOverlay? Instance() => GameRuntime.Current.Instances.Get<HelpOverlay>();

    public static HelpOverlay Create() => new SceneObject(nameof(HelpOverlay)).AddComponent<HelpOverlay>();

    /// <summary>
    /// The panel's own visibility is the only open state, so there is no separate flag to keep in
    /// step.
    /// </summary>
    public bool IsOpen => panel.IsShown;

    public override void Awake()
    {
        panel = Runtime.Ui.Root.AddChild(new UiGroup("HelpOverlay"));
        PanelStyle.Veil(panel, "Veil", 0.45f);
        // Must count the same rows that Refresh addresses: the main text range first, then one for
        // each entry of LaterPairs.
        var pairs = ((TextIds.KeyHelpLast - TextIds.KeyHelpFirst) / 2) + 1 + LaterPairs.Length;
        // Leaves 22 below the last row: with 20 rows the card is 1050 high, and the last row
        // starts at 110 + 19 * 46 = 984 and ends at 1028.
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
            action.Place(UiAnchor.TopLeft, new Vector2(60f, y), new Vector2(470f, 44f));
            action.BestFit = true;
            action.MinFontSize = 16f;
            action.MaxFontSize = 30f;
            var keys = PanelStyle.Label(card, "Keys", "", 30f, UiFontStyle.Bold);
            keys.Place(UiAnchor.TopLeft, new Vector2(550f, y), new Vector2(500f, 44f));
            keys.BestFit = true;
            keys.MinFontSize = 16f;
            keys.MaxFontSize = 30f;
            keys.Color = UiTheme.Accent;
            rows.Add((action, keys));
        }
        panel.Hide();
    }

    /// <summary>
    /// The panel hangs under the UI root, so it is taken out here explicitly.
    /// </summary>
    public override void OnDestroy() => panel.RemoveFromParent();

    public override void Update()
    {
        var input = Runtime.Input;
        // While the player types into a text field, key presses belong to that field and must not
        // open or close the help.
        if (input.IsTextInputActive)
        {
            return;
        }
        // Help is tested first and Cancel only otherwise, so one press never acts twice, even if
        // both actions share a key.
        if (KeyBindings.Current.Pressed(input, KeyActions.Help))
        {
            Toggle();
        }
        else if (IsOpen && KeyBindings.Current.Pressed(input, KeyActions.Cancel))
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
            // If the main range spans 11 ids, rows 0 to 5 take first + 0 to first + 10; row 6
            // fails the test, as 12 > 11, and takes LaterPairs[6 - 5 - 1], its entry 0.
            var first = 2 * i <= TextIds.KeyHelpLast - TextIds.KeyHelpFirst ? TextIds.KeyHelpFirst + (2 * i) : LaterPairs[i - ((TextIds.KeyHelpLast - TextIds.KeyHelpFirst) / 2) - 1];
            rows[i].Action.Text = db.GetLocaleText(first);
            // Relies on each keys text having the id right after its action text, in LaterPairs
            // too.
            rows[i].Keys.Text = KeysText(db, i, first + 1);
        }
    }

    // The help rows that name one rebindable action, by row; the others describe the mouse.
    private static readonly KeyAction?[] RowActions =
    [
        null, null, KeyActions.OtherPlanet, KeyActions.Underground, KeyActions.Map, KeyActions.Help, KeyActions.Cancel,
        KeyActions.Rotate, KeyActions.Confirm, KeyActions.DeleteMode, KeyActions.InputsOutputs, KeyActions.Research, KeyActions.MoneyOverview,
    ];

    /// <summary>The row's keys: its own text while the action keeps its default keys, else the keys the player chose.</summary>
    private static string KeysText(Database db, int row, int keysTextId)
    {
        var text = db.GetLocaleText(keysTextId);
        // Rows beyond the table are recognised by text id, since their index shifts when a text
        // range grows. A row with no match keeps its catalogue text.
        var action = row < RowActions.Length ? RowActions[row] : keysTextId == TextIds.HelpUndoKeys ? KeyActions.Undo : keysTextId == TextIds.HelpRedoKeys ? KeyActions.Redo : null;
        if (action is null)
        {
            return text;
        }
        var bindings = KeyBindings.Current;
        var first = bindings.KeyOf(action, 0);
        var second = bindings.KeyOf(action, 1);
        // Both keys must be at their defaults; changing just one rebuilds the whole text from the
        // current bindings.
        if (first == action.Primary && second == action.Secondary)
        {
            return text;
        }
        var chord = action.WithControl ? "Ctrl+" : "";
        var shown = first == Key.None ? "" : chord + Settings.KeyBindingsPage.KeyName(first);
        if (second != Key.None)
        {
            shown = shown.Length == 0 ? chord + Settings.KeyBindingsPage.KeyName(second) : shown + " / " + chord + Settings.KeyBindingsPage.KeyName(second);
        }
        return shown.Length == 0 ? db.GetLocaleText(TextIds.NoKey) : shown;
    }
}
