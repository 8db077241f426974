using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Memory;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The crafting machine: once the storage holds every input of the recipe and has room for every
/// output, it consumes the inputs, crafts for the recipe's time in production ticks and puts the
/// outputs into the storage. A recipe of time t yields a batch every ceil(t) + 1 seconds.
/// </summary>
[MadeInBlocks]
public sealed class BuildingProduction : Component, IBuildingProduction, ITickAhead
{
    private const int EntriesPerList = 4;

    public string recipeName = "";
    public float recipeTime;
    public string recipeImage = "";
    // Sized up front, so the recipe's amounts are made with the component and lie beside it in memory.
    public List<int> inputItemList = new(EntriesPerList);
    public List<float> inputFluidList = new(EntriesPerList);
    public List<int> outputItemList = new(EntriesPerList);
    public List<float> outputFluidList = new(EntriesPerList);
    public bool isCrafting;
    public bool isRecipeSet;
    public BuildingMain? buildingMain;
    public BuildingStorage? buildingStorage;
    public float craftingTick;
    public bool isWorking;

    /// <summary>Waiting because an output has no room for the next batch.</summary>
    public bool isOutputFull;

    /// <summary>The warning marker is shown for a stall of this machine.</summary>
    public bool isStallSignal;

    private Binding? tick;

    public override void Start()
    {
        buildingMain ??= GetComponent<BuildingMain>();
        buildingStorage ??= GetComponent<BuildingStorage>();
        tick ??= this.BindTick(TickChannels.Current.Production, TimeTickSystem_OnTick_Production);
    }

    void ITickAhead.Ahead()
    {
        buildingMain?.FetchRunState();
        CachePrefetch.Lines(buildingStorage, 2);
    }

    /// <summary>Off the tick at once, ahead of the destroy that would take it off anyway.</summary>
    public void OnDeleteUnregisterOnTick() => tick?.Unbind();

    /// <summary>A cycle in progress is kept and finishes with the new recipe's outputs.</summary>
    public void SetRecipe(Recipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        isRecipeSet = false;
        recipeTime = recipe.time;
        recipeImage = recipe.image;
        inputItemList.Clear();
        inputFluidList.Clear();
        outputItemList.Clear();
        outputFluidList.Clear();
        foreach (var entry in recipe.itemInput)
        {
            inputItemList.Add(entry.itemAmount);
        }
        foreach (var entry in recipe.fluidInput)
        {
            inputFluidList.Add(entry.fluidAmount);
        }
        foreach (var entry in recipe.itemOutput)
        {
            outputItemList.Add(entry.itemAmount);
        }
        foreach (var entry in recipe.fluidOutput)
        {
            outputFluidList.Add(entry.fluidAmount);
        }
        isRecipeSet = true;
    }

    public void TimeTickSystem_OnTick_Production(object? sender, OnTickEventArgs e)
    {
        if (!isRecipeSet)
        {
            return;
        }
        var main = buildingMain;
        var storage = buildingStorage;
        if (main is null || storage is null || !main.isBuildingRunning || !main.hasPower)
        {
            StopWorking();
            return;
        }
        if (isCrafting)
        {
            craftingTick -= 1f;
            StartWorking();
            if (craftingTick > 0f)
            {
                return;
            }
            AddOutputs(storage);
            isCrafting = false;
            return;
        }
        StopWorking();
        isOutputFull = !OutputsHaveRoom(storage);
        ShowStall(main, isOutputFull || storage.BlockedInput() >= 0);
        if (isOutputFull || !InputsReady(storage))
        {
            return;
        }
        // Recipe entries beyond the building's slots were refused when the storage was set up.
        for (var i = 0; i < inputItemList.Count && i < storage.inputItemList.Count; i++)
        {
            storage.inputItemList[i].itemAmount -= inputItemList[i];
        }
        for (var i = 0; i < inputFluidList.Count && i < storage.inputFluidList.Count; i++)
        {
            storage.inputFluidList[i].fluidAmount -= inputFluidList[i];
        }
        isCrafting = true;
        craftingTick = recipeTime;
    }

    // A full output or a wrong item on an input stalls the machine until the player acts: show it.
    private void ShowStall(BuildingMain main, bool stalled)
    {
        if (stalled == isStallSignal)
        {
            return;
        }
        isStallSignal = stalled;
        main.ChangeSignal(stalled ? main.buildingSignal : null);
    }

    /// <summary>The slots hold what the next batch takes: between two batches the machine is not waiting.</summary>
    public bool HasInputsForBatch() => isRecipeSet && buildingStorage is not null && InputsReady(buildingStorage);

    private bool InputsReady(BuildingStorage storage)
    {
        for (var i = 0; i < inputItemList.Count && i < storage.inputItemList.Count; i++)
        {
            if (storage.inputItemList[i].itemAmount < inputItemList[i])
            {
                return false;
            }
        }
        for (var i = 0; i < inputFluidList.Count && i < storage.inputFluidList.Count; i++)
        {
            if (storage.inputFluidList[i].fluidAmount < inputFluidList[i])
            {
                return false;
            }
        }
        return true;
    }

    private bool OutputsHaveRoom(BuildingStorage storage)
    {
        for (var i = 0; i < outputItemList.Count && i < storage.outputItemList.Count; i++)
        {
            var slot = storage.outputItemList[i];
            if (slot.itemAmount + outputItemList[i] > slot.itemStackSize)
            {
                return false;
            }
        }
        for (var i = 0; i < outputFluidList.Count && i < storage.outputFluidList.Count; i++)
        {
            var slot = storage.outputFluidList[i];
            if (slot.fluidAmount + outputFluidList[i] > slot.fluidStackSize)
            {
                return false;
            }
        }
        return true;
    }

    private void AddOutputs(BuildingStorage storage)
    {
        for (var i = 0; i < outputItemList.Count && i < storage.outputItemList.Count; i++)
        {
            storage.outputItemList[i].itemAmount += outputItemList[i];
        }
        for (var i = 0; i < outputFluidList.Count && i < storage.outputFluidList.Count; i++)
        {
            storage.outputFluidList[i].fluidAmount += outputFluidList[i];
        }
    }

    private void StartWorking() => MachineState.Switch(buildingMain, ref isWorking, true);

    private void StopWorking() => MachineState.Switch(buildingMain, ref isWorking, false);
}
