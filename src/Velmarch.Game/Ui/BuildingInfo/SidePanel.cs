using System.Numerics;
using Velmarch.Platform.Scene;
using Velmarch.Game.Core.State;
using Velmarch.Game.Buildings;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// The small card the storage and deposit panels share: it stands at the left while a building is
/// selected, where the tool buttons were, with a title and a column of rows, and fades in.
/// </summary>
public sealed class SidePanel
{
    public const float Left = 24f;
    public const float Top = 236f;
    public const float Width = 400f;
    public const float FadeSeconds = 0.18f;
    private const float RowsTop = 60f;
    private const float RowSpacing = 4f;

    public readonly UiGroup cg;
    public readonly UiImage card;
    public readonly UiText title;
    public readonly UiColumn parent;
    private int fadeId;

    public SidePanel(UiElement root, string name, string caption, string? tooltip)
    {
        ArgumentNullException.ThrowIfNull(root);
        cg = root.AddChild(new UiGroup(name));
        card = PanelStyle.Card(cg, "Card", UiAnchor.TopLeft, new Vector2(Left, Top), new Vector2(Width, RowsTop + 20f));
        title = ProgressionStyle.TextAt(card, "Title", caption, 26f, UiFontStyle.Bold, UiTheme.Text, 24f, 14f, Width - 48f, 38f);
        title.Tooltip = tooltip;
        title.BlocksPointer = !string.IsNullOrEmpty(tooltip);
        parent = card.AddChild(new UiColumn("Rows") { Spacing = RowSpacing, FitToContent = true });
        parent.Place(UiAnchor.TopLeft, new Vector2(24f, RowsTop), new Vector2(Width - 48f, 0f));
        cg.Hide();
    }

    public float RowWidth => Width - 48f;

    /// <summary>The placed building a stage change selects; none for one being created or another stage.</summary>
    public static BuildingMain? SelectedPlacedBuilding(GameGlobal? global, Stage stage, SceneObject? selected) =>
        stage == Stage.Select && global is { pickedBuilding.isCreating: false } && selected.IsAlive()
            ? selected!.GetComponent<BuildingMain>()
            : null;

    /// <summary>The card's bottom edge in reference units while shown, else its top.</summary>
    public float Bottom => cg.IsShown || cg.Alpha > 0f ? card.AnchoredPosition.Y + card.Size.Y : card.AnchoredPosition.Y;

    public bool IsShown => cg.IsShown;

    public void MoveTo(float top)
    {
        if (card.AnchoredPosition.Y != top)
        {
            card.AnchoredPosition = new Vector2(Left, top);
        }
    }

    /// <summary>Sizes the card for the rows shown and fades it in.</summary>
    public void FadeIn(int rows)
    {
        card.Size = new Vector2(Width, RowsTop + (rows * GoodRow.Height) + (Math.Max(0, rows - 1) * RowSpacing) + 20f);
        parent.ArrangeNow();
        var tweens = card.OwnerSystem?.Tweens;
        cg.Show();
        cg.SetAsLastSibling();
        if (tweens is not null)
        {
            tweens.Cancel(fadeId);
            cg.Alpha = 0f;
            fadeId = tweens.Fade(cg, 1f, FadeSeconds).Id;
        }
    }

    public void Hide()
    {
        card.OwnerSystem?.Tweens.Cancel(fadeId);
        cg.Hide();
    }
}
