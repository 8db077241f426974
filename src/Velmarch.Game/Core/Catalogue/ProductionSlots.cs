namespace Velmarch.Game.Core.Catalogue;

/// <summary>
/// How many goods (items and fluids together) each production kind takes in and gives out per cycle.
/// The building templates carry this many ports and the info panel this many rows, so a recipe with
/// more entries could never be fed.
/// </summary>
public static class ProductionSlots
{
    public static int MaxInputs(TypeOfRecipes kind) => kind switch
    {
        TypeOfRecipes.PartAssembler or TypeOfRecipes.Furnace or TypeOfRecipes.Refinery => 1,
        TypeOfRecipes.AlloyFurnace or TypeOfRecipes.Mixer or TypeOfRecipes.Solidifier => 2,
        TypeOfRecipes.SmallAssembler => 3,
        TypeOfRecipes.LargeAssembler => 5,
        _ => 0,
    };

    public static int MaxOutputs(TypeOfRecipes kind) => kind switch
    {
        TypeOfRecipes.Refinery => 2,
        TypeOfRecipes.None => 0,
        _ => 1,
    };
}
