using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Transport;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Memory;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The goods of a building: items and fluids waiting to be used or to leave, and for the storage
/// buildings the stock itself. The template sizes the slot lists and ties every slot to one of the
/// building's ports; the storage never adds or removes slots. Configuring a slot shows a small
/// hologram of its good above the port.
/// </summary>
[MadeInBlocks]
public sealed partial class BuildingStorage : Component, IFluidTank, ITickAhead
{
    public const float inputTakeItem = 0.48f;
    public const float outputCheckItem = 0.65f;

    /// <summary>The rocket fuel of the catalogue.</summary>
    public const int RocketFuelFluidId = 4;
    public const float RocketFuelStackSize = 50f;

    private const int SlotsPerList = 4;

    public TypeOfStorage typeOfStorage;
    public SceneObject? hologramItemParent;
    // Sized up front, so the lists' arrays are made with the storage and lie beside it in memory.
    public List<ItemBuildingStorage> inputItemList = new(SlotsPerList);
    public List<FluidBuildingStorage> inputFluidList = new(SlotsPerList);
    public List<ItemBuildingStorage> outputItemList = new(SlotsPerList);
    public List<FluidBuildingStorage> outputFluidList = new(SlotsPerList);
    public ItemStorage storageItemList = new();
    public FluidStorage storageFluidList = new();
    public ItemConveyorList itemConveyor = new();
    public BuildingMain? buildingMain;
    public int fluidID = -1;
    public bool allowInputItem = true;
    public bool allowOutputItem = true;
    public bool allowInputFluid = true;
    public bool allowOutputFluid = true;

    private Binding? tick;

    /// <summary>Subscribes to the storage tick; this happens for the preview of a building being placed too.</summary>
    public override void Start()
    {
        buildingMain ??= GetComponent<BuildingMain>();
        tick ??= this.BindTick(TickChannels.Current.StorageInputOutput, TimeTickSystem_OnTick_StorageInputOutput);
    }

    /// <summary>The storage tick: nothing moves while the building is not running or has no power.</summary>
    public void TimeTickSystem_OnTick_StorageInputOutput(object? sender, OnTickEventArgs e)
    {
        if (!buildingMain.IsAlive() || !buildingMain!.isBuildingRunning || !buildingMain.hasPower)
        {
            return;
        }
        TransferStep();
    }

    // The per-kind transfer rules (ports to slots and back) live with the machines that use them.
    partial void TransferStep();

    void ITickAhead.Ahead()
    {
        buildingMain?.FetchRunState();
        CachePrefetch.Lines(inputItemList, 1);
        CachePrefetch.Lines(outputItemList, 1);
        CachePrefetch.Lines(inputFluidList, 1);
        CachePrefetch.Lines(outputFluidList, 1);
    }

    /// <summary>Off the tick at once, ahead of the destroy that would take it off anyway.</summary>
    public void OnDeleteUnregisterOnTick() => tick?.Unbind();

    public void AllowInputsOutputs(bool inItem, bool outItem, bool inFluid, bool outFluid)
    {
        allowInputItem = inItem;
        allowOutputItem = outItem;
        allowInputFluid = inFluid;
        allowOutputFluid = outFluid;
    }

    // ---- recipe slots ----------------------------------------------------------------------------

    /// <summary>Recipe entry i goes to slot i of its list; slots past the recipe's entries stay cleared.</summary>
    public void SetRecipe(Recipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ResetBuildingStorage();
        FindBuildingMain();
        for (var i = 0; i < recipe.itemInput.Count; i++)
        {
            SetUpStorageItemByRecipe(TypeOfIO.input, i, recipe.itemInput[i]);
        }
        for (var i = 0; i < recipe.fluidInput.Count; i++)
        {
            SetUpStorageFluidByRecipe(TypeOfIO.input, i, recipe.fluidInput[i]);
        }
        for (var i = 0; i < recipe.itemOutput.Count; i++)
        {
            SetUpStorageItemByRecipe(TypeOfIO.output, i, recipe.itemOutput[i]);
        }
        for (var i = 0; i < recipe.fluidOutput.Count; i++)
        {
            SetUpStorageFluidByRecipe(TypeOfIO.output, i, recipe.fluidOutput[i]);
        }
    }

