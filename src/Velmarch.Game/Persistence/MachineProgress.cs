using Velmarch.Game.Buildings;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The work a machine has in hand, which the older record fields do not hold: the ticks left of the
/// batch a production building is making (its inputs are already taken), how far a buyer is into its
/// selling period, and a miner's unit in hand and whether it waits for its full slot to drain. They are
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
        record.sellTicks = root.GetComponent<Buyer>()?.currentTick ?? 0;
        var miner = root.GetComponent<Miner>();
        record.waitsToDrain = miner?.isStorageFull ?? false;
        record.heldItemID = miner is { minedOre: not null } ? miner.minedOreId : -1;
        var slot = miner is not null && root.GetComponent<BuildingStorage>() is { outputItemList.Count: > 0 } storage ? storage.outputItemList[0] : null;
        record.slotItemID = slot is not null && !string.IsNullOrEmpty(slot.item) ? slot.ID : -1;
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
        var buyer = root.GetComponent<Buyer>();
        if (buyer is not null)
        {
            buyer.currentTick = Math.Max(0, record.sellTicks);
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
