namespace Velmarch.Game.Buildings;

/// <summary>The kind of a building's storage; it decides which records are used and how goods move.</summary>
public enum TypeOfStorage
{
    /// <summary>Recipe slots of production buildings; ore miners fill output slot 0.</summary>
    building = 0,

    /// <summary>One stock of one item kind (the warehouse).</summary>
    itemStorage = 1,

    /// <summary>A buffer served from several input conveyors to several output conveyors in turn.</summary>
    conveyor = 2,
    fluidRig = 3,
    Buyer = 4,

    /// <summary>One stock of one fluid (the tank).</summary>
    fluidStorage = 5,
    CargoRocket = 6,
}
