namespace Velmarch.Game.Buildings;

/// <summary>A generator as a building that needs power sees it: something to sign up with.</summary>
public interface IPowerGenerator
{
    /// <summary>Whether the generator still stands (a removed one supplies nothing).</summary>
    bool IsAlive { get; }

    void AddBuilding(BuildingMain building);
}
