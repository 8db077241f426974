/*
 * Records a building's state while it still stands and later spawns a new building from those
 * values, for undoing a deletion or redoing a line. The constructor reads everything once and
 * nothing changes it afterwards, so the same snapshot can be rebuilt repeatedly. RebuildAll spawns
 * and fills every building first, then passes the list to LinkAll, either at once or through a
 * coroutine. Slots, belts and ports are matched by list index, so capture and restore must walk
 * the same lists in the same order. RebuildAll does not test the place; callers ask
 * ProblemWhereItStood beforehand.
 */
using System.Collections;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// What it takes to stand a deleted building up again as it was: which catalogue building, where and
/// which way, its colour and recipe, and what its storages held. The rebuild runs the same two stages
/// as a loaded building, so it links to its neighbours and power the same way.
/// </summary>
public sealed class BuildingSnapshot
{
    /// <summary>
    /// Amounts only, one per slot in slot order; which item a slot is for is not recorded. The four
    /// slot lists stay empty for a building without a storage.
    /// </summary>
    private readonly List<int> inItems = new();
    private readonly List<int> outItems = new();
    private readonly List<float> inFluids = new();
    private readonly List<float> outFluids = new();
    /// <summary>
    /// One item id per stored body, so three bodies of the same item give three equal entries.
    /// </summary>
    private readonly List<int> stock = new();
    /// <summary>
    /// One entry per port, null ports included, so entry k belongs to port k of the rebuilt
    /// building. Fluid is -1 where the port is not a Pipe.
    /// </summary>
    private readonly List<(int Fluid, float Amount, bool Shown)> pipeFluids = new();
    /// <summary>
    /// One inner list per conveyor, in the order of conveyorsSaveLoad.
    /// </summary>
    private readonly List<List<(int Item, Vector3 At, float Time)>> beltItems = new();

    private BuildingSnapshot(BuildingMain main)
    {
        CategoryId = main.buildingCategoryId;
        BuildingId = main.buildingId;
        HighLevel = main.isBuildingHighLvl1;
        UnderGround = main.isUnderGround;
        Position = main.SceneObject.Position;
        Heading = Headings.Of(main.SceneObject);
        Color = main.buildingNewColor;
        RecipeId = main.pickedRecipeID;
        StorageItemId = main.storageItemID;
        Pom0 = main.pom0;
        Pom1 = main.pom1;
        // Keeps only the fact that there was a partner, not which one;
        // DeleteBuildingsCommand.CheckUndo refuses on it.
        Paired = main.secondBuilding != SecondBuilding.None;
        ConveyorRole = BuildingPlacement.Segment(main.SceneObject)?.GetCurentConveyorPos() ?? 0;
        var bodies = ItemBodies.Of(main.SceneObject.Scene);
        foreach (var conveyor in main.conveyorsSaveLoad)
        {
            var riding = new List<(int Item, Vector3 At, float Time)>();
            var items = conveyor.items;
            for (var i = 0; i < items.Count; i++)
            {
                var body = items[i].itemTransform;
                // Items whose body is no longer alive are skipped, since id and position are read
                // from the body.
                if (bodies.IsAlive(body))
                {
                    riding.Add((bodies.ItemId(body), bodies.Position(body), items[i].time));
                }
            }
            // Added even when nothing rides: leaving out an empty belt would shift the items of
            // later belts onto the wrong conveyor.
            beltItems.Add(riding);
        }
        foreach (var port in main.pipesSaveLoad)
        {
            pipeFluids.Add(port switch
            {
                Pipe pipe => (pipe.fluidID, pipe.fluidAmount, pipe.showFluid),
                null => (-1, 0f, false),
                _ => (-1, port.FluidAmount, false),
            });
        }
        var storage = main.buildingStorage ?? main.GetComponent<BuildingStorage>();
        if (storage is null)
        {
            // Belts and pipes are already recorded by now, so only storage contents are skipped
            // and StoredFluid stays 0.
            return;
        }
        foreach (var slot in storage.inputItemList)
        {
            inItems.Add(slot.itemAmount);
        }
        foreach (var slot in storage.outputItemList)
        {
            outItems.Add(slot.itemAmount);
        }
        foreach (var slot in storage.inputFluidList)
        {
            inFluids.Add(slot.fluidAmount);
        }
        foreach (var slot in storage.outputFluidList)
        {
            outFluids.Add(slot.fluidAmount);
        }
        StoredFluid = storage.storageFluidList.fluidAmount;
        foreach (var body in storage.storageItemList.items)
        {
            var id = bodies.ItemId(body);
            // Bodies that give a negative id are left out, so none reaches Create when the stock
            // is restored.
            if (id >= 0)
            {
                stock.Add(id);
            }
        }
    }

    public int CategoryId { get; }

    public int BuildingId { get; }

    public bool HighLevel { get; }

    public bool UnderGround { get; }

    public Vector3 Position { get; }

    public float Heading { get; }

    public Color Color { get; }

    public int RecipeId { get; }

    public int StorageItemId { get; }

    public int Pom0 { get; }

    public int Pom1 { get; }

