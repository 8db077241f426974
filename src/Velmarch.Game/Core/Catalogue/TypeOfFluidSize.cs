namespace Velmarch.Game.Core.Catalogue;

/// <summary>Size class of a fluid. Descriptive only.</summary>
public enum TypeOfFluidSize
{
    Small = 800,
    Medium = 400,
    Large = 100,
}
