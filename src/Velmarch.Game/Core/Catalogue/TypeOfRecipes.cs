namespace Velmarch.Game.Core.Catalogue;

/// <summary>Kind of production building; a building offers the recipes of its own kind.</summary>
public enum TypeOfRecipes
{
    None = 0,
    PartAssembler = 1,
    SmallAssembler = 2,
    Furnace = 3,
    AlloyFurnace = 4,
    Refinery = 5,
    Mixer = 6,
    Solidifier = 7,
    LargeAssembler = 8,
}
