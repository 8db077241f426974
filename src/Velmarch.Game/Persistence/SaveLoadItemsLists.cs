namespace Velmarch.Game.Persistence;

/// <summary>The items of one conveyor segment or one stock, in order.</summary>
public sealed class SaveLoadItemsLists
{
    public List<SaveLoadItem> itemList = new();
}
