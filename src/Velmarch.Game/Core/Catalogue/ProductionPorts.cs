namespace Velmarch.Game.Core.Catalogue;

/// <summary>
/// The ports of one production kind: how many item and fluid goods it takes in and gives out per cycle.
/// The building templates are built with exactly these ports and the catalogue check refuses a recipe
/// that needs more of either kind, so a recipe can always be fed.
/// </summary>
public readonly record struct ProductionPorts(int ItemInputs, int FluidInputs, int ItemOutputs, int FluidOutputs)
{
    public static ProductionPorts For(TypeOfRecipes kind) => kind switch
    {
        TypeOfRecipes.PartAssembler or TypeOfRecipes.Furnace => new(1, 0, 1, 0),
        TypeOfRecipes.SmallAssembler => new(3, 1, 1, 0),
        TypeOfRecipes.AlloyFurnace => new(2, 0, 1, 0),
        TypeOfRecipes.Refinery => new(0, 1, 1, 2),
        TypeOfRecipes.Mixer => new(1, 2, 0, 1),
        TypeOfRecipes.Solidifier => new(1, 1, 1, 0),
        TypeOfRecipes.LargeAssembler => new(5, 0, 1, 0),
        _ => default,
    };
}
