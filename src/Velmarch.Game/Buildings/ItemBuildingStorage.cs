using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>One item slot of a building, tied to one of the building's own conveyor segments.</summary>
public sealed class ItemBuildingStorage
{
    /// <summary>Item id; -1 while the slot is not configured.</summary>
    public int ID = -1;

    /// <summary>Template key of the item's body, instantiated when the slot emits an item.</summary>
    public string? item;
    public int itemAmount;
    public int itemStackSize;

    /// <summary>Icon key of the item, for the panels.</summary>
    public string? image;

    /// <summary>Where an emitted item is placed.</summary>
    public SceneObject? pos;
    public ConveyorSystem? conveyor;
    public SceneObject? hologramPos;

    /// <summary>The slot survives a reset of the storage unchanged.</summary>
    public bool keepValues;
}
