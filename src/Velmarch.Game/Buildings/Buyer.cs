using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Animation;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The only source of income: collects one kind of item in input slot 0, sells a full batch at the
/// item's price and ships it for a fixed number of buyer ticks before it takes the next. A space buyer
/// burns rocket fuel per batch and pays double.
/// </summary>
[MadeInBlocks]
public sealed class Buyer : Component
{
    public const int workingTickRobots = 2;
    public const int workingTickItems = 7;
    public const int workingTickSpace = 8;
    public const int spaceBuyerFuelCost = 10;
    public const string StartTrigger = "Start";

    public TypeOfBuyer typeOfBuyer;
    public int sellingItemId = -1;
    public Item item = new();
    public Animator? anim;
    public BuildingMain? buildingMain;
    public BuildingStorage? buildingStorage;
    public bool isWorking;
    public int currentTick;
    public int workingTick = 10;
    public bool forcedSaleItems;
    public int priceModifier = 1;

    private Binding? tick;

    public override void Start()
    {
        FindComponents();
        tick ??= this.BindTick(TickChannels.Current.Buyer, TimeTickSystem_OnTick_Buyer);
        switch (typeOfBuyer)
        {
            case TypeOfBuyer.Item:
                workingTick = workingTickItems;
                break;
            case TypeOfBuyer.Space:
                workingTick = workingTickSpace;
                priceModifier = Database.spaceBuyerPriceModifier;
                break;
            case TypeOfBuyer.Robot:
                workingTick = workingTickRobots;
                break;
            default:
                break;
        }
    }

    private void FindComponents()
    {
        buildingMain ??= GetComponent<BuildingMain>();
        buildingStorage ??= GetComponent<BuildingStorage>();
        anim ??= buildingMain?.buildingAnimator ?? GetComponent<Animator>();
    }

    /// <summary>Off the tick at once, ahead of the destroy that would take it off anyway.</summary>
    public void OnDeleteUnregisterOnTick() => tick?.Unbind();

    /// <summary>Makes the buyer sell <paramref name="itemId"/>; ids outside the catalogue are ignored.</summary>
    public void SetupSellingItem(int itemId)
    {
        var items = Database.Instance().item;
        if (itemId < 0 || itemId >= items.Count)
        {
            return;
        }
        FindComponents();
        sellingItemId = itemId;
        buildingStorage?.SetupSellingItem(itemId);
        if (buildingMain is not null)
        {
            buildingMain.pickedRecipeID = itemId;
        }
        item = items[itemId];
    }

    private ItemBuildingStorage? Slot => buildingStorage is { inputItemList.Count: > 0 } ? buildingStorage.inputItemList[0] : null;

    private FluidBuildingStorage? Fuel => buildingStorage is { inputFluidList.Count: > 0 } ? buildingStorage.inputFluidList[0] : null;

    public void TimeTickSystem_OnTick_Buyer(object? sender, OnTickEventArgs e)
    {
        if (!isWorking)
        {
            StartSelling();
            return;
        }
        currentTick++;
        if (currentTick < workingTick)
        {
            return;
        }
        currentTick = 0;
        var slot = Slot;
        if (slot is not null)
        {
            slot.itemAmount = 0;
        }
        isWorking = false;
    }

    /// <summary>Sell now: a part batch goes at once if fuel allows, else as soon as it does.</summary>
    public void SellItems()
    {
        var slot = Slot;
        if (isWorking || slot is null || slot.itemAmount < 1)
        {
            return;
        }
        if (typeOfBuyer == TypeOfBuyer.Space && (Fuel is not { } fuel || fuel.fluidAmount < spaceBuyerFuelCost))
        {
            return;
        }
        forcedSaleItems = true;
        StartSelling();
    }

    public void StartSelling()
    {
        var slot = Slot;
        if (sellingItemId == -1 || slot is null)
        {
            return;
        }
        if (slot.itemAmount < item.stackSizeBuyerStorage && !forcedSaleItems)
        {
            return;
        }
        if (slot.itemAmount <= 0)
        {
            return;
        }
        var fuel = Fuel;
        switch (typeOfBuyer)
        {
            case TypeOfBuyer.Item:
            case TypeOfBuyer.Robot:
                break;
            case TypeOfBuyer.Space:
                if (fuel is null || fuel.fluidAmount < 2 * spaceBuyerFuelCost)
                {
                    return;
                }
                break;
            default:
                return;
        }
        anim?.SetTrigger(StartTrigger);
        isWorking = true;
        forcedSaleItems = false;
        var price = item.price;
        if (typeOfBuyer == TypeOfBuyer.Space)
        {
            fuel!.fluidAmount -= spaceBuyerFuelCost;
            price *= priceModifier;
        }
        var global = GameGlobal.Instance();
        global?.UpdateMoney(price * slot.itemAmount, Database.Instance().GetLocaleText(item.nameId));
        global?.ReportSale(SceneObject.Position, price * slot.itemAmount);
        if (buildingMain is { } sold)
        {
            BuildingNotices.Of(Runtime).RaiseSold(sold);
        }
        // Shown full while shipping, so nothing more comes in; the tick empties it at the end.
        slot.itemAmount = slot.itemStackSize;
    }
}