    public void SetUpStorageItemByRecipe(TypeOfIO typeOfIO, int i, RecipeItem recipeItem)
    {
        ArgumentNullException.ThrowIfNull(recipeItem);
        var item = Database.Instance().GetItem(recipeItem.itemID);
        var list = typeOfIO == TypeOfIO.output ? outputItemList : inputItemList;
        if (i >= list.Count)
        {
            // The recipe has more entries than the building has ports; the entry is ignored.
            Log.Error("Zly Recept");
            return;
        }
        var slot = list[i];
        slot.ID = recipeItem.itemID;
        slot.item = item.objectItem;
        slot.image = item.image;
        slot.itemStackSize = 2 * recipeItem.itemAmount;
        if (slot.conveyor.IsAlive())
        {
            slot.conveyor!.inputItemId = recipeItem.itemID;
        }
        CreateHologram(item.hologramItem, slot.hologramPos, LevelLayer);
    }

    public void SetUpStorageFluidByRecipe(TypeOfIO typeOfIO, int i, RecipeFluid recipeFluid)
    {
        ArgumentNullException.ThrowIfNull(recipeFluid);
        var fluid = Database.Instance().GetFluid(recipeFluid.fluidID);
        var list = typeOfIO == TypeOfIO.output ? outputFluidList : inputFluidList;
        if (i >= list.Count)
        {
            Log.Error("Zly Recept");
            return;
        }
        var slot = list[i];
        slot.ID = recipeFluid.fluidID;
        slot.color = fluid.color;
        var pipe = typeOfIO == TypeOfIO.output ? slot.outputPipe : slot.inputPipe;
        pipe?.SetDefaultBuildingPipeRecipe(recipeFluid.fluidID, fluid.color);
        slot.fluidStackSize = 2f * recipeFluid.fluidAmount;
        CreateHologram(fluid.hologramItem, slot.hologramPos, LevelLayer);
    }

    /// <summary>Clears every slot that does not keep its values; goods in a cleared slot are lost.</summary>
    public void ResetBuildingStorage()
    {
        HideHolograms();
        ClearItems(inputItemList);
        ClearItems(outputItemList);
        ClearFluids(inputFluidList);
        ClearFluids(outputFluidList);
    }

    private static void ClearItems(List<ItemBuildingStorage> slots)
    {
        foreach (var slot in slots)
        {
            if (slot.keepValues)
            {
                continue;
            }
            slot.ID = -1;
            slot.item = null;
            slot.itemAmount = 0;
        }
    }

    private static void ClearFluids(List<FluidBuildingStorage> slots)
    {
        foreach (var slot in slots)
        {
            if (slot.keepValues)
            {
                continue;
            }
            slot.ID = -1;
            slot.fluidAmount = 0f;
        }
    }

    // ---- buyer, warehouse, tank, rocket ----------------------------------------------------------

    /// <summary>Makes input slot 0 the buyer's selling slot for the item.</summary>
    public void SetupSellingItem(int itemId)
    {
        ResetBuildingStorage();
        if (inputItemList.Count == 0)
        {
            return;
        }
        var item = Database.Instance().GetItem(itemId);
        var slot = inputItemList[0];
        slot.ID = itemId;
        slot.item = item.objectItem;
        slot.image = item.image;
        slot.itemStackSize = item.stackSizeBuyerStorage;
        CreateHologram(item.hologramItem, slot.hologramPos, BuildingLayers.HologramItem);
    }

    /// <summary>Applies the item kind recorded in the building's storageItemID to the warehouse.</summary>
    public void SetUpItemStorage()
    {
        FindBuildingMain();
        if (buildingMain is null || buildingMain.storageItemID < 0)
        {
            return;
        }
        var item = Database.Instance().GetItem(buildingMain.storageItemID);
        storageItemList.maxSizeStorage = item.stackSizeStorage;
        storageItemList.image = item.image;
        CreateHologram(item.hologramItem, storageItemList.hologramPosInput, LevelLayer);
        CreateHologram(item.hologramItem, storageItemList.hologramPosOutput, LevelLayer);
    }

    int IFluidTank.TankFluidId => fluidID;

