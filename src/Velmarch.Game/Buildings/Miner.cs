using System.Numerics;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.World;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The ore miner: takes one unit at a time from the deposits under it, in turn, into output slot 0 of
/// its storage. In steady state one unit every 2 seconds: one tick to take it, one to put it in.
/// </summary>
[MadeInBlocks]
public sealed class Miner : Component, ITickAhead
{
    /// <summary>Half size of the mining area in the miner's own frame.</summary>
    public static readonly Vector3 MiningHalfExtents = new(1.2f, 1f, 2.2f);

    public BuildingMain? buildingMain;
    public BuildingStorage? buildingStorage;
    public List<Vein> ores = new();
    public int oreMask;
    public int currentOre;

    /// <summary>Template of the ore held; none while the hand is empty.</summary>
    public string? minedOre;

    /// <summary>Item id of the ore held.</summary>
    public int minedOreId = -1;
    public bool isWorking;
    public bool isOreSignal;
    public bool isStorageFull;

    /// <summary>The warning marker stands for a full output.</summary>
    private bool isFullSignal;

    private readonly List<BoxCollider> hits = new();
    private Binding? tick;

    public override void Start()
    {
        buildingMain ??= GetComponent<BuildingMain>();
        buildingStorage ??= GetComponent<BuildingStorage>();
        oreMask = Layers.Mask("Ore");
        tick ??= this.BindTick(TickChannels.Current.Miner, TimtTickSystem_OnTick_Miner);
    }

    void ITickAhead.Ahead() => buildingMain?.FetchRunState();

    /// <summary>Off the tick at once, ahead of the destroy that would take it off anyway.</summary>
    public void OnDeleteUnregisterOnTick() => tick?.Unbind();

    /// <summary>Lists the deposits in the mining area, in hit order.</summary>
    public void OnConfirmBuilding()
    {
        ores.Clear();
        minedOre = null;
        minedOreId = -1;
        currentOre = 0;
        if (oreMask == 0)
        {
            oreMask = Layers.Mask("Ore");
        }
        var count = Runtime.Physics.OverlapBox(SceneObject.Position, MiningHalfExtents, SceneObject.Rotation, oreMask, hits);
        for (var i = 0; i < count; i++)
        {
            var vein = hits[i].SceneObject.GetComponentInParent<Vein>();
            if (vein is not null)
            {
                ores.Add(vein);
            }
        }
        hits.Clear();
    }

    /// <summary>Picked up: the held unit and the slot go back to the deposit; with none left they are lost.</summary>
    public void OnSelectMoveBuilding()
    {
        var slot = Slot;
        if (slot is null)
        {
            return;
        }
        if (minedOre is not null && currentOre >= 0 && currentOre < ores.Count && ores[currentOre].IsAlive())
        {
            ores[currentOre].amount += slot.itemAmount + 1;
        }
        slot.itemAmount = 0;
    }

    public int GetOreCountOfMiningArea()
    {
        var sum = 0;
        for (var i = 0; i < ores.Count; i++)
        {
            if (ores[i].IsAlive())
            {
                sum += ores[i].amount;
            }
        }
        return sum;
    }

    private ItemBuildingStorage? Slot => buildingStorage is { outputItemList.Count: > 0 } ? buildingStorage.outputItemList[0] : null;

    public void TimtTickSystem_OnTick_Miner(object? sender, OnTickEventArgs e)
    {
        var main = buildingMain;
        var slot = Slot;
        if (main is null || slot is null || !main.isBuildingRunning || !main.hasPower)
        {
            StopWorking();
            return;
        }
        if (minedOre is null)
        {
            TakeFromDeposit(main, slot);
            return;
        }
        if (slot.item == minedOre)
        {
            // Once full, the miner waits until the slot has drained to one unit.
            if ((slot.itemAmount <= 4 && !isStorageFull) || (slot.itemAmount <= 1 && isStorageFull))
            {
                Deliver(1);
                isStorageFull = false;
                ShowFull(main, false);
                return;
            }
            isStorageFull = true;
            ShowFull(main, true);
            StopWorking();
            return;
        }
        if (slot.itemAmount > 4)
        {
            Deliver(0);
        }
        else if (string.IsNullOrEmpty(slot.item))
        {
            Deliver(1);
        }
        if (slot.itemAmount <= 0 && minedOre is not null)
        {
            Deliver(1);
        }
        StopWorking();
    }

    // A miner whose output has backed up stands still until the player clears it: show the warning,
    // unless the no-deposit warning already stands.
    private void ShowFull(BuildingMain main, bool full)
    {
        if (full == isFullSignal || isOreSignal)
        {
            return;
        }
        isFullSignal = full;
        main.ChangeSignal(full ? main.buildingSignal : null);
    }

    private void TakeFromDeposit(BuildingMain main, ItemBuildingStorage slot)
    {
        if (ores.Count == 0)
        {
            main.ChangeSignal(main.buildingSignal);
            isOreSignal = true;
            isFullSignal = false;
            StopWorking();
            return;
        }
        if (isOreSignal)
        {
            main.ChangeSignal(null);
            isOreSignal = false;
        }
        StartWorking();
        if (currentOre >= ores.Count)
        {
            currentOre = 0;
        }
        var deposit = ores[currentOre];
        // A deposit another miner used up is gone from the world; it counts as empty.
        if (!deposit.IsAlive() || deposit.amount <= 0)
        {
            if (deposit.IsAlive())
            {
                deposit.SceneObject.Destroy();
            }
            ores.RemoveAt(currentOre);
            currentOre = 0;
            return;
        }
        minedOre = deposit.itemTemplate;
        minedOreId = deposit.id;
        if (slot.itemAmount > 4)
        {
            return;
        }
        deposit.amount--;
        currentOre++;
        if (currentOre >= ores.Count)
        {
            currentOre = 0;
        }
    }

    private void Deliver(int amount)
    {
        buildingStorage!.AddItemToOutput(minedOre!, minedOreId, amount);
        minedOre = null;
        minedOreId = -1;
    }

    private void StartWorking() => MachineState.Switch(buildingMain, ref isWorking, true);

    private void StopWorking() => MachineState.Switch(buildingMain, ref isWorking, false);
}
