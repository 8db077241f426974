namespace Velmarch.Game.Core.Catalogue;

/// <summary>Placed one at a time, or drawn as a line of segments.</summary>
public enum TypeOfBuild
{
    One = 0,
    Line = 1,
}
