using Velmarch.Game.Buildings;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The work a machine has in hand, which the older record fields do not hold: the ticks left of the
/// batch a production building is making (its inputs are already taken), and how far a buyer is into
/// its selling period. Without them a loaded world starts every batch and every period again and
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
    }
}
