namespace Velmarch.Game.Buildings;

/// <summary>Which colouring a building shows now.</summary>
public enum BuildingColorChanged
{
    /// <summary>Colours untouched since creation.</summary>
    Unchanged = 0,

    /// <summary>Shown red: it cannot stand here.</summary>
    Selected = 1,

    /// <summary>Own colours and the player's colour shown.</summary>
    UnSelected = 2,
}