    /// <summary>One of a pair of platforms on two planets; such a pair is not rebuilt by undo.</summary>
    public bool Paired { get; }

    public int ConveyorRole { get; }

    public float StoredFluid { get; }

    public IReadOnlyList<int> InputItems => inItems;

    public IReadOnlyList<int> Stock => stock;

    /// <summary>
    /// Looked up on each read, so price and name come from the database as it is now. An id below 0
    /// or equal to the count gives null, which callers must handle.
    /// </summary>
    public Building? Catalogue
    {
        get
        {
            var categories = Database.Instance().buildingCategories;
            return CategoryId >= 0 && CategoryId < categories.Count && BuildingId >= 0 && BuildingId < categories[CategoryId].building.Count
                ? categories[CategoryId].building[BuildingId]
                : null;
        }
    }

    public static BuildingSnapshot Of(BuildingMain main)
    {
        ArgumentNullException.ThrowIfNull(main);
        return new BuildingSnapshot(main);
    }

    /// <summary>
    /// Whether the building could stand where it stood: a throwaway copy is put there and asked, so the
    /// answer is the one placement check the player's own placing gets.
    /// </summary>
    public PlacementProblem ProblemWhereItStood(SceneObject? parent)
    {
        // The probe is a real object in the scene, so it has to be discarded whichever way the
        // answer falls.
        var probe = BuildingPlacement.Spawn(CategoryId, BuildingId, Position, Heading, parent, HighLevel);
        if (probe is null)
        {
            // With nothing spawned there is no building to ask, so the place counts as refused.
            return PlacementProblem.Rule;
        }
        // Set before the check, so the probe is judged on the level where the building stood.
        probe.isUnderGround = UnderGround;
        probe.OnSelectMove();
        var problem = probe.CanBePlaced() ? PlacementProblem.None : probe.placementProblem;
        probe.OnDiscard();
        return problem;
    }

    /// <summary>Builds the building again as it was (linked on the next frame); null when its template is gone.</summary>
    public BuildingMain? Rebuild(SceneObject? parent) => RebuildAll([this], parent)[0];

    /// <summary>
    /// Several buildings at once (a line, an area): all stand before any links, and the links are made
    /// on the next frame, once the new objects are in the physics world, so neighbours find each other
    /// as in a loaded world. One entry per snapshot, null where none came back.
    /// </summary>
    public static List<BuildingMain?> RebuildAll(IReadOnlyList<BuildingSnapshot> snapshots, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(snapshots);
        var built = new List<BuildingMain?>(snapshots.Count);
        foreach (var snapshot in snapshots)
        {
            // Nulls are kept, so built[i] answers snapshots[i]; the commands walk both lists with
            // one index.
            built.Add(snapshot.Spawn(parent));
        }
        var host = BuildingSystem.Instance();
        if (host is null)
        {
            // Without a building system there is nothing here to run the coroutine, so the links
            // are made before returning.
            LinkAll(built);
        }
        else
        {
            host.StartCoroutine(LinkNextFrame(built));
        }
        // The coroutine reads this same list later, so a caller that removes or reorders entries
        // changes what gets linked. When a host exists, the buildings come back still unlinked.
        return built;
    }

    private static IEnumerator LinkNextFrame(List<BuildingMain?> built)
    {
        // The first wait resumes in the next frame and the second runs on to the end of that
        // frame.
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        LinkAll(built);
    }

    /// <summary>
    /// Each pass covers the whole list before the next begins: with A and B the order is A stage 1,
    /// B stage 1, A stage 2, B stage 2, then the neighbours. Merging the loops would run A's second
    /// stage before B had its first. The alive test is repeated because a building may be destroyed
    /// during the wait or by an earlier pass.
    /// </summary>
    private static void LinkAll(List<BuildingMain?> built)
    {
        foreach (var main in built)
        {
            if (main is not null && main.SceneObject.IsAlive())
            {
                main.OnLoadStage1();
            }
        }
        foreach (var main in built)
        {
            if (main is not null && main.SceneObject.IsAlive())
            {
                main.OnLoadStage2();
            }
        }
        foreach (var main in built)
        {
            var segment = main is not null && main.SceneObject.IsAlive() ? BuildingPlacement.Segment(main.SceneObject) : null;
            if (segment is { IsFree: true })
            {
                TellNeighbours(segment);
            }
            // Pipes beside it were relinked without it when it went; placing tells them it is back.
            if (main is not null && main.SceneObject.IsAlive())
            {
                foreach (var port in main.pipesSaveLoad)
                {
                    (port as Pipe)?.FindPipesOnPlaced();
                }
            }
        }
    }

    // A belt piece put back into a run: the pieces beside it, reshaped when it went, take it back in.
    private static void TellNeighbours(ConveyorSystem segment)
    {
        // In a run A, B, C where B was rebuilt, B already names A behind and C ahead, but A and C
        // may not name B. Each is reconnected only if it is alive, free and not already pointing
        // at B.
        var behind = segment.backConveyor;
        if (behind.IsAlive() && behind!.IsFree && !ReferenceEquals(behind.frontConveyor, segment))
        {
            behind.ConnectToFront(segment);
        }
        var ahead = segment.frontConveyor;
        if (ahead.IsAlive() && ahead!.IsFree && !ReferenceEquals(ahead.backConveyor, segment))
        {
            ahead.ConnectToBack(segment);
        }
    }

