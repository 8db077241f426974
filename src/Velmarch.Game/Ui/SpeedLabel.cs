/*
 * Keeps a speed readout in a bar in step with GameSpeed. Create builds the text and hands it to a
 * component on its own scene object. Update then polls the speed and rewrites text and colour only
 * when the scale or the held state differs from the stored copies.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>The game speed beside the money: "1x", "2x", "4x" or paused, refreshed only when it changes.</summary>
public sealed class SpeedLabel : Component
{
    private UiText? label;
    /// <summary>
    /// Starts at -1, so a first reading of zero or more counts as a change and fills the empty
    /// label.
    /// </summary>
    private float shownScale = -1f;
    private bool shownHeld;

    public UiText? Label => label;

    /// <summary>Puts the label into the top right corner of <paramref name="bar"/>.</summary>
    public static SpeedLabel Create(UiElement bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var component = new SceneObject(nameof(SpeedLabel)).AddComponent<SpeedLabel>();
        var text = PanelStyle.Label(bar, "Speed", "", 28f, UiFontStyle.Bold);
        text.Place(UiAnchor.TopRight, new Vector2(-24f, 16f), new Vector2(110f, 44f));
        text.Align(UiHorizontalAlignment.Right, UiVerticalAlignment.Middle);
        text.BestFit = true;
        text.MinFontSize = 16f;
        text.MaxFontSize = 28f;
        text.Tooltip = Database.Instance().GetLocaleText(TextIds.GameSpeedTip);
        component.label = text;
        return component;
    }

    public override void Update()
    {
        var speed = GameSpeed.Instance();
        // The label is null until Create assigns it, which happens after the component has been
        // added.
        if (label is null || speed is null || (speed.Scale == shownScale && speed.IsHeld == shownHeld))
        {
            return;
        }
        shownScale = speed.Scale;
        shownHeld = speed.IsHeld;
        label.Text = Text(speed);
        // Pause is tested first, so a paused 4x game takes the danger colour, not the accent.
        label.Color = speed.IsPaused ? UiTheme.Danger : speed.Multiplier > 1 ? UiTheme.Accent : UiTheme.TextMuted;
    }

    public static string Text(GameSpeed speed)
    {
        ArgumentNullException.ThrowIfNull(speed);
        return speed.IsPaused
            ? Database.Instance().GetLocaleText(TextIds.GamePaused)
            : speed.Multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
    }
}
