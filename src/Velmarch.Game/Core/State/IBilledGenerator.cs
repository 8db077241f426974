namespace Velmarch.Game.Core.State;

/// <summary>A power source on an object tagged "Generator": the bill counts the buildings it supplies.</summary>
public interface IBilledGenerator
{
    int SuppliedBuildingCount();
}
