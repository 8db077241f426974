namespace Velmarch.Game.Interaction;

/// <summary>What area removal takes off the map.</summary>
public enum TypeOfDelete
{
    Buildings = 0,
    Trees = 1,
    UnderGroundWalls = 2,
}
