namespace Velmarch.Game.Buildings;

/// <summary>
/// Reads why a building is stalled from its machine's own state, so the marker, the tooltip and the
/// panels all tell the player the same thing.
/// </summary>
public static class MachineStatus
{
    public static MachineStall Of(BuildingMain? building)
    {
        if (building is null || building.IsDestroyed)
        {
            return MachineStall.None;
        }
        if (building.needElectricity && !building.hasPower)
        {
            return MachineStall.NoPower;
        }
        var miner = building.GetComponent<Miner>();
        if (miner is not null)
        {
            return miner.isOreSignal ? MachineStall.NoDeposit : miner.isStorageFull ? MachineStall.OutputFull : MachineStall.None;
        }
        var rig = building.GetComponent<FluidRig>();
        if (rig is not null)
        {
            return rig.isFluidSignal ? MachineStall.NoDeposit : MachineStall.None;
        }
        var storage = building.buildingStorage ?? building.GetComponent<BuildingStorage>();
        if (storage is not null && storage.BlockedInput() >= 0)
        {
            return MachineStall.WrongItem;
        }
        var production = building.GetComponent<BuildingProduction>();
        if (production is not null && production.isOutputFull)
        {
            return MachineStall.OutputFull;
        }
        return MachineStall.None;
    }
}
