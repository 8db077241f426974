using System.Numerics;
using Velmarch.Game.Tests.Buildings;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Tests.Transport;

/// <summary>What the renderer is handed of the items on belts: the scene's instance source, nothing game-specific.</summary>
public sealed class ItemInstancesTests
{
    [Fact]
    public void ItemsOnABeltArriveInTheScenesInstanceSourceByKindWhereTheBeltTookThem()
    {
        using var world = new BuildingWorld();
        var first = world.Single(Vector3.Zero, 0f);
        world.Single(new Vector3(0f, 0f, 1f), 0f);
        world.Steps(1);
        var ore = world.Body(0);
        var other = world.Body(1);
        var third = world.Body(0);
        first.ReceivedItem(0, ore);
        first.ReceivedItem(0, other);
        var parked = world.Body(1);
        world.Bodies.SetVisible(parked, false);
        var gone = world.Body(0);
        world.Bodies.Destroy(gone);
        world.Steps(30);

        var source = Assert.Single(InstanceSources.Of(world.Runtime.Scenes.ActiveScene));
        Assert.Same(world.Bodies, source);
        Assert.Equal(4, source.Count);
        // Two catalogue items, two kinds, whatever order the bodies came in.
        Assert.Equal(2, source.Kinds.Count);
        var kinds = source.SlotKinds;
        Assert.Equal(kinds[ore.Slot], kinds[third.Slot]);
        Assert.NotEqual(kinds[ore.Slot], kinds[other.Slot]);
        Assert.Equal(kinds[other.Slot], kinds[parked.Slot]);
        var look = Assert.IsType<ItemLook>(source.Kinds[kinds[ore.Slot]]);
        Assert.Equal(world.Game.Db.item[0].objectItem, look.Key);
        Assert.True(look.Mesh.Vertices.Length > 0);

        // Positions are the belt's; a parked body is there but hidden; a freed slot is not alive.
        Assert.Equal(world.Bodies.Position(ore), source.Slots[ore.Slot].Position);
        Assert.NotEqual(new Vector3(0f, 5f, 0f), source.Slots[ore.Slot].Position);
        Assert.Equal(new Vector3(0f, 5f, 0f), source.Slots[third.Slot].Position);
        Assert.True(source.SlotHidden[parked.Slot]);
        Assert.False(source.SlotHidden[ore.Slot]);
        Assert.Equal(0, source.Slots[gone.Slot].Version & 1);
    }
}
