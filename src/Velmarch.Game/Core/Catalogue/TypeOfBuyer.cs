namespace Velmarch.Game.Core.Catalogue;

/// <summary>Kind of buyer; items name the first two, a space buyer takes every item.</summary>
public enum TypeOfBuyer
{
    Item = 0,
    Robot = 1,
    Space = 2,
}
