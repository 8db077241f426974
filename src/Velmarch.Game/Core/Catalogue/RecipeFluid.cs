namespace Velmarch.Game.Core.Catalogue;

/// <summary>One fluid slot of a recipe: which fluid (position in the fluid list) and how much per cycle.</summary>
public sealed class RecipeFluid
{
    public int fluidID = -1;
    public float fluidAmount;

    public RecipeFluid Clone() => (RecipeFluid)MemberwiseClone();
}
