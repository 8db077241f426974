using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// One recipe in a recipe list: its name and time, then what it takes and what it gives. The outputs
/// are the entry's first child and the inputs its second, as the lists expect.
/// </summary>
public sealed class RecipeEntry
{
    public const float Width = 1500f;
    public const float Height = 112f;
    public const float GoodWidth = 146f;
    private const float InputsX = 340f;
    private const float GoodSpacing = 8f;

    public readonly UiElement root;
    public readonly UiRow outputs;
    public readonly UiRow inputs;
    public readonly UiText nameText;
    public readonly UiText timeText;
    public readonly int recipeId;

    /// <summary>Pressed it picks the recipe; null for an entry that only shows.</summary>
    public readonly UiButton? button;

    public RecipeEntry(UiElement parent, int recipeId, bool pickable)
    {
        ArgumentNullException.ThrowIfNull(parent);
        this.recipeId = recipeId;
        if (pickable)
        {
            button = new UiButton(string.Empty, "Recipe" + recipeId.ToString(CultureInfo.InvariantCulture)) { CornerRadius = 14f };
            root = button;
        }
        else
        {
            root = new UiImage(ProgressionStyle.Section, "Recipe" + recipeId.ToString(CultureInfo.InvariantCulture)) { CornerRadius = 14f, BlocksPointer = false };
        }
        parent.AddChild(root);
        root.Size = new Vector2(Width, Height);
        root.UserData = recipeId;

        var db = Database.Instance();
        var recipe = db.GetRecipe(recipeId);
        outputs = Goods("Outputs", 0f);
        inputs = Goods("Inputs", InputsX);
        // The arrow follows this recipe's own inputs, so a one-input recipe reads as one line.
        var inputsEnd = InputsX + ((recipe.itemInput.Count + recipe.fluidInput.Count) * (GoodWidth + GoodSpacing));
        BuildingPanelStyle.Arrow(root, "Arrow", inputsEnd + 30f, Height / 2f, 44f, UiTheme.TextMuted);
        outputs.AnchoredPosition = new Vector2(inputsEnd + 72f, 0f);
        nameText = ProgressionStyle.TextAt(root, "Name", db.GetLocaleText(recipe.nameId), 28f, UiFontStyle.Bold, UiTheme.Text, 28f, 16f, InputsX - 48f, 44f);
        nameText.MinFontSize = 18f;
        timeText = ProgressionStyle.TextAt(root, "Time", BuildingInfoText.Time(recipe.time), 22f, UiFontStyle.Regular, UiTheme.TextMuted, 28f, 62f, InputsX - 48f, 32f);
        timeText.Tooltip = db.GetLocaleText(TextIds.InfoTimeTip);
        timeText.BlocksPointer = true;

        foreach (var good in recipe.itemInput)
        {
            Good(inputs, good.itemID, false, good.itemAmount);
        }
        foreach (var good in recipe.fluidInput)
        {
            Good(inputs, good.fluidID, true, good.fluidAmount);
        }
        foreach (var good in recipe.itemOutput)
        {
            Good(outputs, good.itemID, false, good.itemAmount);
        }
        foreach (var good in recipe.fluidOutput)
        {
            Good(outputs, good.fluidID, true, good.fluidAmount);
        }
    }

    public bool IsShown => root.ActiveSelf;

    private UiRow Goods(string name, float x)
    {
        var row = root.AddChild(new UiRow(name) { Spacing = GoodSpacing, CrossAlignment = UiChildAlignment.Center });
        row.Place(UiAnchor.Left, new Vector2(x, 0f), new Vector2(5f * (GoodWidth + GoodSpacing), Height));
        return row;
    }

    // A good: its icon (named by its tooltip), the amount and the name beside it.
    private static void Good(UiRow row, int id, bool fluid, float amount)
    {
        var db = Database.Instance();
        var good = row.AddChild(new UiElement("Good") { Size = new Vector2(GoodWidth, 72f) });
        var icon = ProgressionStyle.IconTile(good, "Icon", 0f, 8f, 56f);
        string name;
        if (fluid)
        {
            BuildingPanelStyle.ShowFluid(icon, id);
            icon.CornerRadius = 28f;
            name = db.GetLocaleText(db.fluid[id].nameId);
        }
        else
        {
            BuildingPanelStyle.ShowItem(icon, id);
            name = db.GetLocaleText(db.item[id].nameId);
        }
        ProgressionStyle.TextAt(good, "Amount", "×" + BuildingPanelStyle.Number(amount), 24f, UiFontStyle.Bold, UiTheme.Accent, 64f, 6f, GoodWidth - 66f, 32f);
        var label = ProgressionStyle.TextAt(good, "Name", name, 19f, UiFontStyle.Regular, UiTheme.TextMuted, 64f, 38f, GoodWidth - 66f, 26f);
        label.MinFontSize = 11f;
    }

    /// <summary>Highlights the entry of the recipe the building makes now.</summary>
    public void MarkCurrent(bool current)
    {
        if (button is not null)
        {
            button.Color = current ? UiTheme.AccentDark : UiTheme.Button;
        }
    }
}
