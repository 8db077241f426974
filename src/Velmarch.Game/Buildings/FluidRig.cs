/*
 * Drains fluid tiles into the building's output slot on a tick, as long as the building is running
 * and powered. FindFluid surveys the tiles on confirmation and picks the current one; each tick
 * then takes a portion from it or removes it once empty, leaving a later tick to pick another
 * through ChooseFarthest. These steps share the tile list, the current tile and its index, which
 * must agree. With neither a current tile nor a live one at the pump point, a tick raises the
 * warning and surveys again.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.World;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The fluid rig: pumps 5 units a second from the fluid tiles around its pump point into output fluid
/// slot 0, farthest tile first, the tile under the pump last.
/// </summary>
[MadeInBlocks]
public sealed class FluidRig : Component
{
    /// <summary>
    /// Half sizes, so the surveyed box is 3.6 by 3.6 and 2 high, turned with the building.
    /// </summary>
    public static readonly Vector3 PumpingHalfExtents = new(1.8f, 1f, 1.8f);
    public static readonly Vector3 PumpPointHalfExtents = new(0.2f, 1f, 0.2f);

    /// <summary>A rig pumps while its output slot holds less than this.</summary>
    public const float SlotLimit = 6f;
    public const int PortionAmount = 5;

    public SceneObject? pumpPoint;
    public BuildingMain? buildingMain;
    public BuildingStorage? buildingStorage;
    public List<Vein> fluids = new();
    public int fluidMask;
    public int underGroundWallMask;
    public Vein? currentMinedFluid;
    public Color currentMinedFluidColor = Color.White;
    /// <summary>
    /// Position of currentMinedFluid in fluids; removing or reordering entries while a tile is
    /// current would make the tick drop the wrong one.
    /// </summary>
    public int currentMinedFluidI;
    /// <summary>
    /// Marked isUsed after a successful survey, so later surveys leave it out of their lists until
    /// the mark is cleared.
    /// </summary>
    public Vein? fluidAtPumpPoint;
    public bool isWorking;
    /// <summary>
    /// MachineStatus reports this flag as NoDeposit.
    /// </summary>
    public bool isFluidSignal;

    private readonly List<BoxCollider> hits = new();
    private readonly List<BoxCollider> pointHits = new();
    private Binding? tick;

    public override void Start()
    {
        buildingMain ??= GetComponent<BuildingMain>();
        buildingStorage ??= GetComponent<BuildingStorage>();
        Masks();
        // Binds only when no binding is held, so a repeated Start does not pump twice a tick.
        tick ??= this.BindTick(TickChannels.Current.FluidRig, TimeTickSystem_OnTick_FluidRig);
    }

    private void Masks()
    {
        fluidMask = Layers.Mask("Fluid");
        underGroundWallMask = Layers.Mask("UnderGroundWall");
    }

    /// <summary>Off the tick at once, ahead of the destroy that would take it off anyway.</summary>
    public void OnDeleteUnregisterOnTick() => tick?.Unbind();

    public void OnConfirmBuilding() => FindFluid();

    private Vector3 PumpPosition => pumpPoint.IsAlive() ? pumpPoint!.Position : SceneObject.Position;

    /// <summary>The tiles of the pump point's deposit kind around it; the farthest is pumped first.</summary>
    public void FindFluid()
    {
        // Covers a survey that runs before Start has looked up the layers; a zero mask means not
        // looked up yet.
        if (fluidMask == 0)
        {
            Masks();
        }
        fluids.Clear();
        fluidAtPumpPoint = null;
        currentMinedFluid = null;
        currentMinedFluidI = 0;
        var p = PumpPosition;
        var rotation = SceneObject.Rotation;
        var physics = Runtime.Physics;
        var area = physics.OverlapBox(p, PumpingHalfExtents, rotation, fluidMask, hits);
        var atPoint = physics.OverlapBox(p, PumpPointHalfExtents, rotation, fluidMask, pointHits);
        // Read before pointHits is cleared and reused for the wall query below.
        Vein? pointTile = atPoint > 0 ? pointHits[0].SceneObject.GetComponentInParent<Vein>() : null;
        pointHits.Clear();
        var walls = physics.OverlapBox(p, PumpPointHalfExtents, rotation, underGroundWallMask, pointHits);
        pointHits.Clear();
        // A wall at the pump point rules the place out even with fluid there; the rig is left with
        // no tiles and no claim.
        if (pointTile is null || walls > 0)
        {
            hits.Clear();
            return;
        }
        fluidAtPumpPoint = pointTile;
        var kind = pointTile.SceneObject.Name;
        var largest = -1f;
        for (var i = 0; i < area; i++)
        {
            var tile = hits[i].SceneObject.GetComponentInParent<Vein>();
            if (tile is null || tile.isUsed || tile.SceneObject.Name != kind)
            {
                continue;
            }
            fluids.Add(tile);
            // Measured to the tile's centre object position, so the tile under the pump need not
            // be at distance zero.
            var distance = Vector3.Distance(tile.SceneObject.Position, p);
            if (Farther(tile, distance, currentMinedFluid, largest))
            {
                largest = distance;
                currentMinedFluid = tile;
                currentMinedFluidI = fluids.Count - 1;
                currentMinedFluidColor = FluidColor(tile.id);
            }
        }
        hits.Clear();
        // Marked only after the loop, which skips used tiles and would otherwise leave out the
        // rig's own.
        pointTile.isUsed = true;
    }

    private static Color FluidColor(int id)
    {
        var list = Database.Instance().fluid;
        // An id outside the catalogue gives white instead of an index error.
        return id >= 0 && id < list.Count ? list[id].color : Color.White;
    }

    private FluidBuildingStorage? Slot => buildingStorage is { outputFluidList.Count: > 0 } ? buildingStorage.outputFluidList[0] : null;

    public void TimeTickSystem_OnTick_FluidRig(object? sender, OnTickEventArgs e)
    {
        var main = buildingMain;
        if (main is null || !main.isBuildingRunning || !main.hasPower)
        {
            StopWorking();
            return;
        }
        if (currentMinedFluid is not null)
        {
            if (isFluidSignal)
            {
                main.ChangeSignal(null);
                isFluidSignal = false;
            }
            // Comes before the slot check, so a rig waiting on a full slot still shows as working.
            StartWorking();
            var tile = currentMinedFluid;
            // A portion can take the amount below zero: a tile with 3 left goes to -2 and is
            // removed on the next tick.
            if (!tile.IsAlive() || tile.amount <= 0)
            {
                if (tile.IsAlive())
                {
                    tile.SceneObject.Destroy();
                }
                if (currentMinedFluidI >= 0 && currentMinedFluidI < fluids.Count)
                {
                    fluids.RemoveAt(currentMinedFluidI);
                }
                currentMinedFluid = null;
                return;
            }
            var slot = Slot;
            // Tested before the portion goes in: a slot at 5.9 still takes one, a slot at 6 does
            // not.
            if (slot is not null && slot.fluidAmount < SlotLimit)
            {
                tile.amount -= PortionAmount;
                buildingStorage!.AddFluidToOutput(tile.id, currentMinedFluidColor);
            }
            return;
        }
        if (fluidAtPumpPoint.IsAlive())
        {
            ChooseFarthest();
            return;
        }
        // Repeats each tick until a survey finds a tile; the tick after that takes the warning
        // down.
        main.ChangeSignal(main.buildingSignal);
        isFluidSignal = true;
        FindFluid();
        StopWorking();
    }

    // Tiles at the same distance are told apart by where they lie, not by the order the physics query
    // found them in, which is not the same in a world loaded from a file: the choice must be.
    private static bool Farther(Vein tile, float distance, Vein? best, float bestDistance)
    {
        if (best is null || distance > bestDistance)
        {
            return true;
        }
        if (distance < bestDistance)
        {
            return false;
        }
        var a = tile.SceneObject.Position;
        var b = best.SceneObject.Position;
        // Smaller X wins, then smaller Z: of tiles at X -1 and 1, equally far from a pump at 0,
        // the one at -1 is chosen.
        return a.X < b.X || (a.X == b.X && a.Z < b.Z);
    }

    private void ChooseFarthest()
    {
        var p = PumpPosition;
        var largest = -1f;
        for (var i = 0; i < fluids.Count; i++)
        {
            var tile = fluids[i];
            if (!tile.IsAlive())
            {
                continue;
            }
            var distance = Vector3.Distance(tile.SceneObject.Position, p);
            // While largest is still -1 nothing has been chosen in this pass, so a tile left from
            // before is not compared against.
            if (Farther(tile, distance, currentMinedFluid.IsAlive() && largest >= 0f ? currentMinedFluid : null, largest))
            {
                largest = distance;
                currentMinedFluid = tile;
                currentMinedFluidI = i;
                currentMinedFluidColor = FluidColor(tile.id);
            }
        }
    }

    /// <summary>Picked up: the pump point is free again and the pumped fluid goes back to the tile.</summary>
    public void OnSelectMoveBuilding()
    {
        // Done ahead of the slot check, so the tile is released even when the building has no
        // output slot.
        if (fluidAtPumpPoint.IsAlive())
        {
            fluidAtPumpPoint!.isUsed = false;
        }
        var slot = Slot;
        if (slot is null)
        {
            return;
        }
        if (currentMinedFluid.IsAlive())
        {
            // Whole units only, cut separately for slot and pipe: 4.9 and 3.2 return 4 + 3 = 7,
            // and the fractions are dropped.
            currentMinedFluid!.amount += (int)MathF.Truncate(slot.fluidAmount);
            if (slot.outputPipe is not null)
            {
                currentMinedFluid.amount += (int)MathF.Truncate(slot.outputPipe.FluidAmount);
            }
        }
        // Emptied even when no live tile was there to take the fluid back.
        slot.fluidAmount = 0f;
        if (slot.outputPipe is not null)
        {
            slot.outputPipe.FluidAmount = 0f;
        }
    }

    /// <summary>
    /// Sums the surveyed tiles still standing, not a fresh query, so it is 0 until a survey
    /// succeeds.
    /// </summary>
    public int GetOreCountOfMiningArea()
    {
        var sum = 0;
        for (var i = 0; i < fluids.Count; i++)
        {
            if (fluids[i].IsAlive())
            {
                sum += fluids[i].amount;
            }
        }
        return sum;
    }

    private void StartWorking() => MachineState.Switch(buildingMain, ref isWorking, true);

    private void StopWorking() => MachineState.Switch(buildingMain, ref isWorking, false);
}
