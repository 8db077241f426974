namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>A line of the storage panel and what it shows: a slot, a stock or a rocket bay.</summary>
public sealed class StorageRow
{
    public readonly GoodRow row;

    /// <summary>Index of the slot in its list.</summary>
    public int storageId;
    public float amountMax;
    public bool isFluid;
    public bool isInput;

    /// <summary>The line shows an item or fluid stock.</summary>
    public bool isStorage;

    /// <summary>The line shows a rocket bay.</summary>
    public bool isConveyorStorage;
    public bool isActive;

    public StorageRow(GoodRow row) => this.row = row;

    public void Clear()
    {
        row.Clear();
        storageId = 0;
        amountMax = 0f;
        isFluid = false;
        isInput = false;
        isStorage = false;
        isConveyorStorage = false;
        isActive = false;
    }
}
