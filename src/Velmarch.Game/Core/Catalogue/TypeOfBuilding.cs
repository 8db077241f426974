namespace Velmarch.Game.Core.Catalogue;

/// <summary>How a building is laid down and paid for when drawn as a line.</summary>
public enum TypeOfBuilding
{
    Building = 0,
    Pipe = 1,
    Conveyor = 2,
    Rail = 3,
}
