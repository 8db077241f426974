namespace Velmarch.Game.Core.Catalogue;

/// <summary>What a scattered map object is: scenery, an ore deposit or a fluid deposit.</summary>
public enum TypeOfMapObject
{
    Object = 0,
    Ore = 1,
    Fluid = 2,
}
