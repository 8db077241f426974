using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>The stock of an item warehouse: one item kind (kept in the building's storageItemID), one conveyor in and one out.</summary>
public sealed class ItemStorage
{
    public ConveyorSystem? outputConveyor;
    public ConveyorSystem? inputConveyor;

    /// <summary>Bodies stored, oldest first, hidden while stored.</summary>
    public List<ItemBody> items = new();

    /// <summary>Capacity; 1 while no item kind is assigned.</summary>
    public int maxSizeStorage = 1;
    public string? image;
    public SceneObject? hologramPosInput;
    public SceneObject? hologramPosOutput;
}
