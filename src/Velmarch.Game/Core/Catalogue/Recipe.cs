namespace Velmarch.Game.Core.Catalogue;

/// <summary>A crafting recipe. Slot lists are in port order: input item i feeds storage input slot i.</summary>
public sealed class Recipe
{
    public int nameId = -1;
    public int gameVersion;

    /// <summary>Crafting time in production ticks (one per second of game time).</summary>
    public float time;
    public TypeOfRecipes typeOfRecipe;

    /// <summary>Icon key.</summary>
    public string image = "";
    public int researchId = -1;
    public bool isInTutorial;
    public List<RecipeItem> itemInput = new();
    public List<RecipeItem> itemOutput = new();
    public List<RecipeFluid> fluidInput = new();
    public List<RecipeFluid> fluidOutput = new();
    public string description = "";

    public Recipe Clone()
    {
        var copy = (Recipe)MemberwiseClone();
        copy.itemInput = CloneList(itemInput);
        copy.itemOutput = CloneList(itemOutput);
        copy.fluidInput = CloneList(fluidInput);
        copy.fluidOutput = CloneList(fluidOutput);
        return copy;
    }

    private static List<RecipeItem> CloneList(List<RecipeItem> source)
    {
        var list = new List<RecipeItem>(source.Count);
        foreach (var entry in source)
        {
            list.Add(entry.Clone());
        }
        return list;
    }

    private static List<RecipeFluid> CloneList(List<RecipeFluid> source)
    {
        var list = new List<RecipeFluid>(source.Count);
        foreach (var entry in source)
        {
            list.Add(entry.Clone());
        }
        return list;
    }
}
