/*
 * Shows the recipe of one production building in input and output tiles, with live amounts and a
 * status line, and lets the player pick another recipe from a chooser. Build creates all tiles
 * once; OpenBuildingInfoPanel takes a building, lays out the tiles its kind needs, then shows its
 * recipe or, lacking one, opens the chooser. PickRecipe sends the choice through the command
 * history and redraws only if it was allowed. While the window is open, WhileOpen copies the
 * storage into the tiles. isPickedRecipe ties these together: ShowRecipe sets it, clearing resets
 * it, and amounts are copied only while it is true.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// The information panel of one production building: its recipe with what each slot holds now, and
/// the chooser of the recipes this kind of building can make. Choosing a recipe is its only action.
/// </summary>
public sealed class UIBuildingInfoPanel : BuildingWindow
{
    /// <summary>
    /// Together with InputRows this is the number of tiles created, and it covers the largest
    /// counts LayoutFor returns (5 inputs, 2 outputs). A layout asking for more would reserve width
    /// for tiles that do not exist.
    /// </summary>
    public const int OutputRows = 2;
    public const int InputRows = 5;
    public const float WindowHeight = 560f;
    private const float TileGap = 18f;
    private const float ArrowSpace = 120f;
    private const float TilesY = 186f;

    public BuildingInfoPanel[] outputPanels = [];
    public BuildingInfoPanel[] inputPanels = [];
    public UiText recipeTime = null!;
    public UiText recipeName = null!;
    public UiText statusText = null!;
    public UiText inputsHeader = null!;
    public UiText outputsHeader = null!;
    public UiButton changeRecipeButton = null!;

    /// <summary>The chooser: a list of the recipes this kind of building makes.</summary>
    public ChooserCard chooser = null!;
    /// <summary>
    /// Holds the chooser's entries; CreateRecipeList takes an empty column as the sign that they
    /// still have to be built.
    /// </summary>
    public UiColumn content = null!;

    /// <summary>A recipe is shown, so the amounts follow the storage every frame.</summary>
    public bool isPickedRecipe;

    /// <summary>Chooser entries, one per catalogue recipe in catalogue order; built on first use.</summary>
    public List<RecipeEntry> assemblyObjects = new();
    /// <summary>
    /// The recipe last shown. ClearBuildingInfoPanel leaves it in place, so isPickedRecipe, not
    /// this field, tells whether the tiles are filled.
    /// </summary>
    public Recipe? recipe;

    private UiElement arrow = null!;
    private int shownInputs;
    private int shownOutputs;
    /// <summary>
    /// Id of the status text on screen; -2 stands for none written yet and makes the next
    /// UpdateStatus write.
    /// </summary>
    private int shownStatus = -2;

    public static UIBuildingInfoPanel? Instance() => GameRuntime.Current.Instances.Get<UIBuildingInfoPanel>();

    public static UIBuildingInfoPanel Create() => new SceneObject(nameof(UIBuildingInfoPanel)).AddComponent<UIBuildingInfoPanel>();

    public UiImage buildingInfoWindowPanel => window;

    public UiGroup recipePanel => chooser.group;

    public UiText noRecipesText => chooser.noneText;

    public bool IsRecipeListOpen => chooser.IsShown;

    /// <summary>Input and output tiles shown for the building's kind.</summary>
    public (int Inputs, int Outputs) ShownRows => (shownInputs, shownOutputs);

    /// <summary>Input rows, output rows and window width for a kind of production building.</summary>
    public static (int Inputs, int Outputs, float Width) LayoutFor(TypeOfRecipes kind) => kind switch
    {
        TypeOfRecipes.PartAssembler or TypeOfRecipes.Furnace => (1, 1, 800f),
        TypeOfRecipes.SmallAssembler => (3, 1, 1400f),
        TypeOfRecipes.Refinery => (1, 2, 1200f),
        TypeOfRecipes.LargeAssembler => (5, 1, 1883f),
        TypeOfRecipes.AlloyFurnace or TypeOfRecipes.Mixer or TypeOfRecipes.Solidifier => (2, 1, 1100f),
        _ => (3, 1, 1600f),
    };

    public void OpenBuildingInfoPanel(BuildingMain building)
    {
        // Comes first because the setup reads buildingMain.
        Take(building);
        SetupBuildingInfoPanel();
        ShowWindow();
    }

    public void CloseBuildingInfoPanelBtn() => Close();

    protected override void OnClosed()
    {
        chooser.Hide();
        Forget();
        recipe = null;
        isPickedRecipe = false;
        ClearBuildingInfoPanel();
    }

    /// <summary>Fills the chooser for the building's kind and shows it.</summary>
    public void OpenRecipeListBtn()
    {
        if (buildingMain is null)
        {
            return;
        }
        // Refilled at each opening, so finished research, the current recipe and the command
        // checks are up to date.
        CreateRecipeList(buildingMain.typeOfRecipe);
        chooser.Show();
    }

    public void CloseRecipePanelBtn() => chooser.Hide();

    /// <summary>Applies a recipe to the building, shows it and sets the storage panel up again.</summary>
    public void PickRecipe(int recipeId)
    {
        var db = Database.Instance();
        // Recipe ids are indexes into the catalogue, so only 0 to Count - 1 pass; a building
        // removed while the chooser was open is ignored too.
        if (buildingMain is null || !buildingMain.IsAlive() || recipeId < 0 || recipeId >= db.buildingRecipes.Count)
        {
            return;
        }
        // The command runs before anything is redrawn: if it is refused, the old recipe stays
        // shown and the chooser stays open.
        if (!CommandHistory.Current.Run(new ChooseRecipeCommand(buildingMain, recipeId)).Allowed)
        {
            return;
        }
        // ShowRecipe fills only the tiles the recipe needs. Without clearing, going from three
        // inputs to one would leave two tiles of the old recipe.
        ClearBuildingInfoPanel();
        ShowRecipe(db.GetRecipe(recipeId));
        // The storage panel's rows describe the building's slots, so they are set up again after
        // the recipe has changed.
        UIBuildingStorage.Instance()?.SetupBuildingStorageInfo(buildingMain);
        recipePanel.Hide();
    }

    /// <summary>Shows a recipe without changing the building.</summary>
    public void ChooseRecipe(Recipe shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        ClearBuildingInfoPanel();
        ShowRecipe(shown);
    }

    /// <summary>Every tile emptied and inactive, the time emptied.</summary>
    public void ClearBuildingInfoPanel()
    {
        foreach (var row in inputPanels)
        {
            row.Clear();
        }
        foreach (var row in outputPanels)
        {
            row.Clear();
        }
        recipeTime.Text = string.Empty;
        recipeName.Text = string.Empty;
        // Stops WhileOpen from writing amounts into emptied tiles until ShowRecipe has filled them
        // again.
        isPickedRecipe = false;
    }

    /// <summary>
    /// Builds the chooser's entries once (one per catalogue recipe), then shows only those the building's
    /// kind makes, whose research is done and which this world offers.
    /// </summary>
    public void CreateRecipeList(TypeOfRecipes kind)
    {
        var db = Database.Instance();
        if (content.ChildCount == 0)
        {
            for (var i = 0; i < db.buildingRecipes.Count; i++)
            {
                var entry = new RecipeEntry(content, i, pickable: true);
                // A for loop has one variable for all its rounds. Without this copy, each handler
                // would see the value after the loop, the recipe count, which PickRecipe rejects.
                var id = i;
                entry.button!.OnClick.Add(() => PickRecipe(id));
                assemblyObjects.Add(entry);
            }
        }
        var isTutorial = GameMapSettings.Instance()?.isTutorial ?? false;
        var listed = 0;
        foreach (var entry in assemblyObjects)
        {
            var offered = db.IsRecipeOffered(db.GetRecipe(entry.recipeId), kind, isTutorial);
            entry.root.SetActive(offered);
            // Redone for all entries at each call, because the same entries serve whichever
            // building is open.
            entry.MarkCurrent(buildingMain is not null && buildingMain.pickedRecipeID == entry.recipeId);
            if (buildingMain is not null)
            {
                // Only checks the command without running it; a refused recipe stays in the list,
                // greyed out, with the reason as its tooltip.
                CommandButton.Show(entry.button!, new ChooseRecipeCommand(buildingMain, entry.recipeId).Check(), null);
            }
            if (offered)
            {
                listed++;
            }
        }
        noRecipesText.SetActive(listed == 0);
    }

    /// <summary>
    /// False for a building whose tiles show no recipe, even with the chooser open, so the base
    /// class can tell the two cases apart.
    /// </summary>
    protected override bool ChooserOpenWithChoice => IsRecipeListOpen && isPickedRecipe;

    protected override void CloseChooser() => CloseRecipePanelBtn();

    protected override void WhileOpen()
    {
        if (isPickedRecipe && buildingStorage is not null)
        {
            UpdateRows(inputPanels, buildingStorage.inputItemList, buildingStorage.inputFluidList);
            UpdateRows(outputPanels, buildingStorage.outputItemList, buildingStorage.outputFluidList);
        }
        UpdateStatus();
    }

    /// <summary>
    /// Copies held amounts into the active tiles. A tile's storageId counts within the item list or
    /// the fluid list, as isFluid says, and is not the tile's position. A tile whose slot is not in
    /// the list keeps its last amount.
    /// </summary>
    private static void UpdateRows(BuildingInfoPanel[] rows, List<ItemBuildingStorage> items, List<FluidBuildingStorage> fluids)
    {
        foreach (var row in rows)
        {
            if (!row.isActive)
            {
                continue;
            }
            if (row.isFluid)
            {
                if (row.storageId >= 0 && row.storageId < fluids.Count)
                {
                    // Fluids are capped at the tile's amountMax, while items below are shown in
                    // full.
                    row.ShowHeld(MathF.Min(fluids[row.storageId].fluidAmount, row.amountMax));
                }
            }
            else if (row.storageId >= 0 && row.storageId < items.Count)
            {
                row.ShowHeld(items[row.storageId].itemAmount);
            }
        }
    }

    // One line under the tiles: why the machine stands still, or that it works or waits.
    private void UpdateStatus()
    {
        var stall = BuildingInfoText.StallTextId(MachineStatus.Of(buildingMain));
        var production = buildingMain?.GetComponent<BuildingProduction>();
        // The first matching case wins: a stall outranks a missing recipe, then a building that is
        // not running, then work in progress or inputs enough for a batch, and waiting is what
        // remains. A negative stall id means there is no stall.
        var id = stall >= 0 ? stall
            : !isPickedRecipe ? TextIds.InfoNoRecipe
            : buildingMain is { isBuildingRunning: false } ? TextIds.StatusPickedUp
            : production is not null && (production.isCrafting || production.HasInputsForBatch()) ? TextIds.StatusWorking
            : TextIds.StatusWaiting;
        // Runs each frame, so text and colour are touched only when the status changes.
        if (id == shownStatus)
        {
            return;
        }
        shownStatus = id;
        statusText.Text = Database.Instance().GetLocaleText(id);
        statusText.Color = stall >= 0 ? UiTheme.Danger : id == TextIds.StatusWorking ? UiTheme.Success : UiTheme.TextMuted;
    }

    private void SetupBuildingInfoPanel()
    {
        var building = buildingMain!;
        var (inputs, outputs, width) = LayoutFor(building.typeOfRecipe);
        shownInputs = inputs;
        shownOutputs = outputs;
        buildingInfoWindowPanel.Size = new Vector2(width, WindowHeight);
        // Tiles, the gaps inside each group and the space for the arrow. A Refinery with 1 input
        // and 2 outputs needs three tiles, (0 + 1) * 18 of gaps and 120, which is 138 more than
        // the tiles alone.
        var tilesWidth = ((inputs + outputs) * BuildingInfoPanel.Width) + ((inputs - 1 + outputs - 1) * TileGap) + ArrowSpace;
        // Centres the whole strip in the window, on a whole unit.
        var x = MathF.Round((width - tilesWidth) / 2f);
        inputsHeader.AnchoredPosition = new Vector2(x + 4f, TilesY - 44f);
        // Visits all tiles so that those left from a larger layout are hidden; only shown tiles
        // move x on.
        for (var i = 0; i < inputPanels.Length; i++)
        {
            inputPanels[i].panel.SetActive(i < inputs);
            inputPanels[i].Place(x, TilesY);
            if (i < inputs)
            {
                x += BuildingInfoPanel.Width + TileGap;
            }
        }
        // The last input already added a gap of 18, so adding 102 leaves exactly 120 between the
        // groups.
        x += ArrowSpace - TileGap;
        // x is now the first output's left edge. Going back 60 reaches the middle of the arrow
        // space, and 28 more is half of the 56 given to the arrow in Build.
        arrow.AnchoredPosition = new Vector2(x - (ArrowSpace / 2f) - 28f, TilesY + (BuildingInfoPanel.Height / 2f) - 20f);
        outputsHeader.AnchoredPosition = new Vector2(x + 4f, TilesY - 44f);
        for (var i = 0; i < outputPanels.Length; i++)
        {
            outputPanels[i].panel.SetActive(i < outputs);
            outputPanels[i].Place(x, TilesY);
            if (i < outputs)
            {
                x += BuildingInfoPanel.Width + TileGap;
            }
        }
        ClearBuildingInfoPanel();
        // Closes a chooser left open for the previous building; it must come before the branch
        // below, which may open it again.
        chooser.Hide();
        // Forces the status to be written for the new building, even if its id is the same as
        // before.
        shownStatus = -2;
        var picked = building.pickedRecipe;
        // A recipe with nameId -1 counts as none, so the chooser opens straight away.
        if (picked is null || picked.nameId == -1)
        {
            OpenRecipeListBtn();
        }
        else
        {
            ShowRecipe(picked);
        }
        UpdateStatus();
    }

    private void ShowRecipe(Recipe shown)
    {
        var db = Database.Instance();
        recipe = shown;
        recipeTime.Text = BuildingInfoText.Time(shown.time);
        recipeName.Text = db.GetLocaleText(shown.nameId);
        // The tile position runs on through items and then fluids, while the slot index starts at
        // 0 for each list. With two items and one fluid, tiles 0 and 1 get item slots 0 and 1, and
        // tile 2 gets fluid slot 0. Goods beyond the last tile are not shown.
        var row = 0;
        for (var i = 0; i < shown.itemInput.Count && row < inputPanels.Length; i++, row++)
        {
            inputPanels[row].Fill(shown.itemInput[i].itemID, false, shown.itemInput[i].itemAmount, i);
        }
        for (var j = 0; j < shown.fluidInput.Count && row < inputPanels.Length; j++, row++)
        {
            inputPanels[row].Fill(shown.fluidInput[j].fluidID, true, shown.fluidInput[j].fluidAmount, j);
        }
        // Outputs have their own tiles, so the position starts over.
        row = 0;
        for (var i = 0; i < shown.itemOutput.Count && row < outputPanels.Length; i++, row++)
        {
            outputPanels[row].Fill(shown.itemOutput[i].itemID, false, shown.itemOutput[i].itemAmount, i);
        }
        for (var j = 0; j < shown.fluidOutput.Count && row < outputPanels.Length; j++, row++)
        {
            outputPanels[row].Fill(shown.fluidOutput[j].fluidID, true, shown.fluidOutput[j].fluidAmount, j);
        }
        isPickedRecipe = true;
    }

    // ---- building the screen ---------------------------------------------------------------------

    protected override void Build(UiElement root)
    {
        var db = Database.Instance();
        // The width is only a start value; the setup resizes the window for each kind of building.
        var card = BuildFrame(root, WindowFrame.Building("BuildingInfoLayer", "BuildingInfoPanel", new Vector2(800f, WindowHeight), 560f));
        title.MinFontSize = 24f;
        recipeName = ProgressionStyle.TextAt(card, "RecipeName", string.Empty, 26f, UiFontStyle.Regular, UiTheme.TextMuted, 46f, 86f, 480f, 34f);
        var timeCaption = ProgressionStyle.Text(card, "TimeCaption", db.GetLocaleText(TextIds.InfoTimeTip), 20f, UiFontStyle.Regular, UiTheme.TextMuted);
        timeCaption.Place(UiAnchor.TopRight, new Vector2(-104f, 30f), new Vector2(220f, 28f));
        timeCaption.HorizontalAlign = UiHorizontalAlignment.Right;
        recipeTime = ProgressionStyle.Text(card, "RecipeTime", string.Empty, 36f, UiFontStyle.Bold, UiTheme.Accent);
        recipeTime.Place(UiAnchor.TopRight, new Vector2(-104f, 58f), new Vector2(220f, 46f));
        recipeTime.HorizontalAlign = UiHorizontalAlignment.Right;
        recipeTime.Tooltip = db.GetLocaleText(TextIds.InfoTimeTip);
        recipeTime.BlocksPointer = true;

        // Both headers and the arrow stay at the origin until SetupBuildingInfoPanel places them
        // beside the tiles.
        inputsHeader = ProgressionStyle.TextAt(card, "InputsHeader", db.GetLocaleText(TextIds.InfoInputs), 24f, UiFontStyle.Bold, UiTheme.TextMuted, 0f, 0f, 300f, 34f);
        outputsHeader = ProgressionStyle.TextAt(card, "OutputsHeader", db.GetLocaleText(TextIds.InfoOutputs), 24f, UiFontStyle.Bold, UiTheme.TextMuted, 0f, 0f, 300f, 34f);
        inputPanels = new BuildingInfoPanel[InputRows];
        for (var i = 0; i < InputRows; i++)
        {
            inputPanels[i] = new BuildingInfoPanel(card, "Input" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        outputPanels = new BuildingInfoPanel[OutputRows];
        for (var i = 0; i < OutputRows; i++)
        {
            outputPanels[i] = new BuildingInfoPanel(card, "Output" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        arrow = BuildingPanelStyle.Arrow(card, "Arrow", 0f, 0f, 56f, UiTheme.TextMuted);

        statusText = ProgressionStyle.Text(card, "Status", string.Empty, 26f, UiFontStyle.Bold, UiTheme.TextMuted);
        statusText.Place(UiAnchor.BottomLeft, new Vector2(46f, -40f), new Vector2(420f, 60f));
        statusText.MinFontSize = 16f;
        statusText.Wrap = true;
        changeRecipeButton = PanelStyle.Button(card, "ChangeRecipe", db.GetLocaleText(TextIds.InfoChangeRecipe), UiAnchor.BottomRight, new Vector2(-44f, -36f), new Vector2(280f, 72f), accent: true);
        changeRecipeButton.CornerRadius = 16f;
        changeRecipeButton.OnClick.Add(OpenRecipeListBtn);

        // Made before the chooser, which takes it as its content. It stays empty here; the recipe
        // entries are added when the chooser is first filled.
        content = new UiColumn("Content") { Spacing = 12f, FitToContent = true, Padding = new UiPadding(0f, 4f, 0f, 8f) };
        chooser = new ChooserCard(panel, "RecipeChooser", RecipeEntry.Width + 100f, db.GetLocaleText(TextIds.InfoChooseRecipe), content, "NoRecipes", db.GetLocaleText(TextIds.InfoNoRecipes));
        // Has to come after the tiles and the recipe texts exist, since it writes to all of them.
        ClearBuildingInfoPanel();
    }
}
