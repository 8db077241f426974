namespace Velmarch.Game.Core.Catalogue;

/// <summary>An item kind. Its number everywhere is its position in the item list.</summary>
public sealed class Item
{
    /// <summary>Text id of the name; also the text of the sale transaction.</summary>
    public int nameId = -1;
    public int gameVersion;

    /// <summary>Research that must be unlocked before the item is offered in buyer lists.</summary>
    public int researchId = -1;
    public bool itemForSale;

    /// <summary>Money per unit sold; fixed for the whole game.</summary>
    public float price;

    /// <summary>A buyer sells once this many units are stored.</summary>
    public int stackSizeBuyerStorage = 1;

    /// <summary>Capacity of one storage slot holding this item.</summary>
    public int stackSizeStorage = 1;
    public TypeOfItemSize typeOfItemSize = TypeOfItemSize.Medium;

    /// <summary>Tutorial item: offered at buyers in the tutorial world only.</summary>
    public bool isInTutorial;
    public TypeOfBuyer typeOfBuyer;

    /// <summary>Icon key.</summary>
    public string image = "";

    /// <summary>Template key of the item's body on conveyors and deposits.</summary>
    public string objectItem = "";

    /// <summary>Template key of the hologram above a storage slot set to this item.</summary>
    public string hologramItem = "";

    public Item Clone() => (Item)MemberwiseClone();
}