    /// <summary>
    /// Creates the object and fills it from the snapshot without linking it. Null means nothing
    /// could be spawned.
    /// </summary>
    private BuildingMain? Spawn(SceneObject? parent)
    {
        var main = BuildingPlacement.Spawn(CategoryId, BuildingId, Position, Heading, parent, HighLevel);
        if (main is null)
        {
            return null;
        }
        main.isUnderGround = UnderGround;
        main.storageItemID = StorageItemId;
        main.pom0 = Pom0;
        main.pom1 = Pom1;
        var storage = main.buildingStorage ?? main.GetComponent<BuildingStorage>();
        // A recipe id of -1 means none was picked, so the new building is left without one.
        if (RecipeId != -1)
        {
            var buyer = main.GetComponent<Buyer>();
            if (buyer is not null)
            {
                buyer.SetupSellingItem(RecipeId);
                // Both selling branches set the picked id themselves after SetupSellingItem; the
                // plain branch leaves it to ChooseRecipe.
                main.pickedRecipeID = RecipeId;
            }
            else if (storage is { typeOfStorage: TypeOfStorage.Buyer })
            {
                storage.SetupSellingItem(RecipeId);
                main.pickedRecipeID = RecipeId;
            }
            else
            {
                main.ChooseRecipe(RecipeId);
            }
        }
        main.ChangeBuildingColor(Color);
        BuildingPlacement.Segment(main.SceneObject)?.SetCurentConveyorPos(ConveyorRole);
        // Contents go in after the recipe step, so nothing that step does to the storage can
        // overwrite the restored amounts.
        if (storage is not null)
        {
            RestoreStorage(main, storage);
        }
        var bodies = ItemBodies.Of(main.SceneObject.Scene);
        // Stops at the shorter list: three recorded belts on a building with two conveyors restore
        // the first two.
        for (var k = 0; k < beltItems.Count && k < main.conveyorsSaveLoad.Count; k++)
        {
            foreach (var (item, at, time) in beltItems[k])
            {
                // The old bodies are not reused; each item gets a new one at its recorded position
                // and keeps its recorded time.
                var body = bodies.Create(item, at, Quaternion.Identity);
                // Height 0 counts as above ground, and only a negative height gives the
                // underground layer.
                bodies.SetLayer(body, at.Y >= 0f ? WorldLayers.ModelOnGround : WorldLayers.ModelOnUnderGround);
                main.conveyorsSaveLoad[k].ReceivedItem(new BzItem(item, body, time));
            }
        }
        for (var k = 0; k < pipeFluids.Count && k < main.pipesSaveLoad.Count; k++)
        {
            var (fluid, amount, shown) = pipeFluids[k];
            // A Pipe takes fluid, amount and window together, another port only its amount, and a
            // null port is passed over.
            switch (main.pipesSaveLoad[k])
            {
                case Pipe pipe:
                    pipe.SetupPipeOnLoadSave(fluid, amount, shown);
                    break;
                case { } port:
                    port.FluidAmount = amount;
                    break;
                default:
                    break;
            }
        }
        return main;
    }

    private void RestoreStorage(BuildingMain main, BuildingStorage storage)
    {
        Fill(inItems, storage.inputItemList, static (slot, v) => slot.itemAmount = v);
        Fill(outItems, storage.outputItemList, static (slot, v) => slot.itemAmount = v);
        Fill(inFluids, storage.inputFluidList, static (slot, v) => slot.fluidAmount = v);
        Fill(outFluids, storage.outputFluidList, static (slot, v) => slot.fluidAmount = v);
        switch (storage.typeOfStorage)
        {
            // Each stored item becomes a hidden body at the building's own position. The list must
            // be full before SetUpItemStorage runs, as the amount must be set before
            // SetUpFluidStorage below.
            case TypeOfStorage.itemStorage:
                var bodies = ItemBodies.Of(main.SceneObject.Scene);
                foreach (var id in stock)
                {
                    var body = bodies.Create(id, Position, Quaternion.Identity);
                    bodies.SetLayer(body, Position.Y >= 0f ? WorldLayers.ModelOnGround : WorldLayers.ModelOnUnderGround);
                    bodies.SetVisible(body, false);
                    storage.storageItemList.items.Add(body);
                }
                storage.SetUpItemStorage();
                break;
            case TypeOfStorage.fluidStorage:
                storage.storageFluidList.fluidAmount = StoredFluid;
                storage.SetUpFluidStorage(StorageItemId);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Copies values pairwise up to the shorter list, so surplus values are dropped and surplus
    /// slots keep what they had.
    /// </summary>
    private static void Fill<TSlot, TValue>(List<TValue> values, List<TSlot> slots, Action<TSlot, TValue> set)
    {
        for (var i = 0; i < values.Count && i < slots.Count; i++)
        {
            set(slots[i], values[i]);
        }
    }
}
