namespace Velmarch.Game.Buildings;

/// <summary>A component that links its building to a partner placed with it (the rocket platforms).</summary>
public interface IPairedBuilding
{
    /// <summary>Forgets the partner, so that deleting it does not come back here.</summary>
    void ClearPartner();
}
