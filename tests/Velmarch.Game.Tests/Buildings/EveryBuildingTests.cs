/*
 * Sweeps the building and item catalogue through a test world, so that a new entry is checked
 * without a test of its own. The loops walk the world's database, spawn what they find, and
 * compare it with its catalogue entry, its recipes and a triangle budget. The placement test also
 * takes registration counts before the first spawn and expects the same counts after the last
 * deletion, which shows that buildings leave nothing behind in the tick channels or the conveyor
 * stepper.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Transport;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Buildings;

public sealed class EveryBuildingTests
{
    /// <summary>Triangles a building's visible model may have; a screen holds dozens of them at 60 frames a second.</summary>
    private const int BuildingTriangleBudget = 1200;
    private const int ItemTriangleBudget = 60;

    /// <summary>
    /// Sums the meshes of the renderers under the root and leaves out the minimap layer, whose
    /// icons are not part of the visible model. A renderer without a mesh counts as zero.
    /// </summary>
    private static int Triangles(SceneObject root)
    {
        var sum = 0;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.SceneObject.Layer != BuildingLayers.MinimapIcon)
            {
                sum += renderer.Mesh?.TriangleCount ?? 0;
            }
        }
        return sum;
    }

    /// <summary>
    /// The spawned storage must have exactly as many lists as ProductionPorts gives for its kind,
    /// while a recipe may use fewer ports but not more. A recipe with two item inputs therefore
    /// fails for a kind that has one.
    /// </summary>
    [Fact]
    public void EveryProductionBuildingHasThePortsOfItsKindAndEveryRecipeOfTheKindFits()
    {
        using var world = new BuildingWorld();
        var db = world.Game.Db;
        var checkedKinds = 0;
        for (var c = 0; c < db.buildingCategories.Count; c++)
        {
            var list = db.buildingCategories[c].building;
            for (var b = 0; b < list.Count; b++)
            {
                if (list[b].typeOfRecipe == TypeOfRecipes.None)
                {
                    continue;
                }
                var kind = list[b].typeOfRecipe;
                var ports = ProductionPorts.For(kind);
                // Each building stands 8 units further along than the last. It is not confirmed,
                // since only its storage lists are read.
                var storage = BuildingPlacement.Spawn(c, b, new Vector3(checkedKinds * 8f, 0f, 0f), 0f)!.GetComponent<BuildingStorage>()!;
                Assert.Equal(ports, new ProductionPorts(storage.inputItemList.Count, storage.inputFluidList.Count, storage.outputItemList.Count, storage.outputFluidList.Count));
                foreach (var recipe in db.buildingRecipes)
                {
                    if (recipe.typeOfRecipe == kind)
                    {
                        Assert.InRange(recipe.itemInput.Count, 0, ports.ItemInputs);
                        Assert.InRange(recipe.fluidInput.Count, 0, ports.FluidInputs);
                        Assert.InRange(recipe.itemOutput.Count, 0, ports.ItemOutputs);
                        Assert.InRange(recipe.fluidOutput.Count, 0, ports.FluidOutputs);
                    }
                }
                checkedKinds++;
            }
        }
        // Guards against a sweep that skips too much: an entry that lost its typeOfRecipe would be
        // passed over above and noticed here. Adding a production building to the catalogue means
        // raising this number.
        Assert.Equal(8, checkedKinds);
    }

    [Fact]
    public void EveryCatalogueBuildingIsPlacedRunsAndIsDeletedWithItsRefund()
    {
        using var world = new BuildingWorld();
        var db = world.Game.Db;
        var global = world.Game.Global;
        var channels = world.Runtime.Service<TickChannels>();
        // These three counts are the baseline for the end of the test, which compares against them
        // and so does not depend on the world starting empty.
        var items = channels.MoveItems.Count;
        var lanes = ConveyorStepper.Of(world.Runtime).Count;
        var storages = channels.StorageInputOutput.Count;
        var placed = new List<(BuildingMain Main, int Price, string Key)>();
        var spot = 0;
        for (var c = 0; c < db.buildingCategories.Count; c++)
        {
            var list = db.buildingCategories[c].building;
            for (var b = 0; b < list.Count; b++)
            {
                foreach (var lvl1 in new[] { false, true })
                {
                    var entry = list[b];
                    if (lvl1 && entry.buildingLvl1.Length == 0)
                    {
                        continue;
                    }
                    // Lays the buildings out in rows of eight, 16 units apart, so that they do not
                    // block each other in CanBePlaced. Spot 0 stands at x -56, z -48; spot 9 at x
                    // 1 * 16 - 56 = -40, z 1 * 16 - 48 = -32.
                    var at = new Vector3(((spot % 8) * 16f) - 56f, 0f, ((spot / 8) * 16f) - 48f);
                    spot++;
                    var key = BuildingPlacement.TemplateKey(entry, lvl1);
                    var main = BuildingPlacement.Spawn(c, b, at, 90f, lvl1: lvl1);
                    Assert.NotNull(main);
                    Assert.Equal(entry.size, main!.size);
                    Assert.Equal(entry.onGround, main.onGround);
                    Assert.Equal(entry.onUnderGround, main.onUnderGround);
                    Assert.Equal(entry.typeOfRecipe, main.typeOfRecipe);
                    Assert.InRange(Triangles(main.SceneObject), 1, BuildingTriangleBudget);
                    Assert.NotEmpty(main.buildingRendererMajor);
                    Assert.NotEmpty(main.raycastPositions);

                    // The order matters: the building is picked up, asked whether it fits while it
                    // is being moved, and then confirmed, which must both start it and end the
                    // move.
                    main.OnSelectMove();
                    Assert.True(main.CanBePlaced(), key);
                    main.OnConfirm();
                    Assert.True(main.isBuildingRunning, key);
                    Assert.False(main.isMoveEnabled, key);
                    Assert.Equal(BuildingLayers.ModelOnGround, main.SceneObject.GetChild(0).GetComponentInChildren<MeshRenderer>()!.SceneObject.Layer);
                    placed.Add((main, entry.price, key));
                }
            }
        }

        // Lets the placed buildings run side by side before any is deleted, so the final counts
        // also cover what they register while running.
        world.Runtime.Advance(3f);

        foreach (var (main, price, key) in placed)
        {
            Assert.False(main.SceneObject.IsDestroyed, key);
            // Money is read again for each building, so each refund is checked alone; both levels
            // pay back the full catalogue price. The refund must show at once, whereas destruction
            // is checked only after one more step.
            var before = global.currentMoney;
            main.OnDelete();
            Assert.Equal(before + price, global.currentMoney);
        }
        world.Steps(1);
        Assert.All(placed, p => Assert.True(p.Main.SceneObject.IsDestroyed, p.Key));
        Assert.Equal(items, channels.MoveItems.Count);
        Assert.Equal(lanes, ConveyorStepper.Of(world.Runtime).Count);
        Assert.Equal(storages, channels.StorageInputOutput.Count);
    }

    [Fact]
    public void EveryTemplateKeyOfTheCatalogueIsRegistered()
    {
        using var world = new BuildingWorld();
        var db = world.Game.Db;
        var templates = world.Runtime.Templates;
        // Collects the keys of both building levels, of item bodies and of item and fluid
        // holograms. A key may be left blank in the catalogue, so blank ones are dropped before
        // the lookup.
        var keys = db.buildingCategories.SelectMany(c => c.building).SelectMany(b => new[] { b.buildingLvl0, b.buildingLvl1 })
            .Concat(db.item.SelectMany(i => new[] { i.objectItem, i.hologramItem }))
            .Concat(db.fluid.Select(f => f.hologramItem))
            .Where(k => k.Length > 0);
        // Assert.All tries every key and reports all that are missing, not just the first.
        Assert.All(keys, k => Assert.True(templates.Contains(k), k));
    }

    [Fact]
    public void EveryItemBodyKnowsItsItemAndCarriesASmallModelOnItsFirstChild()
    {
        using var world = new BuildingWorld();
        var db = world.Game.Db;
        var meshes = new HashSet<Mesh>();
        // An item's id is its index in the catalogue list, so the loop counter doubles as the ID
        // expected on the body.
        for (var id = 0; id < db.item.Count; id++)
        {
            var body = world.Item(id);
            Assert.Null(body.Parent);
            Assert.Equal(id, body.GetComponent<ObjectIndetificator>()!.ID);
            var model = body.GetChild(0).GetComponent<MeshRenderer>()!;
            Assert.Equal(BuildingLayers.ModelOnGround, model.SceneObject.Layer);
            Assert.InRange(model.Mesh!.TriangleCount, 1, ItemTriangleBudget);
            meshes.Add(model.Mesh);
            // Every body of a kind shares its mesh, so a belt draws in batches.
            Assert.Same(model.Mesh, world.Item(id).GetChild(0).GetComponent<MeshRenderer>()!.Mesh);
        }
        // The set keeps each mesh once, so equal counts prove that no two kinds share one.
        // Together with the check in the loop, that makes exactly one mesh per kind.
        Assert.Equal(db.item.Count, meshes.Count);
    }
}
