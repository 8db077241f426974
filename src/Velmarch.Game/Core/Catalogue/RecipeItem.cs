namespace Velmarch.Game.Core.Catalogue;

/// <summary>One item slot of a recipe: which item (position in the item list) and how many per cycle.</summary>
public sealed class RecipeItem
{
    public int itemID = -1;
    public int itemAmount;

    public RecipeItem Clone() => (RecipeItem)MemberwiseClone();
}
