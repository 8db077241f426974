namespace Velmarch.Game.Buildings;

/// <summary>Which side of a recipe a slot belongs to.</summary>
public enum TypeOfIO
{
    input = 0,
    output = 1,
}
