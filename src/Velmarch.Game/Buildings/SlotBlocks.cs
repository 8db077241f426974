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

    private readonly MadeAhead<ItemBuildingStorage> items = new(Size, static () => new ItemBuildingStorage());
    private readonly MadeAhead<FluidBuildingStorage> fluids = new(Size, static () => new FluidBuildingStorage());

    public static SlotBlocks Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<SlotBlocks>();
    }

    public ItemBuildingStorage Item() => items.Take();

    public FluidBuildingStorage Fluid() => fluids.Take();
}
