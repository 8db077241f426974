/*
 * Registers with the template registry how to build items as carried bodies and as holograms, and
 * fluids as holograms. Looks and Fluids drive it: Register walks both tables and hands over one
 * builder per key, and a builder fetches its mesh from BuildingMeshes.Current and dresses the root
 * object it is given. Catalogue lookups sit inside the builders, so Database must be ready when a
 * body or a fluid hologram is built, not when Register runs. DrawItem models the item meshes,
 * while the fluids share one white droplet that the renderer colours.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Item bodies (what a conveyor carries: a top-level object with its identity and the model on its first
/// child) and the hologram markers of items and fluids above storage slots. Every body of one item kind
/// shares one small mesh, so a busy belt draws as a few instanced batches.
/// </summary>
internal static class ItemTemplates
{
    /// <summary>
    /// Must agree with the objectItem keys of the catalogue, because ItemId compares whole strings:
    /// "iron-ore" becomes "item/iron-ore".
    /// </summary>
    public const string ItemPrefix = "item/";
    public const string ItemHologramPrefix = "hologram/item/";
    /// <summary>
    /// Must agree with the hologramItem keys of the fluid catalogue; on a mismatch FluidColor falls
    /// back to white.
    /// </summary>
    public const string FluidHologramPrefix = "hologram/fluid/";

    /// <summary>
    /// Selects the branch of DrawItem that models an item. Several items may share a shape and
    /// differ in colour alone, as the six lumps do.
    /// </summary>
    private enum Shape
    {
        Lump,
        Ingot,
        Plate,
        Coil,
        Gear,
        Screw,
        Beam,
        Cube,
        Disc,
        Motor,
        Board,
        Battery,
        Frame,
        Arm,
        Chip,
        Panel,
        Robot,
        Drone,
        /// <summary>
        /// Has no case of its own in DrawItem: the default branch draws it, so a new member without
        /// a case would come out as a satellite too.
        /// </summary>
        Satellite,
    }

    /// <summary>
    /// A row's name becomes the body key, the hologram key and the mesh name, so it has to be
    /// unique. Row order does not decide an item's ID, which comes from the catalogue; a row whose
    /// key the catalogue lacks still gets a body, with ID -1.
    /// </summary>
    private static readonly (string Name, Shape Shape, Color Color)[] Looks =
    [
        ("iron-ore", Shape.Lump, new Color(0.55f, 0.36f, 0.3f)),
        ("copper-ore", Shape.Lump, new Color(0.35f, 0.62f, 0.52f)),
        ("bauxite", Shape.Lump, new Color(0.78f, 0.48f, 0.32f)),
        ("coal", Shape.Lump, new Color(0.16f, 0.16f, 0.17f)),
        ("quartz-sand", Shape.Lump, new Color(0.9f, 0.86f, 0.74f)),
        ("sulfur", Shape.Lump, new Color(0.92f, 0.86f, 0.25f)),
        ("iron-ingot", Shape.Ingot, new Color(0.6f, 0.6f, 0.64f)),
        ("copper-ingot", Shape.Ingot, new Color(0.85f, 0.5f, 0.3f)),
        ("aluminium-ingot", Shape.Ingot, new Color(0.82f, 0.84f, 0.88f)),
        ("steel-ingot", Shape.Ingot, new Color(0.42f, 0.45f, 0.5f)),
        ("silicon", Shape.Ingot, new Color(0.35f, 0.36f, 0.45f)),
        ("glass", Shape.Plate, new Color(0.65f, 0.88f, 0.95f)),
        ("iron-plate", Shape.Plate, new Color(0.62f, 0.63f, 0.66f)),
        ("copper-wire", Shape.Coil, new Color(0.88f, 0.52f, 0.25f)),
        ("iron-gear", Shape.Gear, new Color(0.58f, 0.58f, 0.62f)),
        ("screws", Shape.Screw, new Color(0.7f, 0.7f, 0.72f)),
        ("steel-beam", Shape.Beam, new Color(0.45f, 0.48f, 0.55f)),
        ("aluminium-sheet", Shape.Plate, new Color(0.86f, 0.88f, 0.92f)),
        ("plastic", Shape.Cube, new Color(0.95f, 0.95f, 0.9f)),
        ("rubber", Shape.Disc, new Color(0.2f, 0.2f, 0.22f)),
        ("electric-motor", Shape.Motor, new Color(0.3f, 0.45f, 0.75f)),
        ("circuit-board", Shape.Board, new Color(0.2f, 0.6f, 0.3f)),
        ("battery", Shape.Battery, new Color(0.9f, 0.75f, 0.2f)),
        ("reinforced-frame", Shape.Frame, new Color(0.5f, 0.52f, 0.58f)),
        ("robot-arm", Shape.Arm, new Color(0.95f, 0.55f, 0.15f)),
        ("processor", Shape.Chip, new Color(0.25f, 0.3f, 0.4f)),
        ("solar-panel", Shape.Panel, new Color(0.2f, 0.3f, 0.7f)),
        ("worker-robot", Shape.Robot, new Color(0.95f, 0.8f, 0.3f)),
        ("drone", Shape.Drone, new Color(0.4f, 0.42f, 0.48f)),
        ("satellite", Shape.Satellite, new Color(0.85f, 0.85f, 0.88f)),
    ];

    /// <summary>
    /// Names are enough here: the shape is the shared Droplet and the colour is looked up in the
    /// catalogue.
    /// </summary>
    private static readonly string[] Fluids = ["water", "crude-oil", "naphtha", "sulfuric-acid", "rocket-fuel"];

    private static readonly Color HologramTint = new(0.75f, 0.95f, 1f);

    /// <summary>
    /// Lazily yields the body keys in the order of Looks, starting with "item/iron-ore"; hologram
    /// keys and fluids are not included.
    /// </summary>
    public static IEnumerable<string> ItemKeys
    {
        get
        {
            foreach (var look in Looks)
            {
                yield return ItemPrefix + look.Name;
            }
        }
    }

    public static void Register(TemplateRegistry registry)
    {
        foreach (var (name, shape, color) in Looks)
        {
            var key = ItemPrefix + name;
            var meshName = "item/" + name;
            // The loop variables are new in each pass, so this builder keeps its own key, shape
            // and colour however late it runs.
            registry.Register(key, root => BuildBody(root, key, ItemMesh(meshName, shape, color)));
            // Asks for the same mesh name as the body, so hologram and body share one mesh; only
            // the tint and the 1.4 scale set them apart.
            registry.Register(ItemHologramPrefix + name, root => BuildHologram(root, ItemMesh(meshName, shape, color), HologramTint, 1.4f));
        }
        foreach (var name in Fluids)
        {
            var key = FluidHologramPrefix + name;
            // The colour is looked up when the hologram is built, so registering does not touch
            // the catalogue.
            registry.Register(key, root => BuildHologram(root, Droplet, FluidColor(key), 1f));
        }
    }

    /// <summary>
    /// The root carries only the identity; the mesh goes on the "Model" child with its own layer.
    /// No renderer colour is set, as the item's colours are already in the mesh.
    /// </summary>
    private static void BuildBody(SceneObject root, string key, Mesh mesh)
    {
        root.Name = "Item";
        var identity = root.AddComponent<ObjectIndetificator>();
        identity.ID = ItemId(key);
        var model = TemplateKit.Child(root, "Model");
        model.Layer = BuildingLayers.ModelOnGround;
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.ShadowCaster = false;
    }

    /// <summary>
    /// Unlike a body, a hologram has its renderer on the root itself and carries no identity.
    /// Scaling the root enlarges the shared mesh without changing it: a plate 0.34 wide shows as
    /// 0.476 at scale 1.4.
    /// </summary>
    private static void BuildHologram(SceneObject root, Mesh mesh, Color tint, float scale)
    {
        root.Name = "Hologram";
        root.Layer = BuildingLayers.HologramItem;
        root.LocalScale = new Vector3(scale);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = tint;
        renderer.ShadowCaster = false;
    }

    /// <summary>The catalogue position of the item whose body this is; -1 for a key the catalogue lacks.</summary>
    private static int ItemId(string key)
    {
        var items = Database.Instance().item;
        // The index itself is the ID, so reordering the catalogue changes the IDs given to bodies
        // built afterwards. If two entries had the same key, the first would win.
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].objectItem == key)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Finds the first catalogue fluid whose hologramItem equals the key exactly, case included. An
    /// unknown fluid gets white, which still gives a visible droplet instead of a failure.
    /// </summary>
    private static Color FluidColor(string key)
    {
        foreach (var fluid in Database.Instance().fluid)
        {
            if (fluid.hologramItem == key)
            {
                return fluid.color;
            }
        }
        return Color.White;
    }

    /// <summary>
    /// Modelled in white so that one mesh serves all the fluids, with the colour coming from the
    /// renderer. The radius swells from 0.1 to 0.14, returns to 0.1 at height 0.2 and closes in a
    /// cone at 0.38; equal radii at the joins keep the outline unbroken.
    /// </summary>
    private static Mesh Droplet => BuildingMeshes.Current.Get("hologram/droplet", static b =>
    {
        Shapes.Prism(b, 6, 0.1f, 0.14f, 0f, 0.1f, Vector3.Zero, Color.White, cap: false);
        Shapes.Prism(b, 6, 0.14f, 0.1f, 0.1f, 0.2f, Vector3.Zero, Color.White, cap: false);
        Shapes.Cone(b, 6, 0.1f, 0.2f, 0.38f, Vector3.Zero, Color.White);
    });

    // ---- item shapes, about a third of a tile, standing on their origin -------------------------

    private static Mesh ItemMesh(string name, Shape shape, Color c) => BuildingMeshes.Current.Get(name, b => DrawItem(b, shape, c));

    /// <summary>
    /// Colours are built into the mesh here, so a mesh name must stand for one shape and one
    /// colour. Coordinates are in tiles, with y = 0 as the surface the item lies on.
    /// </summary>
    private static void DrawItem(MeshBuilder b, Shape shape, Color c)
    {
        // The item's own colour at 70 per cent, for parts that should stand out from the main one:
        // a red of 0.55 becomes 0.385.
        var dark = c * new Color(0.7f, 0.7f, 0.7f);
        switch (shape)
        {
            case Shape.Lump:
                // A squat, uneven double pyramid.
                Shapes.Prism(b, 5, 0.12f, 0.17f, 0f, 0.1f, Vector3.Zero, dark, cap: false, phase: 0.3f);
                // Starts at the radius, height and phase where the prism ends, so the five sides
                // line up; the small sideways shift is what makes the lump uneven.
                Shapes.Cone(b, 5, 0.17f, 0.1f, 0.26f, new Vector3(0.02f, 0f, -0.01f), c, phase: 0.3f);
                break;
            case Shape.Ingot:
                // Four sides tapering from 0.2 to 0.15 give the cast-bar look; the phase turns the
                // prism by an eighth of a turn.
                Shapes.Prism(b, 4, 0.2f, 0.15f, 0f, 0.12f, Vector3.Zero, c, phase: MathF.PI / 4f);
                break;
            case Shape.Plate:
                Shapes.Block(b, new Vector3(-0.17f, 0f, -0.17f), new Vector3(0.17f, 0.05f, 0.17f), c);
                Shapes.Block(b, new Vector3(-0.17f, 0.05f, -0.17f), new Vector3(0.17f, 0.09f, 0.17f), dark);
                break;
            case Shape.Coil:
                Shapes.Prism(b, 8, 0.16f, 0.16f, 0f, 0.18f, Vector3.Zero, c);
                Shapes.Prism(b, 8, 0.06f, 0.06f, 0.18f, 0.2f, Vector3.Zero, dark);
                break;
            case Shape.Gear:
                Shapes.Prism(b, 8, 0.15f, 0.15f, 0f, 0.08f, Vector3.Zero, c);
                // The two crossed bars reach 0.2 from the centre while the disc stops at 0.15, so
                // their ends stick out as four teeth.
                Shapes.Block(b, new Vector3(-0.2f, 0f, -0.04f), new Vector3(0.2f, 0.08f, 0.04f), dark);
                Shapes.Block(b, new Vector3(-0.04f, 0f, -0.2f), new Vector3(0.04f, 0.08f, 0.2f), dark);
                break;
            case Shape.Screw:
                // The screw stands on its head: the wide dark disc is at the bottom and the thin
                // shank tapers upwards from it.
                Shapes.Prism(b, 6, 0.13f, 0.13f, 0f, 0.05f, Vector3.Zero, dark);
                Shapes.Prism(b, 6, 0.05f, 0.04f, 0.05f, 0.24f, Vector3.Zero, c);
                break;
            case Shape.Beam:
                Shapes.Block(b, new Vector3(-0.14f, 0f, -0.2f), new Vector3(0.14f, 0.04f, 0.2f), c);
                // The narrow web fills the gap from 0.04 to 0.16 between the two flanges, giving
                // an I-beam 0.2 high.
                Shapes.Block(b, new Vector3(-0.03f, 0.04f, -0.2f), new Vector3(0.03f, 0.16f, 0.2f), dark);
                Shapes.Block(b, new Vector3(-0.14f, 0.16f, -0.2f), new Vector3(0.14f, 0.2f, 0.2f), c);
                break;
            case Shape.Cube:
                Shapes.Block(b, new Vector3(-0.13f, 0f, -0.13f), new Vector3(0.13f, 0.26f, 0.13f), c);
                break;
            case Shape.Disc:
                Shapes.Prism(b, 8, 0.18f, 0.18f, 0f, 0.08f, Vector3.Zero, c);
                break;
            case Shape.Motor:
                Shapes.Block(b, new Vector3(-0.16f, 0f, -0.12f), new Vector3(0.16f, 0.06f, 0.12f), dark);
                // A radius of 0.11 around a centre at height 0.17 reaches down to 0.06, the top of
                // the base plate, so the motor rests on it.
                Shapes.TubeZ(b, 6, 0.11f, -0.14f, 0.14f, 0f, 0.17f, c, caps: true);
                break;
            case Shape.Board:
                Shapes.Block(b, new Vector3(-0.18f, 0f, -0.14f), new Vector3(0.18f, 0.03f, 0.14f), c);
                Shapes.Block(b, new Vector3(-0.08f, 0.03f, -0.06f), new Vector3(0.06f, 0.07f, 0.06f), Palette.Rubber);
                break;
            case Shape.Battery:
                Shapes.Prism(b, 8, 0.1f, 0.1f, 0f, 0.26f, Vector3.Zero, c);
                Shapes.Prism(b, 6, 0.04f, 0.04f, 0.26f, 0.3f, Vector3.Zero, Palette.Steel);
                break;
            case Shape.Frame:
                Shapes.Block(b, new Vector3(-0.2f, 0f, -0.2f), new Vector3(-0.14f, 0.08f, 0.2f), c);
                Shapes.Block(b, new Vector3(0.14f, 0f, -0.2f), new Vector3(0.2f, 0.08f, 0.2f), c);
                // The dark cross bars span only -0.14 to 0.14, between the inner faces of the side
                // bars, so the four pieces meet without overlapping.
                Shapes.Block(b, new Vector3(-0.14f, 0f, -0.2f), new Vector3(0.14f, 0.08f, -0.14f), dark);
                Shapes.Block(b, new Vector3(-0.14f, 0f, 0.14f), new Vector3(0.14f, 0.08f, 0.2f), dark);
                break;
            case Shape.Arm:
                Shapes.Block(b, new Vector3(-0.1f, 0f, -0.1f), new Vector3(0.1f, 0.06f, 0.1f), dark);
                Shapes.Block(b, new Vector3(-0.04f, 0.06f, -0.04f), new Vector3(0.04f, 0.26f, 0.04f), c);
                // Begins at 0.22, below the post's top at 0.26, so the forearm overlaps the post
                // and then reaches forward to z = 0.18.
                Shapes.Block(b, new Vector3(-0.04f, 0.22f, -0.04f), new Vector3(0.04f, 0.3f, 0.18f), c);
                break;
            case Shape.Chip:
                Shapes.Block(b, new Vector3(-0.1f, 0f, -0.1f), new Vector3(0.1f, 0.04f, 0.1f), c);
                Shapes.Block(b, new Vector3(-0.05f, 0.04f, -0.05f), new Vector3(0.05f, 0.06f, 0.05f), Palette.Steel);
                break;
            case Shape.Panel:
                Shapes.Block(b, new Vector3(-0.2f, 0f, -0.15f), new Vector3(0.2f, 0.03f, 0.15f), Palette.Steel);
                Shapes.Block(b, new Vector3(-0.18f, 0.03f, -0.13f), new Vector3(0.18f, 0.045f, 0.13f), c);
                break;
            case Shape.Robot:
                Shapes.Block(b, new Vector3(-0.12f, 0f, -0.08f), new Vector3(0.12f, 0.22f, 0.08f), c);
                Shapes.Block(b, new Vector3(-0.08f, 0.22f, -0.07f), new Vector3(0.08f, 0.34f, 0.07f), Palette.Steel);
                // The visor starts at the head's front face, z = 0.07, and stands 0.01 proud of it
                // so that it stays visible.
                Shapes.Block(b, new Vector3(-0.05f, 0.27f, 0.07f), new Vector3(0.05f, 0.3f, 0.08f), Palette.Glass);
                break;
            case Shape.Drone:
                // The drone's lowest point is 0.04 above the origin, so it seems to hover just
                // over the belt.
                Shapes.Block(b, new Vector3(-0.07f, 0.04f, -0.07f), new Vector3(0.07f, 0.12f, 0.07f), c);
                Shapes.Block(b, new Vector3(-0.22f, 0.1f, -0.02f), new Vector3(0.22f, 0.12f, 0.02f), dark);
                Shapes.Block(b, new Vector3(-0.02f, 0.1f, -0.22f), new Vector3(0.02f, 0.12f, 0.22f), dark);
                break;
            default:
                Shapes.Prism(b, 6, 0.1f, 0.1f, 0f, 0.22f, Vector3.Zero, c);
                // The wings start 0.1 from the axis, which is the body's radius, and reach out to
                // 0.3 on both sides.
                Shapes.Block(b, new Vector3(-0.3f, 0.1f, -0.02f), new Vector3(-0.1f, 0.12f, 0.12f), Palette.Glass);
                Shapes.Block(b, new Vector3(0.1f, 0.1f, -0.02f), new Vector3(0.3f, 0.12f, 0.12f), Palette.Glass);
                break;
        }
    }
}
