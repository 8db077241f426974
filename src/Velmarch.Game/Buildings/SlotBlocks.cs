using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// Building slots made a block at a time, so the slots of buildings placed one after another lie side
/// by side in memory rather than between the ports' scene objects, and the storage tick over
/// thousands of buildings reads them as one stretch.
/// </summary>
internal sealed class SlotBlocks
{
    private const int Size = 128;

    private readonly ItemBuildingStorage?[] items = new ItemBuildingStorage?[Size];
    private readonly FluidBuildingStorage?[] fluids = new FluidBuildingStorage?[Size];
    private int nextItem = Size;
    private int nextFluid = Size;

    public static SlotBlocks Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<SlotBlocks>();
    }

    public ItemBuildingStorage Item()
    {
        if (nextItem == Size)
        {
            for (var i = 0; i < Size; i++)
            {
                items[i] = new ItemBuildingStorage();
            }
            nextItem = 0;
        }
        var slot = items[nextItem]!;
        items[nextItem++] = null;
        return slot;
    }

    public FluidBuildingStorage Fluid()
    {
        if (nextFluid == Size)
        {
            for (var i = 0; i < Size; i++)
            {
                fluids[i] = new FluidBuildingStorage();
            }
            nextFluid = 0;
        }
        var slot = fluids[nextFluid]!;
        fluids[nextFluid++] = null;
        return slot;
    }
}
