using System.Numerics;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>Rows of the settings and world settings panels: a caption on the left, its controls on the right.</summary>
public static class SettingsStyle
{
    public const float RowWidth = 1060f;
    public const float RowHeight = 76f;
    public const float CaptionWidth = 420f;
    public const float ControlsWidth = RowWidth - CaptionWidth - 20f;

    public static readonly Color Chosen = UiTheme.Accent;
    public static readonly Color NotChosen = UiTheme.Button;

    /// <summary>A row with its caption; controls go into the returned row at x ≥ <see cref="CaptionWidth"/>.</summary>
    public static UiElement Row(UiElement rows, string name, string caption, float height = RowHeight)
    {
        // The row catches the pointer so its tooltip shows over the caption as well as over its controls.
        var row = rows.AddChild(new UiImage(UiTheme.Surface.WithAlpha(0.5f), name) { CornerRadius = 10f, BlocksPointer = true });
        row.Size = new Vector2(RowWidth, height);
        var label = PanelStyle.Label(row, "Caption", caption, 28f);
        label.Place(UiAnchor.TopLeft, new Vector2(24f, 0f), new Vector2(CaptionWidth - 30f, height));
        label.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        label.BestFit = true;
        label.MinFontSize = 16f;
        label.MaxFontSize = 28f;
        return row;
    }

    /// <summary>One button per option, side by side; option j is button j.</summary>
    public static List<UiButton> Options(UiElement row, IReadOnlyList<string> captions, Action<int> choose)
    {
        var buttons = new List<UiButton>(captions.Count);
        var gap = 10f;
        var width = (ControlsWidth - (gap * (captions.Count - 1))) / captions.Count;
        for (var j = 0; j < captions.Count; j++)
        {
            var option = j;
            var button = PanelStyle.Button(row, "Option" + j, captions[j], UiAnchor.Left, new Vector2(CaptionWidth + (j * (width + gap)), 0f), new Vector2(width, RowHeight - 18f));
            if (button.Label is { } label)
            {
                label.FontSize = 24f;
                label.BestFit = true;
                label.MinFontSize = 14f;
                label.MaxFontSize = 24f;
            }
            button.OnClick.Add(() => choose(option));
            buttons.Add(button);
        }
        return buttons;
    }

    /// <summary>The chosen option drawn in the accent colour, the others plain.</summary>
    public static void Highlight(List<UiButton> buttons, int chosen)
    {
        for (var j = 0; j < buttons.Count; j++)
        {
            var on = j == chosen;
            buttons[j].Color = on ? Chosen : NotChosen;
            if (buttons[j].Label is { } label)
            {
                label.Color = on ? new Color(0.1f, 0.07f, 0.03f) : UiTheme.Text;
            }
        }
    }

    public static SettingsSlider Slider(UiElement row, float min, float max, bool wholeNumbers, Action<SettingsSlider> changed)
    {
        var slider = row.AddChild(new UiSlider("Slider") { MinValue = min, MaxValue = max, WholeNumbers = wholeNumbers });
        slider.Place(UiAnchor.Left, new Vector2(CaptionWidth, 0f), new Vector2(ControlsWidth - 150f, 36f));
        var text = PanelStyle.Label(row, "Value", "", 28f, UiFontStyle.Bold);
        text.Place(UiAnchor.Right, new Vector2(-20f, 0f), new Vector2(120f, RowHeight));
        text.Align(UiHorizontalAlignment.Right, UiVerticalAlignment.Middle);
        var pair = new SettingsSlider(slider, text);
        slider.OnValueChanged.Add(_ => changed(pair));
        return pair;
    }

    /// <summary>A note under a row, in the muted colour.</summary>
    public static UiText Note(UiElement rows, string name, string text)
    {
        var note = PanelStyle.Label(rows, name, text, 22f);
        note.Size = new Vector2(RowWidth, 34f);
        note.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        note.Color = UiTheme.TextMuted;
        return note;
    }
}
