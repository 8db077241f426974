/*
 * Builds a hidden card with two buttons, one per height level, and passes the clicked level's
 * number to the caller's action. It keeps no record of the chosen level and marks neither button,
 * so the caller owns that state and also decides when the panel is shown.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>The height-level choice of line building: on the ground (0) or raised on pillars (1).</summary>
public sealed class HeightLevelChooser
{
    public readonly UiGroup heightLevelPanel;
    public readonly List<UiButton> buttons = new();

    public HeightLevelChooser(UiElement root, Action<int> choose)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(choose);
        var db = Database.Instance();
        heightLevelPanel = root.AddChild(new UiGroup("HeightLevelPanel"));
        var card = PanelStyle.Card(heightLevelPanel, "HeightLevel", UiAnchor.BottomLeft, new Vector2(BuildStyle.Margin, -(BuildStyle.Margin + CategoryButton.Height + (3f * BuildStyle.Gap))), new Vector2(228f, 200f));
        var title = PanelStyle.Label(card, "Title", db.GetLocaleText(TextIds.HeightLevelTitle), 26f, UiFontStyle.Bold);
        title.Place(UiAnchor.TopLeft, new Vector2(20f, 12f), new Vector2(190f, 36f));
        title.Color = UiTheme.Accent;
        // Captions and tips are parallel arrays whose index is the level handed to the callback,
        // so both must keep the same order.
        int[] captions = [TextIds.HeightLevelGround, TextIds.HeightLevelRaised];
        int[] tips = [TextIds.HeightGroundTip, TextIds.HeightRaisedTip];
        for (var i = 0; i < 2; i++)
        {
            // A for loop's variable is shared by all closures made in it; without this copy both
            // buttons would report 2, the value after the loop.
            var level = i;
            var button = BuildStyle.Button(card, "Level" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), db.GetLocaleText(captions[i]), db.GetLocaleText(tips[i]), new Vector2(188f, 58f));
            button.Place(UiAnchor.TopLeft, new Vector2(20f, 58f + (i * 68f)), new Vector2(188f, 58f));
            button.OnClick.Add(() => choose(level));
            buttons.Add(button);
        }
        heightLevelPanel.Hide();
    }
}
