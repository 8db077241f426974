namespace Velmarch.Game.Buildings;

/// <summary>The role of an object in a pair of buildings placed together (rocket platforms).</summary>
public enum SecondBuilding
{
    None = 0,
    Main = 1,
    Second = 2,
}
