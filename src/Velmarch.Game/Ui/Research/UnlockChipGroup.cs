/*
 * Shows a titled two-column grid of chips that is refilled for each research. The caller first
 * calls Clear, which hides the chips and the group, and then Add once per unlocked thing, which
 * brings the group back. Chips are kept between fillings, and the shown counter separates those in
 * use from the spare ones behind them.
 */
using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Research;

/// <summary>
/// A titled group of small chips (icon and name) for what a research unlocks: buildings, recipes or
/// items. Chips are made when first needed and reused by every later detail view.
/// </summary>
public sealed class UnlockChipGroup
{
    /// <summary>
    /// Two chips and the 8 spacing make 2 * 284 + 8 = 576, the width given to the group and its
    /// grid.
    /// </summary>
    public const float ChipWidth = 284f;
    public const float ChipHeight = 52f;

    public readonly UiColumn root;
    public readonly UiText titleText;
    public readonly UiGrid grid;

    private readonly List<Chip> chips = new();
    private int shown;

    public UnlockChipGroup(UiElement parent, string name, string title)
    {
        ArgumentNullException.ThrowIfNull(parent);
        root = parent.AddChild(new UiColumn(name) { FitToContent = true, StretchChildren = true, Spacing = 8f });
        root.Size = new Vector2(576f, 0f);
        titleText = ProgressionStyle.Text(root, "Title", title, 22f, UiFontStyle.Bold, UiTheme.TextMuted);
        titleText.Size = new Vector2(576f, 30f);
        grid = root.AddChild(new UiGrid("Chips") { CellSize = new Vector2(ChipWidth, ChipHeight), Columns = 2, Spacing = 8f, FitToContent = true });
        grid.Size = new Vector2(576f, 0f);
    }

    /// <summary>Chips filled since the last <see cref="Clear"/>.</summary>
    public int Count => shown;

    /// <summary>
    /// Meant for indices below Count; a hidden spare chip still carries its old caption.
    /// </summary>
    public string NameAt(int index) => chips[index].name.Text;

    public void Clear()
    {
        for (var i = 0; i < chips.Count; i++)
        {
            chips[i].root.SetActive(false);
        }
        shown = 0;
        root.SetActive(false);
    }

    public void Add(string caption, string icon)
    {
        // Creates a chip only when no spare is left: after a filling of 3, one of 5 reuses 3 and
        // makes 2.
        if (shown == chips.Count)
        {
            chips.Add(new Chip(grid));
        }
        var chip = chips[shown++];
        chip.name.Text = caption;
        chip.root.Tooltip = caption;
        chip.icon.IconKey = icon.Length > 0 ? icon : null;
        chip.root.SetActive(true);
        root.SetActive(true);
    }

    private sealed class Chip
    {
        public readonly UiImage root;
        public readonly UiImage icon;
        public readonly UiText name;

        public Chip(UiElement parent)
        {
            root = parent.AddChild(new UiImage(UiTheme.Surface, "Chip") { CornerRadius = 10f, BlocksPointer = true });
            icon = ProgressionStyle.IconTile(root, "Icon", 8f, 8f, 36f);
            // The text starts 10 past the icon (8 + 36 + 10 = 54) and ends 8 before the chip's
            // edge.
            name = ProgressionStyle.TextAt(root, "Name", string.Empty, 22f, UiFontStyle.Regular, UiTheme.Text, 54f, 6f, ChipWidth - 62f, 40f);
            name.MinFontSize = 14f;
        }
    }
}
