/*
 * Fills a fixed set of rows with what the selected building holds, then keeps only the amounts
 * live. SetupBuildingStorageInfo clears the rows, looks up the building's components and takes
 * rows one by one through NextRow, which advances the inherited currentPanel. Each row taken
 * records the source of its amount as flags and a slot index. Refresh walks the rows in use and
 * has Held turn those marks back into a current amount. Names, icons and maxima are read at setup,
 * so a change to them shows only after another setup.
 */
using System.Globalization;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// What the selected building holds: one line per configured slot, stock or rocket bay, with a live
/// count. It opens by itself when a placed building is selected and closes when the selection ends.
/// </summary>
public sealed class UIBuildingStorage : SelectionCard
{
    /// <summary>
    /// A slot that finds all ten rows taken is left out without an error. Rows go out in setup
    /// order, so the stocks and rocket bays are the first to miss out.
    /// </summary>
    public const int RowCount = 10;

    /// <summary>Tints of the rocket bays on the empty-slot icon: outgoing green, incoming blue.</summary>
    public static readonly Color OutgoingBayColor = new(107f / 255f, 184f / 255f, 86f / 255f);
    public static readonly Color IncomingBayColor = new(82f / 255f, 159f / 255f, 199f / 255f);

    public List<StorageRow> panels = new();
    public BuildingStorage? buildingStorage;
    public Buyer? buyer;
    public CargoRocketPlatform? cargoRocketPlatform;

    public static UIBuildingStorage? Instance() => GameRuntime.Current.Instances.Get<UIBuildingStorage>();

    public static UIBuildingStorage Create() => new SceneObject(nameof(UIBuildingStorage)).AddComponent<UIBuildingStorage>();

    public override void Awake()
    {
        var db = Database.Instance();
        side = new SidePanel(Runtime.Ui.Root, "BuildingStorage", db.GetLocaleText(TextIds.StorageTitle), null);
        // The rows are made once here and reused for each selection; NextRow only hands out
        // existing ones.
        for (var i = 0; i < RowCount; i++)
        {
            var row = new StorageRow(new GoodRow(side.parent, "Row" + i.ToString(CultureInfo.InvariantCulture), side.RowWidth));
            row.Clear();
            panels.Add(row);
        }
    }

    public void OpenBuildingStorage(BuildingMain building) => SetupBuildingStorageInfo(building);

    protected override void OpenFor(BuildingMain building) => OpenBuildingStorage(building);

    /// <summary>Builds the rows: item slots in, item slots out, fluid slots in and out, the stocks, the rocket bays.</summary>
    public void SetupBuildingStorageInfo(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        // The Add methods only switch isFluid, isStorage and isConveyorStorage on, never off, so a
        // reused row relies on this Clear to lose the marks of the building before.
        foreach (var row in panels)
        {
            row.Clear();
        }
        buildingMain = building;
        buildingStorage = null;
        buyer = null;
        cargoRocketPlatform = null;
        // Restarts the handing out at the first row. The same counter bounds the loop in Refresh,
        // so rows past it are not read.
        currentPanel = 0;
        // The building's own reference wins; the component lookup is only the fallback when that
        // is null.
        var storage = building.buildingStorage ?? building.GetComponent<BuildingStorage>();
        buyer = building.GetComponent<Buyer>();
        cargoRocketPlatform = building.GetComponent<CargoRocketPlatform>();
        buildingStorage = storage;
        if (storage is not null)
        {
            AddItemSlots(storage.inputItemList, true);
            AddItemSlots(storage.outputItemList, false);
            AddFluidSlots(storage.inputFluidList, true);
            AddFluidSlots(storage.outputFluidList, false);
            AddStocks(storage, building);
        }
        ShowRows();
    }

    /// <summary>
    /// Gives the row at currentPanel and moves on by one. At 9 it returns the tenth row and leaves
    /// 10; the next call returns null and the counter stays put.
    /// </summary>
    private StorageRow? NextRow() => currentPanel < panels.Count ? panels[currentPanel++] : null;

