namespace Velmarch.Game.Core.Catalogue;

/// <summary>Extra controls offered while a building is selected.</summary>
public enum BuildingButtons
{
    None = 0,

    /// <summary>Recipe and building information.</summary>
    Settings = 1,

    /// <summary>Buyer item choice and sell-now.</summary>
    Shop = 2,

    /// <summary>Cargo settings and send-now.</summary>
    Rocket = 3,
}
