using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>
/// One deposit tile: ore (vein 1) or fluid (vein 0), holding a finite amount. The starting amount comes
/// with the deposit's template; the save keeps what is left.
/// </summary>
public sealed class Vein : Component
{
    public int id;
    public int vein;

    /// <summary>Template key of the ore item a miner takes from this deposit.</summary>
    public string itemTemplate = "";
    public int amount;
    public bool isUsed;

    /// <summary>An ore deposit of item <paramref name="id"/>; without a template the item's own body is used.</summary>
    public void SetupOreVein(int id, string? template)
    {
        this.id = id;
        vein = 1;
        if (!string.IsNullOrEmpty(template))
        {
            itemTemplate = template;
            return;
        }
        var items = Database.Instance().item;
        itemTemplate = id >= 0 && id < items.Count ? items[id].objectItem : "";
    }

    public void SetupFluidVein(int id)
    {
        this.id = id;
        vein = 0;
    }
}