    private void AddItemSlots(List<ItemBuildingStorage> slots, bool input)
    {
        var db = Database.Instance();
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            // The empty test must come before NextRow, or an unused slot would take up a row.
            // Slots "a", empty, "b" fill rows 0 and 1, with storageId 0 and 2.
            if (string.IsNullOrEmpty(slot.item) || NextRow() is not { } row)
            {
                continue;
            }
            // An ID outside the catalogue leaves the name blank, but the row and its amount are
            // still shown.
            var name = slot.ID >= 0 && slot.ID < db.item.Count ? db.GetLocaleText(db.item[slot.ID].nameId) : string.Empty;
            row.row.Show(slot.image, ProgressionStyle.IconTone, name);
            row.amountMax = slot.itemStackSize;
            // This is the index in the slot list, not the row number. Together with isInput it is
            // how Held finds the slot again.
            row.storageId = i;
            row.isInput = input;
            row.isActive = true;
        }
    }

    private void AddFluidSlots(List<FluidBuildingStorage> slots, bool input)
    {
        var db = Database.Instance();
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            // White marks a fluid slot to skip, and it is tested before NextRow so that a skipped
            // slot uses no row.
            if (slot.color == Color.White || NextRow() is not { } row)
            {
                continue;
            }
            var name = slot.ID >= 0 && slot.ID < db.fluid.Count ? db.GetLocaleText(db.fluid[slot.ID].nameId) : string.Empty;
            row.row.Show(db.GetFluidImage(), slot.color, name);
            row.row.image.CornerRadius = 28f;
            row.amountMax = slot.fluidStackSize;
            row.storageId = i;
            row.isFluid = true;
            row.isInput = input;
            row.isActive = true;
        }
    }

    private void AddStocks(BuildingStorage storage, BuildingMain building)
    {
        var db = Database.Instance();
        // A stock gets a row only if it has an input conveyor, or an input pipe for the fluid one
        // below.
        if (storage.storageItemList.inputConveyor is not null && NextRow() is { } items)
        {
            var id = building.storageItemID;
            var name = id >= 0 && id < db.item.Count ? db.GetLocaleText(db.item[id].nameId) : db.GetLocaleText(TextIds.StorageEmpty);
            // The icon depends only on the sign of the id, while the name needs it within the
            // catalogue. An id of -1 gives the default icon and the "empty" text.
            items.row.Show(id >= 0 ? storage.storageItemList.image : db.defImage, ProgressionStyle.IconTone, name);
            items.amountMax = storage.storageItemList.maxSizeStorage;
            items.isStorage = true;
            items.isActive = true;
        }
        if (storage.storageFluidList.inputPipe is not null && NextRow() is { } fluid)
        {
            var id = storage.fluidID;
            var name = id >= 0 && id < db.fluid.Count ? db.GetLocaleText(db.fluid[id].nameId) : db.GetLocaleText(TextIds.StorageEmpty);
            fluid.row.Show(db.GetFluidImage(), storage.storageFluidList.color, name);
            fluid.row.image.CornerRadius = 28f;
            fluid.amountMax = storage.storageFluidList.maxfluidStorage;
            fluid.isFluid = true;
            fluid.isStorage = true;
            fluid.isActive = true;
        }
        if (storage.typeOfStorage == TypeOfStorage.CargoRocket)
        {
            // For bays isInput picks the list Held counts: true reads itemConveyor.items, false
            // reads items1. Both bays share one maximum.
            AddBay(db, TextIds.StorageOutgoingBay, OutgoingBayColor, true, storage.itemConveyor.maxItems);
            AddBay(db, TextIds.StorageIncomingBay, IncomingBayColor, false, storage.itemConveyor.maxItems);
        }
    }

    private void AddBay(Database db, int nameId, Color tint, bool input, int maxItems)
    {
        if (NextRow() is not { } bay)
        {
            return;
        }
        bay.row.Show(db.defImage, tint, db.GetLocaleText(nameId));
        bay.amountMax = maxItems;
        bay.isInput = input;
        bay.isConveyorStorage = true;
        bay.isActive = true;
    }

    protected override void Refresh()
    {
        var storage = buildingStorage;
        if (storage is null)
        {
            return;
        }
        for (var i = 0; i < currentPanel; i++)
        {
            var row = panels[i];
            if (row.isActive)
            {
                row.row.ShowAmount(Held(row, storage), row.amountMax);
            }
        }
    }

    private float Held(StorageRow row, BuildingStorage storage)
    {
        // The order of these tests matters: a fluid stock has both isStorage and isFluid set, and
        // would be looked up among the fluid slots if isFluid were tested first.
        if (row.isStorage)
        {
            return row.isFluid ? MathF.Min(storage.storageFluidList.fluidAmount, row.amountMax) : storage.storageItemList.items.Count;
        }
        if (row.isConveyorStorage)
        {
            // Cargo that left with the rocket is in its hold, not on this pad.
            if (row.isInput)
            {
                // The pattern matches only a platform that exists and has no rocket; with no
                // platform component the items are counted as usual.
                return cargoRocketPlatform is { haveRocket: false } ? 0f : storage.itemConveyor.items.Count;
            }
            return storage.itemConveyor.items1.Count;
        }
        if (row.isFluid)
        {
            var fluids = row.isInput ? storage.inputFluidList : storage.outputFluidList;
            // The slot list is read afresh each time, so an index past its end gives 0 instead of
            // throwing. The amount is capped at the maximum noted at setup.
            return row.storageId < fluids.Count ? MathF.Min(fluids[row.storageId].fluidAmount, row.amountMax) : 0f;
        }
        var items = row.isInput ? storage.inputItemList : storage.outputItemList;
        if (row.storageId >= items.Count)
        {
            return 0f;
        }
        // A buyer's batch reads full while it ships; the player sees it as gone.
        return row.isInput && buyer is { isWorking: true } ? 0f : items[row.storageId].itemAmount;
    }
}
