using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.World;
using Velmarch.Platform.Randomness;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Purchases;

/// <summary>
/// Buying the parcel a purchase marker offers: the price leaves the balance, the parcel becomes owned
/// land with its map objects, and its locked neighbours go on sale. Undo gives the parcel back for the
/// full price while nothing depends on it: no building on it, no land cleared on it, and no parcel
/// bought next to it that was for sale only because of it.
/// </summary>
public sealed class BuyParcelCommand : IUndoableCommand
{
    private readonly MapGenerator generator;
    private readonly int planet;
    private readonly (int x, int y) cell;
    private readonly float price;

    // What the last purchase made, so that an undo takes exactly that away again.
    private readonly List<SceneObject> mapObjects = new();
    private readonly List<SceneObject> madeOther = new();
    private readonly List<(int x, int y)> offered = new();
    private readonly List<BuildingMain> buildingScratch = new();
    private GameRandomState randomBefore;
    private GameRandomState randomAfter;

    public BuyParcelCommand(BuyParcel marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        generator = marker.Generator ?? throw new InvalidOperationException("A purchase marker needs the world generator of its scene.");
        planet = marker.planet;
        cell = marker.pos;
        price = marker.currentPrice;
    }

    public string Name => PurchaseMoney.Text(TextIds.BuyParcelTitle);

    public float Price => price;

    public (int x, int y) Cell => cell;

    public int Planet => planet;

    /// <summary>The marker that offers this command's parcel now (a new one after an undo), or null.</summary>
    public BuyParcel? Marker
    {
        get
        {
            if (!generator.IsAlive() || planet < 0 || planet >= generator.maps.Count)
            {
                return null;
            }
            var map = generator.maps[planet];
            var (x, y) = cell;
            if (x < 0 || y < 0 || x >= map.GetLength(0) || y >= map.GetLength(1))
            {
                return null;
            }
            return map[x, y] is { } obj && obj.IsAlive() ? obj.GetComponent<BuyParcel>() : null;
        }
    }

