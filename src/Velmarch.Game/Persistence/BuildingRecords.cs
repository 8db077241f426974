/*
 * Translates between a live building's goods and the plain lists of its save record. WriteStorage
 * and WriteBuiltIns fill a record; RestoreStorage then brings back amounts and stocks, and
 * RestoreConveyorItems brings back what rides on conveyors or fills pipes. List entries do not say
 * which slot, conveyor or pipe they belong to: their index is the only link, so writing and
 * loading must walk the same building lists in the same order. A record list longer than its
 * counterpart on the building raises SaveDoesNotFitException, while a shorter one leaves the
 * remaining places as they were.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Game.World;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The contents of one building record: what its storage holds by storage kind, the items on its
/// conveyors and the fluid in its pipes, written from a live building and put back into a fresh one.
/// </summary>
internal static class BuildingRecords
{
    /// <summary>The conveyor segment a building's first child carries, whose position along it is saved.</summary>
    public static ConveyorSystem? FirstChildSegment(SceneObject root) =>
        root.ChildCount > 0 ? root.GetChild(0).GetComponent<ConveyorSystem>() : null;

    // ---- writing -------------------------------------------------------------------------------

    public static void WriteStorage(SaveLoadBuilding record, BuildingStorage storage)
    {
        // The storage kind decides which record lists are filled, and RestoreStorage and
        // RestoreConveyorItems switch on the same kind to read them, so a change to a case here
        // needs its match in both.
        switch (storage.typeOfStorage)
        {
            case TypeOfStorage.building:
                WriteAmounts(record, storage);
                foreach (var slot in storage.outputItemList)
                {
                    // A slot without a live conveyor still adds an empty list, which keeps later
                    // slots at their index: with the second of three conveyors missing, the third
                    // is still entry 2.
                    record.outputItemsList.Add(ItemsOn(slot.conveyor));
                }
                foreach (var slot in storage.inputItemList)
                {
                    record.inputItemsList.Add(ItemsOn(slot.conveyor));
                }
                break;
            case TypeOfStorage.Buyer:
                WriteAmounts(record, storage);
                // Items already on the buyer's ports would otherwise vanish with a save.
                foreach (var slot in storage.inputItemList)
                {
                    // Buyer ports go to portItemsList, not inputItemsList, and
                    // RestoreConveyorItems reads them from there.
                    record.portItemsList.Add(ItemsOn(slot.conveyor));
                }
                break;
            case TypeOfStorage.itemStorage:
                record.outputItemsList.Add(ItemsOn(storage.storageItemList.outputConveyor));
                record.inputItemsList.Add(ItemsOn(storage.storageItemList.inputConveyor));
                // An empty stock adds no list at all. Loading loops over whatever lists exist, so
                // none simply means nothing to put back.
                if (storage.storageItemList.items.Count > 0)
                {
                    record.otherItemList.Add(Stock(storage.storageItemList.items, ItemBodies.Of(storage.SceneObject.Scene)));
                }
                break;
            case TypeOfStorage.conveyor:
                WriteConveyorBuffer(record, storage.itemConveyor, ItemBodies.Of(storage.SceneObject.Scene));
                break;
            case TypeOfStorage.fluidStorage:
                // The single tank takes entry 0 of the list that other kinds fill with one amount
                // per input slot.
                record.inFluidAmount.Add(storage.storageFluidList.fluidAmount);
                break;
            case TypeOfStorage.CargoRocket:
                WriteAmounts(record, storage);
                WriteConveyorBuffer(record, storage.itemConveyor, ItemBodies.Of(storage.SceneObject.Scene));
                break;
            default:
                break;
        }
    }

    public static void WriteBuiltIns(SaveLoadBuilding record, BuildingMain main)
    {
        // Each built-in conveyor adds one list, even an empty one, because loading matches them by
        // index.
        foreach (var conveyor in main.conveyorsSaveLoad)
        {
            record.otherItemList.Add(ItemsOn(conveyor));
        }
        foreach (var port in main.pipesSaveLoad)
        {
            // A null port still gets a blank entry so that the ports after it keep their index:
            // for a pipe, a null and a pipe, three entries are written and the last returns to the
            // third port.
            record.fluids.Add(port switch
            {
                Pipe pipe => new SaveLoadFluid { id = pipe.fluidID, amount = Amount(pipe.fluidAmount), showFluid = pipe.showFluid },
                // A port of another kind tells its amount only.
                null => new SaveLoadFluid(),
                _ => new SaveLoadFluid { id = -1, amount = Amount(port.FluidAmount), showFluid = false },
            });
        }
    }

    /// <summary>
    /// Writes one number per slot, in slot order, into four separate lists; RestoreAmounts reads
    /// them back by the same index.
    /// </summary>
    private static void WriteAmounts(SaveLoadBuilding record, BuildingStorage storage)
    {
        foreach (var slot in storage.inputItemList)
        {
            // A negative count is stored as zero, so -3 becomes 0, and the entry is kept rather
            // than skipped to hold the slot's place.
            record.inItemAmount.Add(Math.Max(0, slot.itemAmount));
        }
        foreach (var slot in storage.inputFluidList)
        {
            record.inFluidAmount.Add(Amount(slot.fluidAmount));
        }
        foreach (var slot in storage.outputItemList)
        {
            record.outItemAmount.Add(Math.Max(0, slot.itemAmount));
        }
        foreach (var slot in storage.outputFluidList)
        {
            record.outFluidAmount.Add(Amount(slot.fluidAmount));
        }
    }

    /// <summary>
    /// Conveyor lists are added for each conveyor, filled or not, since their index matters. The
    /// two stocks go to separate record lists, which is how RestoreBuffer can tell items from
    /// items1.
    /// </summary>
    private static void WriteConveyorBuffer(SaveLoadBuilding record, ItemConveyorList buffer, ItemBodies bodies)
    {
        foreach (var conveyor in buffer.outputConveyors)
        {
            record.outputItemsList.Add(ItemsOn(conveyor));
        }
        foreach (var conveyor in buffer.inputConveyors)
        {
            record.inputItemsList.Add(ItemsOn(conveyor));
        }
        if (buffer.items.Count > 0)
        {
            record.otherItemList.Add(Stock(buffer.items, bodies));
        }
        if (buffer.items1.Count > 0)
        {
            record.otherItemList1.Add(Stock(buffer.items1, bodies));
        }
    }

    // A fluid amount that went bad in play is written as empty rather than making every save fail.
    private static float Amount(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    /// <summary>The items riding a segment, head first, each with its place on the path.</summary>
    public static SaveLoadItemsLists ItemsOn(ConveyorSystem? conveyor)
    {
        var list = new SaveLoadItemsLists();
        if (!conveyor.IsAlive())
        {
            // Callers add the result straight to the record, so a missing conveyor gives an empty
            // list and never null.
            return list;
        }
        var items = conveyor!.items;
        var bodies = ItemBodies.Of(conveyor.SceneObject.Scene);
        var itemCount = Database.Instance().item.Count;
        list.itemList.Capacity = items.Count;
        var points = conveyor.currentPoints;
        // The curve needs three live points. They are looked up once before the loop because the
        // items all ride the same path; without them, each body's own position is used.
        var onPath = points.Length >= 3 && points[0].IsAlive() && points[1].IsAlive() && points[2].IsAlive();
        Vector3 p0 = default, p1 = default, p2 = default;
        if (onPath)
        {
            p0 = points[0].Position;
            p1 = points[1].Position;
            p2 = points[2].Position;
        }
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var body = item.itemTransform;
            // This test comes before the position and item id are asked of the body, so an entry
            // whose body is gone is left out of the save.
            if (!bodies.IsAlive(body))
            {
                continue;
            }
            // Where the item is drawn on its path: a body just handed over still shows the end of the
            // previous segment until it next moves. Written this way, a loaded world saves the same again.
            var position = onPath ? Bezier.Bezier3Point(p0, p1, p2, item.time) : bodies.Position(body);
            // An item with a NaN or infinite value is dropped alone and the rest of the segment is
            // still saved. The time needs its own test because it is stored too, and it does not
            // affect the position when the path is not used.
            if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || !float.IsFinite(item.time))
            {
                continue;
            }
            // Only ids that index the item catalogue are kept: with 40 items, 0 to 39 pass and 40
            // is skipped. CreateItem later uses the saved id as it stands.
            var id = bodies.ItemId(body);
            if (id < 0 || id >= itemCount)
            {
                continue;
            }
            list.itemList.Add(new SaveLoadItem { id = id, position = new SaveLoadVector(position), time = item.time });
        }
        return list;
    }

    /// <summary>
    /// Lists stocked bodies in stock order, with the same id range test as ItemsOn. Their time is 0
    /// because they ride no path, and loading a stock reads only id and position.
    /// </summary>
    private static SaveLoadItemsLists Stock(List<ItemBody> stock, ItemBodies bodies)
    {
        var list = new SaveLoadItemsLists();
        var itemCount = Database.Instance().item.Count;
        foreach (var body in stock)
        {
            var id = bodies.ItemId(body);
            if (id < 0 || id >= itemCount)
            {
                continue;
            }
            list.itemList.Add(new SaveLoadItem { id = id, position = new SaveLoadVector(bodies.Position(body)), time = 0f });
        }
        return list;
    }

    // ---- loading -------------------------------------------------------------------------------

    /// <summary>Puts the storage's goods back by kind (the recipe is already chosen).</summary>
    public static void RestoreStorage(SaveLoadBuilding record, BuildingMain main, BuildingStorage storage, string path)
    {
        var db = Database.Instance();
        switch (storage.typeOfStorage)
        {
            // Only the amounts are set here; items lying on the conveyors of these kinds come back
            // through RestoreConveyorItems.
            case TypeOfStorage.building:
            case TypeOfStorage.Buyer:
                RestoreAmounts(record, storage, path);
                break;
            case TypeOfStorage.itemStorage:
                foreach (var list in record.otherItemList)
                {
                    foreach (var item in list.itemList)
                    {
                        // Items are appended to what the storage already holds, so it must start
                        // empty; restoring the same record twice would double the stock.
                        storage.storageItemList.items.Add(CreateItem(item, visible: false));
                    }
                }
                // The id must lie below the catalogue's count before the storage is set up: with
                // 40 items, 39 passes and 40 throws. Set-up runs last, when the stock is already
                // in place.
                if (main.storageItemID >= db.item.Count)
                {
                    throw new SaveDoesNotFitException($"{path}.storageItemID = {main.storageItemID}");
                }
                storage.SetUpItemStorage();
                break;
            case TypeOfStorage.conveyor:
                RestoreBuffer(record, storage.itemConveyor);
                break;
            case TypeOfStorage.fluidStorage:
                // A record without an amount leaves the tank at the value it was created with.
                if (record.inFluidAmount.Count > 0)
                {
                    storage.storageFluidList.fluidAmount = record.inFluidAmount[0];
                }
                // For a fluid storage the same storageItemID field counts into the fluid
                // catalogue, not the item catalogue, so it is checked against that list.
                if (main.storageItemID >= db.fluid.Count)
                {
                    throw new SaveDoesNotFitException($"{path}.storageItemID = {main.storageItemID}");
                }
                storage.SetUpFluidStorage(main.storageItemID);
                break;
            case TypeOfStorage.CargoRocket:
                Fill(record.inFluidAmount, storage.inputFluidList, path + ".inFluidAmount", static (slot, v) => slot.fluidAmount = v);
                RestoreBuffer(record, storage.itemConveyor);
                break;
            default:
                break;
        }
    }

    /// <summary>Hands each item list to the conveyor it came from.</summary>
    public static void RestoreConveyorItems(SaveLoadBuilding record, BuildingMain main, BuildingStorage? storage, string path)
    {
        // A building without storage skips this part but can still have built-in conveyors and
        // pipes, which are handled below.
        if (storage is not null)
        {
            switch (storage.typeOfStorage)
            {
                case TypeOfStorage.building:
                    // HandOver receives the conveyor count and a lookup by index, so it can refuse
                    // a list that is too long before asking for any conveyor.
                    HandOver(record.outputItemsList, storage.outputItemList.Count, i => storage.outputItemList[i].conveyor, path + ".outputItemsList");
                    HandOver(record.inputItemsList, storage.inputItemList.Count, i => storage.inputItemList[i].conveyor, path + ".inputItemsList");
                    break;
                case TypeOfStorage.Buyer:
                    HandOver(record.portItemsList, storage.inputItemList.Count, i => storage.inputItemList[i].conveyor, path + ".portItemsList");
                    break;
                case TypeOfStorage.itemStorage:
                    // An item storage has one conveyor on each side, so the lookup ignores its
                    // index and a second list is refused.
                    HandOver(record.outputItemsList, 1, _ => storage.storageItemList.outputConveyor, path + ".outputItemsList");
                    HandOver(record.inputItemsList, 1, _ => storage.storageItemList.inputConveyor, path + ".inputItemsList");
                    break;
                case TypeOfStorage.conveyor:
                case TypeOfStorage.CargoRocket:
                    var buffer = storage.itemConveyor;
                    HandOver(record.outputItemsList, buffer.outputConveyors.Count, i => buffer.outputConveyors[i], path + ".outputItemsList");
                    HandOver(record.inputItemsList, buffer.inputConveyors.Count, i => buffer.inputConveyors[i], path + ".inputItemsList");
                    break;
                default:
                    break;
            }
        }
        // The list otherItemList also carries stocks. Without this test, a storage holding goods
        // but having no built-in conveyors would show one list for zero conveyors and be rejected.
        if (main.conveyorsSaveLoad.Count > 0)
        {
            HandOver(record.otherItemList, main.conveyorsSaveLoad.Count, i => main.conveyorsSaveLoad[i], path + ".otherItemList");
        }
        if (record.fluids.Count > main.pipesSaveLoad.Count)
        {
            throw new SaveDoesNotFitException($"{path}.fluids has {record.fluids.Count} entries for {main.pipesSaveLoad.Count} pipes");
        }
        for (var k = 0; k < record.fluids.Count; k++)
        {
            var fluid = record.fluids[k];
            // Pipe is matched first because the next case takes any other non-null port. A null
            // port passes over the blank entry written for it.
            switch (main.pipesSaveLoad[k])
            {
                case Pipe pipe:
                    pipe.SetupPipeOnLoadSave(fluid.id, fluid.amount, fluid.showFluid);
                    break;
                case { } port:
                    port.FluidAmount = fluid.amount;
                    break;
                default:
                    break;
            }
        }
    }

    private static void RestoreAmounts(SaveLoadBuilding record, BuildingStorage storage, string path)
    {
        Fill(record.inItemAmount, storage.inputItemList, path + ".inItemAmount", static (slot, v) => slot.itemAmount = v);
        Fill(record.inFluidAmount, storage.inputFluidList, path + ".inFluidAmount", static (slot, v) => slot.fluidAmount = v);
        Fill(record.outItemAmount, storage.outputItemList, path + ".outItemAmount", static (slot, v) => slot.itemAmount = v);
        Fill(record.outFluidAmount, storage.outputFluidList, path + ".outFluidAmount", static (slot, v) => slot.fluidAmount = v);
    }

    /// <summary>
    /// The setter receives the slot as an argument, so the slot type must be a class: with a
    /// struct, the value would land in a copy and the list would stay unchanged.
    /// </summary>
    private static void Fill<TSlot, TValue>(List<TValue> values, List<TSlot> slots, string path, Action<TSlot, TValue> set)
    {
        // The count is checked before anything is set. Three values for two slots throw with both
        // slots untouched; one value for two slots sets the first and leaves the second alone.
        if (values.Count > slots.Count)
        {
            throw new SaveDoesNotFitException($"{path} has {values.Count} entries for {slots.Count} slots");
        }
        for (var i = 0; i < values.Count; i++)
        {
            set(slots[i], values[i]);
        }
    }

    /// <summary>
    /// Appends to both stocks in saved order, so the buffer must be empty beforehand. The bodies
    /// are created hidden because they lie in stock rather than on a conveyor.
    /// </summary>
    private static void RestoreBuffer(SaveLoadBuilding record, ItemConveyorList buffer)
    {
        foreach (var list in record.otherItemList)
        {
            foreach (var item in list.itemList)
            {
                buffer.items.Add(CreateItem(item, visible: false));
            }
        }
        foreach (var list in record.otherItemList1)
        {
            foreach (var item in list.itemList)
            {
                buffer.items1.Add(CreateItem(item, visible: false));
            }
        }
    }

    private static void HandOver(List<SaveLoadItemsLists> lists, int conveyorCount, Func<int, ConveyorSystem?> conveyor, string path)
    {
        if (lists.Count > conveyorCount)
        {
            throw new SaveDoesNotFitException($"{path} has {lists.Count} entries for {conveyorCount} conveyors");
        }
        for (var k = 0; k < lists.Count; k++)
        {
            var items = lists[k].itemList;
            // An empty list is skipped before its conveyor is looked up, because ItemsOn writes
            // one for a missing conveyor too. Only a list with items needs a live target.
            if (items.Count == 0)
            {
                continue;
            }
            var target = conveyor(k);
            if (!target.IsAlive())
            {
                throw new SaveDoesNotFitException($"{path}[{k}] names a conveyor this building does not have");
            }
            foreach (var item in items)
            {
                // Items are handed over in saved order, head first, each with a new visible body
                // and the time that sets its place along the path.
                target!.ReceivedItem(new BzItem(item.id, CreateItem(item, visible: true), item.time));
            }
        }
    }

    /// <summary>
    /// A fresh body of the item at its saved place, on the model layer of the level it is on; hidden
    /// for a stock.
    /// </summary>
    public static ItemBody CreateItem(SaveLoadItem item, bool visible)
    {
        var position = item.position.ToVector3();
        // Bodies are created in the current ItemBodies, while saving looks them up by the
        // building's scene, so the scene being loaded must be the current one for a later save to
        // find them.
        var bodies = ItemBodies.Current;
        var body = bodies.Create(item.id, position, Quaternion.Identity);
        // Height alone picks the layer, and zero counts as above ground: 0 gives the ground layer,
        // -0.5 the underground one.
        bodies.SetLayer(body, position.Y >= 0f ? WorldLayers.ModelOnGround : WorldLayers.ModelOnUnderGround);
        bodies.SetVisible(body, visible);
        return body;
    }
}
