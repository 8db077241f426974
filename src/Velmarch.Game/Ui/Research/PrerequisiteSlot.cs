/*
 * Draws one row of a prerequisite list as a reusable button: the constructor lays out empty
 * elements, Fill binds a research and shows the row, and Clear unbinds and hides it. No click
 * handler is attached here, so a tap has to be wired through root, with researchId telling which
 * research is meant.
 */
using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Research;

/// <summary>One prerequisite in the detail view: its icon and its name, green when bought and red when not. A tap opens it.</summary>
public sealed class PrerequisiteSlot
{
    public const float Width = 560f;
    public const float Height = 60f;

    public readonly UiButton root;
    public readonly UiImage image;
    public readonly UiText nameText;
    public readonly UiText stateText;

    /// <summary>The research the slot shows, or -1.</summary>
    public int researchId = -1;

    /// <summary>
    /// The index only makes the element's name distinct; it is unrelated to the research shown.
    /// </summary>
    public PrerequisiteSlot(UiElement parent, int index)
    {
        ArgumentNullException.ThrowIfNull(parent);
        root = parent.AddChild(new UiButton(string.Empty, "Prerequisite" + index.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Color = UiTheme.Surface,
            CornerRadius = 12f,
        });
        root.Size = new Vector2(Width, Height);
        image = ProgressionStyle.IconTile(root, "Image", 8f, 8f, 44f);
        nameText = ProgressionStyle.TextAt(root, "Name", string.Empty, 26f, UiFontStyle.Bold, UiTheme.Text, 66f, 8f, 330f, 44f);
        stateText = ProgressionStyle.TextAt(root, "State", string.Empty, 20f, UiFontStyle.Regular, UiTheme.TextMuted, 400f, 8f, 144f, 44f);
        stateText.HorizontalAlign = UiHorizontalAlignment.Right;
    }

    /// <summary>
    /// Colours depend on unlocked alone, so the caller must pass a stateCaption that agrees with
    /// it. An empty icon becomes a null key.
    /// </summary>
    public void Fill(int id, string name, string icon, bool unlocked, string stateCaption)
    {
        researchId = id;
        nameText.Text = name;
        nameText.Color = unlocked ? UiTheme.Success : UiTheme.Danger;
        stateText.Text = stateCaption;
        stateText.Color = unlocked ? UiTheme.Success.WithAlpha(0.8f) : UiTheme.Danger.WithAlpha(0.8f);
        image.IconKey = icon.Length > 0 ? icon : null;
        root.SetActive(true);
    }

    /// <summary>
    /// Resets the id as well as hiding the row, so a hidden slot does not keep pointing at its
    /// former research.
    /// </summary>
    public void Clear()
    {
        researchId = -1;
        root.SetActive(false);
    }
}