    public CommandCheck Check()
    {
        if (Marker is not { IsForSale: true })
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ParcelNotForSale), price);
        }
        return PurchaseMoney.CanPay(price);
    }

    public void Execute() => Buy();

    public CommandCheck CheckUndo()
    {
        var sector = generator.IsAlive() && planet < generator.sectorMaps.Count ? generator.sectorMaps[planet] : null;
        if (sector is null || sector[cell.x, cell.y] != MapGenerator.Owned)
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ParcelUndoNotOwned));
        }
        foreach (var (x, y) in offered)
        {
            if (sector[x, y] == MapGenerator.Owned)
            {
                return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ParcelUndoNeighbour));
            }
        }
        if (BuildingStandsOnParcel())
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ParcelUndoBuilding));
        }
        foreach (var obj in mapObjects)
        {
            // Trees felled and rock dug out cannot be put back as they were.
            if (obj.IsDestroyed || obj.IsDestroyPending)
            {
                return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ParcelUndoCleared));
            }
        }
        return CommandCheck.Ok(-price);
    }

    public void Undo()
    {
        var sector = generator.sectorMaps[planet];
        var built = generator.currentMaps[planet];
        var objects = generator.maps[planet];
        foreach (var obj in mapObjects)
        {
            obj.Destroy();
        }
        foreach (var obj in madeOther)
        {
            obj.Destroy();
        }
        foreach (var (x, y) in offered)
        {
            sector[x, y] = MapGenerator.Locked;
            built[x, y] = MapGenerator.BuiltNothing;
            objects[x, y] = null;
        }
        sector[cell.x, cell.y] = MapGenerator.Purchasable;
        built[cell.x, cell.y] = MapGenerator.BuiltNothing;
        objects[cell.x, cell.y] = null;
        // The marker comes back; nothing else on the map changes.
        generator.BuildMap(planet);
        // With no draw since, the generator goes back to where it stood, so buying again grows the same land.
        var random = GameRuntime.Current.Random;
        if (random.State == randomAfter)
        {
            random.State = randomBefore;
        }
        PurchaseMoney.Refund(price, PurchaseMoney.Text(TextIds.ParcelPurchase));
        mapObjects.Clear();
        madeOther.Clear();
        offered.Clear();
    }

    public CommandCheck CheckRedo() => Check();

    public void Redo() => Buy();

    private void Buy()
    {
        var sector = generator.sectorMaps[planet];
        offered.Clear();
        mapObjects.Clear();
        madeOther.Clear();
        foreach (var (x, y) in Neighbours(sector))
        {
            if (sector[x, y] == MapGenerator.Locked)
            {
                offered.Add((x, y));
            }
        }
        var random = GameRuntime.Current.Random;
        randomBefore = random.State;
        var objectsParent = generator.objectsParent;
        var mapParent = generator.mapParent;
        var underParent = generator.mapUnderGroundParent;
        var objectsBefore = objectsParent?.ChildCount ?? 0;
        var mapBefore = mapParent?.ChildCount ?? 0;
        var underBefore = underParent?.ChildCount ?? 0;

        PurchaseMoney.Charge(price, PurchaseMoney.Text(TextIds.ParcelPurchase));
        generator.CalculateSector(planet, cell);

        randomAfter = random.State;
        // A neighbour that stayed locked (outside the planet's size) was never offered.
        offered.RemoveAll(c => sector[c.x, c.y] == MapGenerator.Locked);
        Collect(objectsParent, objectsBefore, mapObjects);
        Collect(mapParent, mapBefore, madeOther);
        Collect(underParent, underBefore, madeOther);
    }

    // Children are appended, and the marker the purchase replaces is only removed at the end of the frame.
    private static void Collect(SceneObject? parent, int from, List<SceneObject> into)
    {
        if (parent is null)
        {
            return;
        }
        for (var i = from; i < parent.ChildCount; i++)
        {
            into.Add(parent.GetChild(i));
        }
    }

    private IEnumerable<(int x, int y)> Neighbours(int[,] sector)
    {
        var s = sector.GetLength(0);
        var (x, y) = cell;
        if (x > 0)
        {
            yield return (x - 1, y);
        }
        if (x < s - 1)
        {
            yield return (x + 1, y);
        }
        if (y > 0)
        {
            yield return (x, y - 1);
        }
        if (y < s - 1)
        {
            yield return (x, y + 1);
        }
    }

    // A building stands on the parcel when any of its footprint probes (or, without probes, its
    // origin) lies inside the parcel's square, on the surface or underground.
    private bool BuildingStandsOnParcel()
    {
        var s = generator.sizeMaps[planet];
        var ps = generator.parcelSize;
        var centre = MapGenerator.CellPosition(planet, cell.x, cell.y, s, ps);
        var half = ps * 0.5f;
        buildingScratch.Clear();
        GameRuntime.Current.Scenes.FindObjectsOfType(buildingScratch);
        try
        {
            foreach (var building in buildingScratch)
            {
                if (building.IsDestroyed || building.IsDeleted || building.SceneObject.IsDestroyPending)
                {
                    continue;
                }
                var probes = building.raycastPositions;
                var any = false;
                for (var i = 0; i < probes.Count; i++)
                {
                    if (probes[i].IsAlive())
                    {
                        any = true;
                        if (Inside(probes[i].Position, centre, half))
                        {
                            return true;
                        }
                    }
                }
                if (!any && Inside(building.SceneObject.Position, centre, half))
                {
                    return true;
                }
            }
            return false;
        }
        finally
        {
            buildingScratch.Clear();
        }
    }

    private static bool Inside(System.Numerics.Vector3 p, System.Numerics.Vector3 centre, float half) =>
        p.X > centre.X - half && p.X < centre.X + half && p.Z > centre.Z - half && p.Z < centre.Z + half;
}
