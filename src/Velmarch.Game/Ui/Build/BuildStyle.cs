using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>The look shared by the build-mode controls: sizes, the highlight of toggled buttons and the icon tiles.</summary>
public static class BuildStyle
{
    /// <summary>Highlight of toggled buttons (deletion modes, height level, colour swatches) unless the screen says otherwise.</summary>
    public static readonly Color DefaultPickedButtonColor = new(1f, 1f, 0f, 1f);

    /// <summary>Tint of an icon tile; a tile without a thumbnail shows as a plain tile of this colour.</summary>
    public static readonly Color IconTint = new(0.78f, 0.8f, 0.84f);

    /// <summary>Caption colour on a highlighted button, dark so it reads on yellow.</summary>
    public static readonly Color HighlightedCaption = new(0.1f, 0.08f, 0.02f);

    public static readonly Vector2 ControlSize = new(160f, 92f);
    public static readonly Vector2 ToolSize = new(200f, 60f);
    public const float Margin = 24f;
    public const float Gap = 12f;

    /// <summary>Draws a button in the highlight colour, or in its normal colour.</summary>
    public static void Highlight(UiButton button, bool on, Color highlight)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Color = on ? highlight : UiTheme.Button;
        if (button.Label is { } label)
        {
            label.Color = on ? HighlightedCaption : UiTheme.Text;
        }
    }

    /// <summary>A control button with a caption and a tooltip.</summary>
    public static UiButton Button(UiElement parent, string name, string caption, string tooltip, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var button = parent.AddChild(new UiButton(caption, name));
        button.Size = size;
        button.Tooltip = tooltip;
        return button;
    }
}
