namespace Velmarch.Game.Core.Catalogue;

/// <summary>Size class of an item. Descriptive only: slot capacities come from their own fields.</summary>
public enum TypeOfItemSize
{
    VerySmall = 250,
    Small = 200,
    Medium = 150,
    Large = 100,
    VeryLarge = 50,
    UltraLarge = 10,
}
