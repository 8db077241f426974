namespace Velmarch.Game.Buildings;

/// <summary>Why a building may not stand where it is; None when it may.</summary>
public enum PlacementProblem
{
    None = 0,

    /// <summary>Part of the footprint is off the owned land.</summary>
    NotOnOwnedLand = 1,

    /// <summary>The building cannot stand on this level (surface or underground).</summary>
    WrongLevel = 2,

    /// <summary>A tree, rock, wall or another building is in the way.</summary>
    Blocked = 3,

    /// <summary>A rule of the building itself, such as a wind turbine too close to another.</summary>
    Rule = 4,
}
