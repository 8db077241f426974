namespace Velmarch.Game.Persistence;

/// <summary>
/// One confirmed building. Which of the amount and item lists are filled depends on the kind of its
/// storage; built-in conveyors add their lists at the end of <see cref="otherItemList"/> and built-in
/// pipes one entry each to <see cref="fluids"/>.
/// </summary>
public sealed class SaveLoadBuilding
{
    public int buildingID;
    public int categoryID;
    public bool isHighLvl1;
    public bool isUnderGround;
    public SaveLoadVector position;
    public SaveLoadColor buildingColor;
    public float rotY;
    public int someSetting;
    public bool isSecondBuilding;
    public int recipeID = -1;
    public int storageItemID = -1;
    public int pom0 = -1;
    public int pom1 = -1;
    public List<int> inItemAmount = new();
    public List<float> inFluidAmount = new();
    public List<int> outItemAmount = new();
    public List<float> outFluidAmount = new();
    public List<SaveLoadItemsLists> outputItemsList = new();
    public List<SaveLoadItemsLists> inputItemsList = new();
    public List<SaveLoadItemsLists> otherItemList = new();
    public List<SaveLoadItemsLists> otherItemList1 = new();
    public List<SaveLoadFluid> fluids = new();

    // Added after the first layout: readers that do not know them skip them, and a file without them
    // loads with no batch in hand.

    /// <summary>Production ticks left of the batch being made; -1 when none is.</summary>
    public float batchTicksLeft = -1f;

    /// <summary>A buyer shipping a batch it has been paid for: its ticks into the period; -1 when it is not shipping.</summary>
    public int sellTicks = -1;

    /// <summary>A miner that filled its slot waits until it has drained (it then delivers again).</summary>
    public bool waitsToDrain;

    /// <summary>The item of the unit a miner has taken from its deposit and not yet delivered; -1 for none.</summary>
    public int heldItemID = -1;

    /// <summary>The item a miner's output slot holds (the slot's amount alone does not say which); -1 for none.</summary>
    public int slotItemID = -1;

    /// <summary>The fluid a rig has pumped into its slot and not yet pushed into its pipe: its id (-1 for none) and amount.</summary>
    public int rigFluidID = -1;
    public float rigFluidAmount;

    /// <summary>A buyer's items on its input port conveyors, one list per input slot (the lists above hold none for a buyer).</summary>
    public List<SaveLoadItemsLists> portItemsList = new();
}
