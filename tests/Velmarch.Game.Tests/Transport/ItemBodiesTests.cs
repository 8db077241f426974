/*
 * Checks the pool that holds the bodies of a scene's items. A body is named by a handle with a
 * slot number, and slots are used again, so the tests make sure that an old handle stays dead and
 * cannot touch the slot's new owner. They also cover how a body gets its look from the item's
 * template, and that each scene has a pool of its own.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Buildings;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Transport;

public sealed class ItemBodiesTests
{
    [Fact]
    public void AFreedSlotIsReusedAndTheOldBodyStaysGone()
    {
        using var world = new BuildingWorld();
        var bodies = world.Bodies;
        var first = world.Body(3);
        var second = world.Body(6);
        Assert.Equal(2, bodies.Count);

        bodies.Destroy(first);
        // Destroying the same body again must do nothing; otherwise Count would drop to 0 although
        // second is still alive.
        bodies.Destroy(first);
        Assert.False(bodies.IsAlive(first));
        Assert.Equal(-1, bodies.ItemId(first));
        Assert.Equal(1, bodies.Count);

        var third = world.Body(6);
        Assert.Equal(first.Slot, third.Slot);
        Assert.True(bodies.IsAlive(third));
        Assert.False(bodies.IsAlive(first));
        // A write through the old handle must not move third, which now has the same slot.
        bodies.SetPosition(first, new Vector3(9f));
        Assert.NotEqual(new Vector3(9f), bodies.Position(third));
        Assert.False(bodies.IsAlive(ItemBody.None));
        Assert.Equal(6, bodies.ItemId(second));

        // Items made and used up all the time take no new room once the pool is warm.
        bodies.Destroy(world.Body());
        // The body just made and destroyed leaves a free slot, so each round below can take one
        // back and SlotCount has no reason to grow.
        var slots = bodies.SlotCount;
        for (var i = 0; i < 1000; i++)
        {
            bodies.Destroy(world.Body(i % world.Game.Db.item.Count));
        }
        Assert.Equal(slots, bodies.SlotCount);
    }

    [Fact]
    public void ABodyLooksLikeItsItemTemplateAndCanBeParkedOutOfSight()
    {
        using var world = new BuildingWorld();
        var bodies = world.Bodies;
        for (var id = 0; id < world.Game.Db.item.Count; id++)
        {
            var body = world.Body(id);
            // The template's mesh sits on its first child, and the body must share that very mesh,
            // not hold an equal one.
            var template = world.Item(id).GetChild(0).GetComponent<MeshRenderer>()!;
            var look = bodies.Look(body)!;
            Assert.Same(template.Mesh, look.Mesh);
            Assert.Equal(template.Color, look.Color);
            Assert.Equal(template.SceneObject.Layer, bodies.Layer(body));
            Assert.Equal(new Vector3(0f, 5f, 0f), bodies.Position(body));
            Assert.True(bodies.IsVisible(body));
        }
        var parked = world.Body();
        bodies.SetVisible(parked, false);
        bodies.SetLayer(parked, BuildingLayers.ModelOnUnderGround);
        Assert.False(bodies.IsVisible(parked));
        Assert.Equal(BuildingLayers.ModelOnUnderGround, bodies.Layer(parked));

        // A key with no template still gives a body that moves and counts, drawn as nothing.
        var plain = bodies.Create(0, "item/no-such-item", Vector3.One, Quaternion.Identity);
        Assert.True(bodies.IsAlive(plain));
        Assert.Null(bodies.Look(plain));
    }

    [Fact]
    public void EachSceneHasItsOwnBodies()
    {
        using var world = new BuildingWorld();
        var scene = world.Runtime.Scenes.ActiveScene;
        // Find only looks and gives null until the scene's first body is made; Of always gives a
        // pool, so the persistent scene gets a separate one below.
        Assert.Null(ItemBodies.Find(scene));
        world.Body();
        Assert.Same(ItemBodies.Find(scene), ItemBodies.Of(scene));
        Assert.NotSame(ItemBodies.Of(scene), ItemBodies.Of(world.Runtime.Scenes.PersistentScene));
    }
}
