using Velmarch.Game.Buildings;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The work a machine has in hand, which the older record fields do not hold: the ticks left of the
/// batch a production building is making (its inputs are already taken), how far a buyer is into
/// shipping a batch it has been paid for, a miner's unit in hand and whether it waits for its full slot to drain, and the
/// fluid a rig has pumped and not yet pushed on. They are
/// given back once the buildings have reconnected (the load stages set miners up afresh). Without them a loaded world starts every batch and every period again and
/// plays differently from one that never stopped. Written at the end of the building record, so
/// older readers skip them and older files load with nothing in hand.
/// </summary>
public static class MachineProgress
{
    public static void Write(SaveLoadBuilding record, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(root);
        var production = root.GetComponent<BuildingProduction>();
        record.batchTicksLeft = production is { isCrafting: true } ? production.craftingTick : -1f;
        var buyer = root.GetComponent<Buyer>();
        record.sellTicks = buyer is { isWorking: true } ? buyer.currentTick : -1;
        var miner = root.GetComponent<Miner>();
        record.waitsToDrain = miner?.isStorageFull ?? false;
        record.heldItemID = miner is { minedOre: not null } ? miner.minedOreId : -1;
        var slot = miner is not null && root.GetComponent<BuildingStorage>() is { outputItemList.Count: > 0 } storage ? storage.outputItemList[0] : null;
        record.slotItemID = slot is not null && !string.IsNullOrEmpty(slot.item) ? slot.ID : -1;
        var pumped = root.GetComponent<FluidRig>() is not null && root.GetComponent<BuildingStorage>() is { outputFluidList.Count: > 0 } rigStorage ? rigStorage.outputFluidList[0] : null;
        record.rigFluidID = pumped is { fluidAmount: > 0f } ? pumped.ID : -1;
        record.rigFluidAmount = pumped is { fluidAmount: > 0f } && float.IsFinite(pumped.fluidAmount) ? pumped.fluidAmount : 0f;
    }

    public static void Restore(SaveLoadBuilding record, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(root);
        var production = root.GetComponent<BuildingProduction>();
        if (production is not null && record.batchTicksLeft >= 0f)
        {
            production.isCrafting = true;
            production.craftingTick = record.batchTicksLeft;
        }
        // A batch already paid for goes on shipping; started afresh it would be paid a second time.
        var buyer = root.GetComponent<Buyer>();
        if (buyer is not null && record.sellTicks >= 0)
        {
            buyer.isWorking = true;
            buyer.currentTick = record.sellTicks;
        }
        var fluids = Velmarch.Game.Core.Catalogue.Database.Instance().fluid;
        if (root.GetComponent<FluidRig>() is not null && record.rigFluidID >= 0 && record.rigFluidID < fluids.Count
            && root.GetComponent<BuildingStorage>() is { outputFluidList.Count: > 0 } rigStorage)
        {
            var pumped = rigStorage.outputFluidList[0];
            pumped.ID = record.rigFluidID;
            pumped.color = fluids[record.rigFluidID].color;
            pumped.fluidStackSize = 10f;
            pumped.fluidAmount = record.rigFluidAmount;
        }
        var miner = root.GetComponent<Miner>();
        if (miner is not null)
        {
            miner.isStorageFull = record.waitsToDrain;
            var items = Velmarch.Game.Core.Catalogue.Database.Instance().item;
            if (record.slotItemID >= 0 && record.slotItemID < items.Count && root.GetComponent<BuildingStorage>() is { } storage)
            {
                // What the slot holds, as the miner names it when it delivers (no amount added).
                storage.AddItemToOutput(items[record.slotItemID].objectItem, record.slotItemID, 0);
            }
            if (record.heldItemID >= 0 && record.heldItemID < items.Count)
            {
                miner.minedOre = items[record.heldItemID].objectItem;
                miner.minedOreId = record.heldItemID;
            }
        }
    }
}
