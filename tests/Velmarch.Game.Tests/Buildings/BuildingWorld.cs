using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Transport;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;
using Velmarch.Game.Transport.Items;

namespace Velmarch.Game.Tests.Buildings;

/// <summary>
/// A headless game with the building templates installed and flat ground: a surface plate with its top
/// at y = 0 and an underground plate at y = -50, both wide enough for any building test.
/// </summary>
public sealed class BuildingWorld : IDisposable
{
    public const string ConveyorKey = "building/conveyor";

    public BuildingWorld(bool sandbox = false, bool ground = true)
    {
        Game = new TestGame(sandbox: sandbox, beforeStart: BuildingsSetup.Install);
        if (ground)
        {
            Plate("Ground", "Ground", 0f);
            Plate("UnderGround", "UnderGround", -50f);
        }
    }

    public TestGame Game { get; }

    public GameRuntime Runtime => Game.Runtime;

    public SceneObject Plate(string layer, string tag, float top, float x = 0f, float z = 0f, float side = 200f)
    {
        var plate = new SceneObject(tag) { Layer = Layers.Of(layer), Tag = tag };
        plate.Position = new Vector3(x, top - 0.5f, z);
        var box = plate.AddComponent<BoxCollider>();
        box.Size = new Vector3(side, 1f, side);
        return plate;
    }

    /// <summary>A bare collider on a layer, as a stand-in for a tree, wall or foreign building.</summary>
    public SceneObject Blocker(string layer, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject("Blocker") { Layer = Layers.Of(layer) };
        obj.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public BuildingMain Spawn(string key, Vector3 position, float heading = 0f)
    {
        var root = Runtime.Templates.Instantiate(key, position, Rotations.Yaw(heading));
        return root.GetComponent<BuildingMain>()!;
    }

    /// <summary>A catalogue building spawned, picked up and confirmed as build mode would.</summary>
    public BuildingMain Place(int category, int building, Vector3 position, float heading = 0f)
    {
        var main = BuildingPlacement.Spawn(category, building, position, heading)!;
        main.OnSelectMove();
        main.OnConfirm();
        return main;
    }

    /// <summary>
    /// A drawn conveyor line confirmed as line building does it: every piece checked, roles from the
    /// placement results, then each surviving piece linked by its role in line order.
    /// </summary>
    public List<ConveyorSystem> Line(Vector3 start, Vector3 step, float heading, int count)
    {
        var pieces = new List<BuildingMain>();
        for (var i = 0; i < count; i++)
        {
            var piece = Spawn(ConveyorKey, start + (step * i), heading);
            piece.OnCreateLine();
            pieces.Add(piece);
        }
        var roles = new List<ConveyorPos>();
        ConveyorRoles.ForLine(pieces.Select(p => p.canBePlaced).ToList(), roles);
        var segments = new List<ConveyorSystem>();
        for (var i = 0; i < count; i++)
        {
            var segment = BuildingPlacement.Segment(pieces[i].SceneObject)!;
            if (roles[i] == ConveyorPos.None)
            {
                pieces[i].SceneObject.Destroy();
                continue;
            }
            segment.OnConfirmCreatingConveyor(roles[i]);
            segments.Add(segment);
        }
        return segments;
    }

    /// <summary>One piece confirmed on its own, as after a move.</summary>
    public ConveyorSystem Single(Vector3 position, float heading)
    {
        var piece = Spawn(ConveyorKey, position, heading);
        piece.OnSelectMove();
        piece.OnConfirm();
        return BuildingPlacement.Segment(piece.SceneObject)!;
    }

    /// <summary>A loose item body, as the storage creates one.</summary>
    public SceneObject Item(int itemId = 0)
    {
        var key = Game.Db.item[itemId].objectItem;
        return Runtime.Templates.Instantiate(key, new Vector3(0f, 5f, 0f), Quaternion.Identity);
    }

    /// <summary>The item bodies of the world's scene.</summary>
    public ItemBodies Bodies => ItemBodies.Current;

    /// <summary>A loose item body of catalogue item <paramref name="itemId"/>, as the storage creates one.</summary>
    public ItemBody Body(int itemId = 0) => Bodies.Create(itemId, new Vector3(0f, 5f, 0f), Quaternion.Identity);

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(Runtime.Time.FixedDeltaTime);
        }
    }

    public void Dispose() => Game.Dispose();
}
