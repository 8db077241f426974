/*
 * Moves goods between a building's ports and its slots or stock once per storage tick, with
 * TransferStep choosing the route by storage kind. Recipe buildings and buyers hold items as plain
 * counts, so a body is destroyed on entry and created on exit. Warehouses, conveyor buffers and
 * rocket bays keep the bodies themselves, hidden until they leave. TakeableHead and IsFree guard
 * the conveyor ports, and the later uses of a port rely on their null checks. Goods put in by
 * AddItemToOutput, AddFluidToOutput or TransferRocketCargo wait in the same slots and buffers
 * until a storage tick sends them out.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The storage tick: goods move between the slots and the building's port conveyors and pipes, one item
/// per port per tick, by the kind of storage. Also the three ways other machines put goods in.
/// </summary>
public sealed partial class BuildingStorage
{
    /// <summary>Most a building output pushes into a pipe holding less than this.</summary>
    public const float OutputPipeLimit = 10f;

    /// <summary>A rig pushes while its pipe holds less than this.</summary>
    public const float RigPipeLimit = 15f;

    /// <summary>What a fluid tank moves into its output pipe per tick at most.</summary>
    public const float TankOutputPortion = 10f;

    /// <summary>
    /// Parking offsets far from the ground level for hidden bodies. These are absolute scene
    /// positions, not relative to the building, so parked bodies share one point per level.
    /// </summary>
    private static readonly Vector3 StockAbove = new(0f, 100f, 0f);
    private static readonly Vector3 StockBelow = new(0f, -100f, 0f);

    /// <summary>
    /// Looked up by BuyerInputs when the first acceptable item arrives, then kept; while it is null
    /// the lookup is repeated.
    /// </summary>
    private Buyer? buyer;
    private ItemBodies? bodies;

    /// <summary>
    /// Called from the tick handler after it has checked that buildingMain is alive, running and
    /// powered. That is why the steps below use buildingMain without a null check.
    /// </summary>
    partial void TransferStep()
    {
        switch (typeOfStorage)
        {
            case TypeOfStorage.building:
                // Inputs run before outputs, but they work on separate slot lists, so nothing
                // passes straight through here; turning input into output is not part of this
                // step.
                ItemInputs();
                ItemOutputs();
                FluidInputs();
                FluidOutputs();
                break;
            case TypeOfStorage.itemStorage:
                ItemStorageStep();
                break;
            case TypeOfStorage.conveyor:
                ConveyorIntake(moveBody: true);
                ConveyorOutput();
                break;
            case TypeOfStorage.Buyer:
                BuyerInputs();
                FluidInputs();
                break;
            case TypeOfStorage.fluidStorage:
                FluidStorageStep();
                break;
            case TypeOfStorage.CargoRocket:
                RocketStep();
                break;
            // Every kind not named above is handled as a rig, so a new kind of storage needs its
            // own case to behave differently.
            default:
                RigOutput();
                break;
        }
    }

    // ---- port helpers ----------------------------------------------------------------------------

    // The bodies of this building's scene: what its ports carry and its stock holds.
    // Kept once found, as a lane keeps its own: a building does not change scene.
    private ItemBodies Bodies => bodies ??= ItemBodies.Of(SceneObject.Scene);

    /// <summary>The head of the port is past the take point; <paramref name="kind"/> is read from its body.</summary>
    private bool TakeableHead(ConveyorSystem? port, out int kind)
    {
        kind = -1;
        if (port is null || port.IsDestroyed)
        {
            return false;
        }
        var list = port.items;
        // Index 0 is the item furthest along, so it alone decides. With the take point at 0.48, a
        // head at 0.48 exactly still waits and one at 0.49 can be taken.
        if (list.Count == 0 || !(list[0].time > inputTakeItem))
        {
            return false;
        }
        var head = list[0];
        var bodies = Bodies;
        // The body's own id wins; the id stored in the conveyor entry is the fallback when the
        // body is gone, so a dead head can still be matched and cleared from the port.
        kind = bodies.IsAlive(head.itemTransform) ? bodies.ItemId(head.itemTransform) : head.itemId;
        return true;
    }

    /// <summary>Nothing on the port, or its newest item has moved on far enough.</summary>
    private static bool IsFree(ConveyorSystem? port)
    {
        if (port is null || port.IsDestroyed)
        {
            return false;
        }
        var list = port.items;
        // The last entry is the newest and so the nearest to the entrance. It must be past 0.65
        // before another item goes in behind it, which keeps the items spaced.
        return list.Count == 0 || list[^1].time > outputCheckItem;
    }

    /// <summary>
    /// Needs a port with at least one item, so call it after TakeableHead has returned true. The
    /// body may already be dead; callers that keep it must check.
    /// </summary>
    private static ItemBody RemoveHead(ConveyorSystem port)
    {
        var body = port.items[0].itemTransform;
        port.items.RemoveAt(0);
        return body;
    }

    private void PutOnPort(ConveyorSystem port, ItemBody body) => port.ReceivedItemFromStorage(Bodies.ItemId(body), body);

    private bool UnderGround => buildingMain is { isUnderGround: true };

    /// <summary>
    /// Needs a non-empty list. A dead body is still removed and comes back as None, so it costs one
    /// turn at the output but cannot block the items behind it.
    /// </summary>
    private ItemBody TakeOldest(List<ItemBody> stock)
    {
        var body = stock[0];
        stock.RemoveAt(0);
        return Bodies.IsAlive(body) ? body : ItemBody.None;
    }

    // ---- building ----------------------------------------------------------------------------------

    private void ItemInputs()
    {
        for (var i = 0; i < inputItemList.Count; i++)
        {
            TakeIntoSlot(inputItemList[i]);
        }
    }

    // A head of another kind stays where it is and blocks the port.
    private void TakeIntoSlot(ItemBuildingStorage slot)
    {
        // The full check comes first, so a full slot leaves its item on the conveyor. With a stack
        // size of 10, the item is taken at 9 and refused at 10.
        if (slot.itemAmount >= slot.itemStackSize || !TakeableHead(slot.conveyor, out var kind) || kind != slot.ID)
        {
            return;
        }
        Bodies.Destroy(RemoveHead(slot.conveyor!));
        slot.itemAmount++;
    }

    private void ItemOutputs()
    {
        for (var i = 0; i < outputItemList.Count; i++)
        {
            var slot = outputItemList[i];
            // All checks come before anything is created or counted down: if the port is busy or
            // the template is unknown, the unit stays in the slot for a later tick.
            if (slot.itemAmount < 1 || string.IsNullOrEmpty(slot.item) || !IsFree(slot.conveyor) || !Runtime.Templates.Contains(slot.item))
            {
                continue;
            }
            // The body starts at the slot's own position marker, or at the conveyor when that
            // marker is missing or destroyed.
            var anchor = slot.pos.IsAlive() ? slot.pos! : slot.conveyor!.SceneObject;
            var bodies = Bodies;
            var body = bodies.Create(slot.ID, slot.item, anchor.Position, anchor.Rotation);
            bodies.SetLayer(body, UnderGround ? BuildingLayers.ModelOnUnderGround : BuildingLayers.ModelOnGround);
            slot.conveyor!.ReceivedItemFromStorage(slot.ID, body);
            slot.itemAmount--;
        }
    }

    // The whole pipe content comes in, so a slot may end above its capacity.
    private void FluidInputs()
    {
        for (var i = 0; i < inputFluidList.Count; i++)
        {
            var slot = inputFluidList[i];
            var pipe = slot.inputPipe;
            if (pipe is null || !(slot.fluidAmount < slot.fluidStackSize) || !(pipe.FluidAmount > 0f))
            {
                continue;
            }
            slot.fluidAmount += pipe.FluidAmount;
            pipe.FluidAmount = 0f;
        }
    }

    /// <summary>
    /// The limit decides whether to push, not how much. A pipe holding 9 with a slot holding 20
    /// ends at 29, and then takes nothing more until it falls below 10.
    /// </summary>
    private void FluidOutputs()
    {
        for (var i = 0; i < outputFluidList.Count; i++)
        {
            var slot = outputFluidList[i];
            var pipe = slot.outputPipe;
            // The slot is read first: an empty one never needs its pipe fetched.
            if (!(slot.fluidAmount > 0f) || pipe is null || !(pipe.FluidAmount < OutputPipeLimit))
            {
                continue;
            }
            pipe.FluidAmount += slot.fluidAmount;
            slot.fluidAmount = 0f;
        }
    }

    // ---- warehouse -------------------------------------------------------------------------------

    private void ItemStorageStep()
    {
        var stock = storageItemList;
        var input = stock.inputConveyor;
        if (buildingMain!.storageItemID == -1)
        {
            if (TakeableHead(input, out var kind))
            {
                // The kind is recorded before SetUpItemStorage runs, because that method reads
                // storageItemID to set the capacity and the holograms.
                buildingMain.storageItemID = kind;
                SetUpItemStorage();
                StoreHead(input!, stock.items, UnderGround ? StockBelow : StockAbove);
            }
        }
        // At most maxSizeStorage before taking, so the stock ends one above it.
        else if (stock.items.Count <= stock.maxSizeStorage && TakeableHead(input, out var kind) && kind == buildingMain.storageItemID)
        {
            StoreHead(input!, stock.items, UnderGround ? StockBelow : StockAbove);
        }

        // Intake has already run, so an item stored above can leave in this same step if the
        // output is free.
        if (stock.items.Count == 0 || !IsFree(stock.outputConveyor))
        {
            return;
        }
        var body = TakeOldest(stock.items);
        if (body != ItemBody.None)
        {
            PutOnPort(stock.outputConveyor!, body);
            Bodies.SetVisible(body, true);
        }
        if (stock.items.Count == 0)
        {
            // The last item has left, so the warehouse forgets its kind and the next item to
            // arrive may be of another one.
            buildingMain.storageItemID = -1;
            HideHolograms();
        }
    }

    /// <summary>
    /// The head leaves the port even if its body is dead; in that case nothing is added to the
    /// stock.
    /// </summary>
    private void StoreHead(ConveyorSystem input, List<ItemBody> stock, Vector3 parking)
    {
        var body = RemoveHead(input);
        var bodies = Bodies;
        if (!bodies.IsAlive(body))
        {
            return;
        }
        stock.Add(body);
        bodies.SetVisible(body, false);
        bodies.SetPosition(body, parking);
    }

    // ---- conveyor buffer and rocket bays ---------------------------------------------------------

    private void ConveyorIntake(bool moveBody)
    {
        var buffer = itemConveyor;
        var inputs = buffer.inputConveyors;
        // A full buffer returns before the turn moves on, so the same input is next once there is
        // room.
        if (buffer.items.Count >= buffer.maxItems || inputs.Count == 0)
        {
            return;
        }
        // The saved index may lie past the end if the list is now shorter, so it is brought into
        // range before use.
        if (buffer.currentInput >= inputs.Count)
        {
            buffer.currentInput = 0;
        }
        var port = inputs[buffer.currentInput];
        if (TakeableHead(port, out _))
        {
            var body = RemoveHead(port);
            var bodies = Bodies;
            if (bodies.IsAlive(body))
            {
                buffer.items.Add(body);
                bodies.SetVisible(body, false);
                if (moveBody)
                {
                    // The buffer parks on the other level, as the items will leave there.
                    bodies.SetPosition(body, UnderGround ? StockAbove : StockBelow);
                }
            }
        }
        // The turn passes on whether or not an item was taken, so an empty port cannot hold up the
        // others. Three inputs are tried as 0, 1, 2, 0, one per tick.
        buffer.currentInput++;
        if (buffer.currentInput >= inputs.Count)
        {
            buffer.currentInput = 0;
        }
    }

    private void ConveyorOutput()
    {
        var buffer = itemConveyor;
        var outputs = buffer.outputConveyors;
        if (buffer.items.Count == 0 || outputs.Count == 0)
        {
            return;
        }
        if (buffer.currentOutput >= outputs.Count)
        {
            buffer.currentOutput = 0;
        }
        var port = outputs[buffer.currentOutput];
        // A busy port loses its turn without an item being taken from the buffer, so the order of
        // the goods is kept.
        if (IsFree(port))
        {
            var body = TakeOldest(buffer.items);
            if (body != ItemBody.None)
            {
                if (buffer.changeItemLayer)
                {
                    // The item leaves on the opposite level to the building: from a ground
                    // building it gets the underground layer, and the other way round.
                    Bodies.SetLayer(body, UnderGround ? BuildingLayers.ModelOnGround : BuildingLayers.ModelOnUnderGround);
                }
                PutOnPort(port, body);
                Bodies.SetVisible(body, true);
            }
        }
        buffer.currentOutput++;
        if (buffer.currentOutput >= outputs.Count)
        {
            buffer.currentOutput = 0;
        }
    }

    /// <summary>
    /// A rocket platform uses two bays: items collects outgoing cargo from the inputs, and items1
    /// holds delivered cargo for the outputs. TransferRocketCargo links one platform's items to
    /// another's items1.
    /// </summary>
    private void RocketStep()
    {
        var buffer = itemConveyor;
        if (allowInputItem)
        {
            // Bodies are hidden but left where they were taken, unlike those in a conveyor buffer.
            ConveyorIntake(moveBody: false);
        }
        var outputs = buffer.outputConveyors;
        if (allowOutputItem && buffer.items1.Count > 0 && outputs.Count > 0)
        {
            if (buffer.currentOutput >= outputs.Count)
            {
                buffer.currentOutput = 0;
            }
            var port = outputs[buffer.currentOutput];
            if (IsFree(port))
            {
                var body = TakeOldest(buffer.items1);
                if (body != ItemBody.None)
                {
                    Bodies.SetLayer(body, BuildingLayers.ModelOnGround);
                    PutOnPort(port, body);
                    Bodies.SetVisible(body, true);
                }
            }
            buffer.currentOutput++;
            if (buffer.currentOutput >= outputs.Count)
            {
                buffer.currentOutput = 0;
            }
        }
        if (allowInputFluid)
        {
            FluidInputs();
        }
    }

    // ---- buyer -------------------------------------------------------------------------------------

    private void BuyerInputs()
    {
        for (var i = 0; i < inputItemList.Count; i++)
        {
            var slot = inputItemList[i];
            // Once an item is chosen, the slots take that kind alone, as in a recipe building.
            // Until then the first acceptable item makes the choice.
            if (buildingMain!.pickedRecipeID != -1)
            {
                TakeIntoSlot(slot);
                continue;
            }
            if (!TakeableHead(slot.conveyor, out var kind))
            {
                continue;
            }
            buyer ??= GetComponent<Buyer>();
            if (buyer is null || !Accepts(buyer.typeOfBuyer, kind))
            {
                continue;
            }
            // This must come before the count goes up, because the setup clears the slots that do
            // not keep their values. It also sets pickedRecipeID, so later slots in this loop take
            // the branch above.
            buyer.SetupSellingItem(kind);
            Bodies.Destroy(RemoveHead(slot.conveyor!));
            slot.itemAmount++;
        }
    }

    /// <summary>
    /// A space buyer takes any kind. The others need the catalogue entry at index itemId to name
    /// their own type, and an id outside the catalogue is refused.
    /// </summary>
    private static bool Accepts(TypeOfBuyer kind, int itemId)
    {
        if (kind == TypeOfBuyer.Space)
        {
            return true;
        }
        var items = Database.Instance().item;
        return itemId >= 0 && itemId < items.Count && items[itemId].typeOfBuyer == kind;
    }

    // ---- fluid tank and rig --------------------------------------------------------------------------

    private void FluidStorageStep()
    {
        var tank = storageFluidList;
        var input = tank.inputPipe;
        var output = tank.outputPipe;
        if (input is not null && tank.fluidAmount < tank.maxfluidStorage && input.FluidAmount > 0f)
        {
            // The whole pipe is emptied into the tank, so a tank at 95 of 100 with 20 in the pipe
            // ends at 105.
            tank.fluidAmount += input.FluidAmount;
            input.FluidAmount = 0f;
        }
        if (output is not null && tank.fluidAmount > 0f && output.FluidAmount < OutputPipeLimit)
        {
            // Unlike a building output, the tank sends at most 10 per tick: with 25 stored, a pipe
            // at 9 rises to 19 and 15 remain.
            var portion = MathF.Min(tank.fluidAmount, TankOutputPortion);
            output.FluidAmount += portion;
            tank.fluidAmount -= portion;
        }
        var outputEmpty = output is null || output.FluidAmount <= 0f;
        var inputEmpty = input is null || input.FluidAmount <= 0f;
        // The fluid is unassigned when the tank and both pipes are empty, since leftovers in a
        // pipe still belong to the old fluid. A missing pipe counts as empty, and the fluidID test
        // keeps this from repeating every tick.
        if (tank.fluidAmount <= 0f && fluidID != -1 && outputEmpty && inputEmpty)
        {
            fluidID = -1;
            buildingMain!.storageItemID = -1;
            tank.fluidPlate?.SetActive(false);
            input?.SetDefaults();
            HideHolograms();
        }
    }

    private void RigOutput()
    {
        if (outputFluidList.Count == 0)
        {
            return;
        }
        var slot = outputFluidList[0];
        if (!(slot.fluidAmount > 0f) || slot.outputPipe is not Pipe pipe || !(pipe.fluidAmount < RigPipeLimit))
        {
            return;
        }
        // Fluid id and colour go along with the amount, so the pipe is told what it receives. The
        // whole slot is passed on, whatever the pipe already holds below its limit.
        pipe.ReceivedFluidFromRig(slot.ID, slot.color, slot.fluidAmount);
        slot.fluidAmount = 0f;
    }

    /// <summary>
    /// The first input slot whose port is blocked by an item the slot does not take, or -1. Only
    /// recipe buildings and buyers with a chosen item refuse items.
    /// </summary>
    public int BlockedInput()
    {
        var refuses = typeOfStorage == TypeOfStorage.building || (typeOfStorage == TypeOfStorage.Buyer && buildingMain is { pickedRecipeID: not -1 });
        if (!refuses)
        {
            return -1;
        }
        for (var i = 0; i < inputItemList.Count; i++)
        {
            var slot = inputItemList[i];
            // An item short of the take point does not count yet, and neither does a matching item
            // waiting at a full slot.
            if (TakeableHead(slot.conveyor, out var kind) && kind != slot.ID)
            {
                return i;
            }
        }
        return -1;
    }

    // ---- goods put in by other machines ------------------------------------------------------------

    /// <summary>Mined units into output slot 0; a different ore relabels the slot.</summary>
    public void AddItemToOutput(string ore, int ID, int amount)
    {
        if (outputItemList.Count == 0)
        {
            return;
        }
        var slot = outputItemList[0];
        slot.itemAmount += amount;
        // ItemOutputs skips a slot without a template key, so an empty label has to be filled
        // before the units can leave. The same ore again changes the amount alone.
        if (slot.item != ore || string.IsNullOrEmpty(slot.item))
        {
            slot.item = ore;
            slot.ID = ID;
            slot.itemStackSize = 5;
            var items = Database.Instance().item;
            slot.image = ID >= 0 && ID < items.Count ? items[ID].image : null;
        }
    }

    /// <summary>One pumped portion of 5 into output fluid slot 0.</summary>
    public void AddFluidToOutput(int fluidID, Velmarch.Platform.Rendering.Color color)
    {
        if (outputFluidList.Count == 0)
        {
            return;
        }
        var slot = outputFluidList[0];
        slot.fluidAmount += 5f;
        // Id, colour and capacity are written when the fluid changes; further portions of the same
        // fluid just add to the amount.
        if (fluidID != slot.ID)
        {
            slot.ID = fluidID;
            slot.color = color;
            slot.fluidStackSize = 10f;
        }
    }

    /// <summary>Moves as much waiting cargo of the other platform as this platform's incoming bay has room for.</summary>
    public void TransferRocketCargo(BuildingStorage fromLandPlatformBuildingStorage)
    {
        ArgumentNullException.ThrowIfNull(fromLandPlatformBuildingStorage);
        var from = fromLandPlatformBuildingStorage.itemConveyor.items;
        var into = itemConveyor.items1;
        // Fixed before the loop because both lists change inside it. With room for 100, 90 waiting
        // and 25 on offer, 10 move and 15 stay behind. At zero or below, nothing moves.
        var n = Math.Min(itemConveyor.maxItems - into.Count, from.Count);
        for (var i = 0; i < n; i++)
        {
            // Taken from the front and added at the back, so the cargo keeps its order.
            into.Add(from[0]);
            from.RemoveAt(0);
        }
    }
}