    /// <summary>Assigns the tank's fluid; the stock itself is left as it is.</summary>
    public void SetUpFluidStorage(int fluidID)
    {
        FindBuildingMain();
        this.fluidID = fluidID;
        if (fluidID == -1)
        {
            return;
        }
        if (buildingMain is not null)
        {
            buildingMain.storageItemID = fluidID;
        }
        var fluid = Database.Instance().GetFluid(fluidID);
        var plate = storageFluidList.fluidPlate;
        if (plate.IsAlive())
        {
            var renderer = plate!.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (renderer is not null)
            {
                renderer.Color = fluid.color;
            }
            plate.SetActive(true);
        }
        storageFluidList.maxfluidStorage = fluid.stackSizeStorage;
        storageFluidList.color = fluid.color;
        storageFluidList.outputPipe?.SetUpOutputPipeFromStorage(fluidID, fluid.color);
        CreateHologram(fluid.hologramItem, storageFluidList.hologramPosInput, LevelLayer);
        CreateHologram(fluid.hologramItem, storageFluidList.hologramPosOutput, LevelLayer);
    }

    /// <summary>Unassigns a warehouse or tank; the stock is not emptied.</summary>
    public void ResetStorage()
    {
        FindBuildingMain();
        switch (typeOfStorage)
        {
            case TypeOfStorage.fluidStorage:
                if (buildingMain is not null)
                {
                    buildingMain.storageItemID = -1;
                }
                storageFluidList.maxfluidStorage = 1f;
                fluidID = -1;
                storageFluidList.fluidPlate?.SetActive(false);
                storageFluidList.inputPipe?.SetDefaults();
                HideHolograms();
                break;
            case TypeOfStorage.itemStorage:
                if (buildingMain is not null)
                {
                    buildingMain.storageItemID = -1;
                }
                storageItemList.maxSizeStorage = 1;
                HideHolograms();
                break;
            default:
                break;
        }
    }

    /// <summary>Prepares fuel slot 0 of a rocket platform for the rocket fuel; the slot's id is left as it is.</summary>
    public void SetUpStorageRocket()
    {
        if (inputFluidList.Count == 0)
        {
            return;
        }
        var fluid = Database.Instance().GetFluid(RocketFuelFluidId);
        var slot = inputFluidList[0];
        slot.color = fluid.color;
        slot.inputPipe?.SetDefaultBuildingPipeRecipe(RocketFuelFluidId, fluid.color);
        slot.fluidStackSize = RocketFuelStackSize;
        CreateHologram(fluid.hologramItem, slot.hologramPos, BuildingLayers.HologramItem);
    }

    // ---- holograms -------------------------------------------------------------------------------

    private void FindBuildingMain()
    {
        if (!buildingMain.IsAlive())
        {
            buildingMain = GetComponent<BuildingMain>();
        }
    }

    private int LevelLayer
    {
        get
        {
            FindBuildingMain();
            return buildingMain is { isUnderGround: true } ? BuildingLayers.HologramItemUnder : BuildingLayers.HologramItem;
        }
    }

    private void CreateHologram(string key, SceneObject? anchor, int layer)
    {
        var templates = Runtime.Templates;
        if (!anchor.IsAlive() || string.IsNullOrEmpty(key) || !templates.Contains(key))
        {
            return;
        }
        var marker = templates.Instantiate(key, anchor!.Position, anchor.Rotation, hologramItemParent.IsAlive() ? hologramItemParent : SceneObject);
        SetLayerRecursively(marker, layer);
    }

    private static void SetLayerRecursively(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
        {
            SetLayerRecursively(child, layer);
        }
    }

    // Markers are never shown again once hidden, so they go for good.
    private void HideHolograms()
    {
        if (!hologramItemParent.IsAlive())
        {
            return;
        }
        foreach (var marker in hologramItemParent!.Children)
        {
            marker.SetActive(false);
            marker.Destroy();
        }
    }

    /// <summary>The hologram markers shown now (hidden ones are on their way out).</summary>
    public int ShownHologramCount
    {
        get
        {
            if (!hologramItemParent.IsAlive())
            {
                return 0;
            }
            var count = 0;
            foreach (var marker in hologramItemParent!.Children)
            {
                if (marker.ActiveSelf && !marker.IsDestroyPending)
                {
                    count++;
                }
            }
            return count;
        }
    }
}
