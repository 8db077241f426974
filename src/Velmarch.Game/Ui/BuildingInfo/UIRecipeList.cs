/*
 * Makes one entry per catalogue recipe once, then switches entries on and off to show a single
 * kind instead of rebuilding the list. Build creates the controls, and the first
 * OpenCloseRecipePanel(true) runs Setup, which needs them to fill the list and the dropdown.
 * Openings and dropdown choices both filter through ShowKind. currentList holds the chosen kind
 * while the window is closed, so it reopens on the same one.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>The recipe browser: every recipe of one kind of production building at a time, without a building.</summary>
public sealed class UIRecipeList : PanelWindow
{
    /// <summary>The production buildings are the catalogue's building category 2.</summary>
    public const int ProductionCategory = 2;

    public UiColumn content = null!;
    public UiScrollList scrollList = null!;
    public UiDropdown dropdown = null!;
    public UiText noRecipesText = null!;

    /// <summary>Entries, one per catalogue recipe in catalogue order; built on first opening.</summary>
    public List<RecipeEntry> assemblyObjects = new();
    /// <summary>
    /// Set by the first opening; without it, a second opening would add a second entry for each
    /// recipe.
    /// </summary>
    public bool setup;

    /// <summary>The kind of recipes shown (a <see cref="TypeOfRecipes"/> value); starts at 1.</summary>
    public int currentList = 1;

    public static UIRecipeList? Instance() => GameRuntime.Current.Instances.Get<UIRecipeList>();

    public static UIRecipeList Create() => new SceneObject(nameof(UIRecipeList)).AddComponent<UIRecipeList>();

    public void OpenCloseRecipePanel(bool state)
    {
        if (!state)
        {
            Close();
            return;
        }
        if (!setup)
        {
            Setup();
        }
        // Filters again even when the kind is unchanged, because the result also depends on the
        // tutorial flag, which ShowKind reads afresh.
        ShowKind(currentList);
        ShowWindow();
        scrollList.ScrollToTop();
        UIGamePanel.Instance()?.CameraLock(true, false);
    }

    protected override void OnClosed() => dropdown.Hide();

    /// <summary>Choice v of the list shows the recipes of kind v + 1.</summary>
    public void DropdownValueChanged(int change)
    {
        currentList = change + 1;
        ShowKind(currentList);
        scrollList.ScrollToTop();
    }

    private void Setup()
    {
        setup = true;
        var db = Database.Instance();
        for (var i = 0; i < db.buildingRecipes.Count; i++)
        {
            assemblyObjects.Add(new RecipeEntry(content, i, pickable: false));
        }
        dropdown.ClearOptions();
        // With fewer than three categories the dropdown stays empty instead of failing on the
        // index.
        if (ProductionCategory < db.buildingCategories.Count)
        {
            // Only an option's position decides its kind, so the building at position n must be
            // the one whose recipes have kind n + 1; reordering the category would pair names with
            // the wrong recipes.
            foreach (var building in db.buildingCategories[ProductionCategory].building)
            {
                dropdown.Options.Add(db.GetLocaleText(building.nameId));
            }
        }
        // Kind 1 selects option 0. No notification is needed, since the opening calls ShowKind
        // right after Setup.
        dropdown.SetValueWithoutNotify(currentList - 1);
    }

    private void ShowKind(int kind)
    {
        var db = Database.Instance();
        // Without map settings the recipes are filtered as outside the tutorial.
        var isTutorial = GameMapSettings.Instance()?.isTutorial ?? false;
        var listed = 0;
        foreach (var entry in assemblyObjects)
        {
            var offered = db.IsRecipeOffered(db.GetRecipe(entry.recipeId), (TypeOfRecipes)kind, isTutorial);
            entry.root.SetActive(offered);
            listed += offered ? 1 : 0;
        }
        noRecipesText.SetActive(listed == 0);
    }

    protected override void Build(UiElement root)
    {
        var db = Database.Instance();
        // The extra 100 of width matches the list's padding of 50 on either side, leaving
        // RecipeEntry.Width for an entry.
        var card = BuildFrame(root, WindowFrame.Overview("RecipeListLayer", "RecipeList", new Vector2(RecipeEntry.Width + 100f, 940f), db.GetLocaleText(TextIds.RecipeBrowserTitle), new Vector2(50f, 26f), 600f));
        var kindCaption = ProgressionStyle.Text(card, "KindCaption", db.GetLocaleText(TextIds.RecipeBrowserKind), 26f, UiFontStyle.Regular, UiTheme.TextMuted);
        kindCaption.Place(UiAnchor.TopRight, new Vector2(-530f, 34f), new Vector2(200f, 52f));
        kindCaption.HorizontalAlign = UiHorizontalAlignment.Right;
        dropdown = card.AddChild(new UiDropdown("Kind"));
        dropdown.Place(UiAnchor.TopRight, new Vector2(-110f, 30f), new Vector2(400f, 60f));
        dropdown.MaxVisibleItems = 8;
        dropdown.OnValueChanged.Add(DropdownValueChanged);

        scrollList = card.AddChild(new UiScrollList("List"));
        scrollList.Stretch(new UiPadding(50f, 120f, 50f, 36f));
        content = new UiColumn("Content") { Spacing = 12f, FitToContent = true, Padding = new UiPadding(0f, 4f, 0f, 8f) };
        scrollList.SetContent(content);
        noRecipesText = ProgressionStyle.TextAt(card, "NoRecipes", db.GetLocaleText(TextIds.InfoNoRecipes), 28f, UiFontStyle.Regular, UiTheme.TextMuted, 50f, 134f, RecipeEntry.Width, 44f);
        noRecipesText.SetActive(false);
    }
}
