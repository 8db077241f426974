using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>One input or output tile of the building information panel: the good, what the slot holds and what a batch needs.</summary>
public sealed class BuildingInfoPanel
{
    public const float Width = 240f;
    public const float Height = 236f;
    private const float IconSize = 96f;

    public readonly UiImage panel;
    public readonly UiText nameText;
    public readonly UiImage image;

    /// <summary>held/maximum.</summary>
    public readonly UiText inputAmountText;

    /// <summary>The amount one batch takes or gives.</summary>
    public readonly UiText inputNeedAmountText;

    /// <summary>Index into the storage's slot list of this tile's kind (input or output, item or fluid).</summary>
    public int storageId;
    public float amountMax;
    public bool isFluid;
    public bool isActive;

    // The text is rewritten only when the amount changes, so a panel left open allocates nothing.
    private float shownHeld = float.NaN;

    public BuildingInfoPanel(UiElement parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        panel = ProgressionStyle.SectionAt(parent, name, 0f, 0f, Width, Height);
        image = ProgressionStyle.IconTile(panel, "Image", (Width - IconSize) / 2f, 18f, IconSize);
        nameText = BuildingPanelStyle.CentredText(panel, "Name", 22f, UiFontStyle.Bold, UiTheme.Text, 12f, 124f, Width - 24f, 30f);
        inputAmountText = BuildingPanelStyle.CentredText(panel, "Amount", 34f, UiFontStyle.Bold, UiTheme.Accent, 12f, 154f, Width - 24f, 42f);
        inputAmountText.Tooltip = Database.Instance().GetLocaleText(TextIds.InfoAmountTip);
        inputAmountText.BlocksPointer = true;
        inputNeedAmountText = BuildingPanelStyle.CentredText(panel, "Need", 20f, UiFontStyle.Regular, UiTheme.TextMuted, 12f, 198f, Width - 24f, 28f);
    }

    public void Place(float x, float y) => panel.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(Width, Height));

    /// <summary>Fills the tile for one recipe entry; the held amount starts at 0.</summary>
    public void Fill(int goodId, bool fluid, float needed, int slot)
    {
        var db = Database.Instance();
        if (fluid)
        {
            BuildingPanelStyle.ShowFluid(image, goodId);
            nameText.Text = db.GetLocaleText(db.fluid[goodId].nameId);
        }
        else
        {
            BuildingPanelStyle.ShowItem(image, goodId);
            nameText.Text = db.GetLocaleText(db.item[goodId].nameId);
        }
        inputNeedAmountText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.InfoPerBatch), BuildingPanelStyle.Number(needed));
        inputAmountText.Text = "0/" + BuildingPanelStyle.Number(needed);
        amountMax = 2f * needed;
        isFluid = fluid;
        isActive = true;
        storageId = slot;
        shownHeld = float.NaN;
    }

    /// <summary>Shows what the slot holds now.</summary>
    public void ShowHeld(float held)
    {
        if (held == shownHeld)
        {
            return;
        }
        shownHeld = held;
        inputAmountText.Text = BuildingPanelStyle.Amount(held, amountMax);
    }

    public void Clear()
    {
        nameText.Text = string.Empty;
        inputAmountText.Text = string.Empty;
        inputNeedAmountText.Text = string.Empty;
        BuildingPanelStyle.ClearIcon(image);
        isFluid = false;
        isActive = false;
        amountMax = 0f;
        shownHeld = float.NaN;
    }
}
