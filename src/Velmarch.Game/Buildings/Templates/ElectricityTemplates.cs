/*
 * Builds the scene objects of the generator, wind turbine, electric pole and substation, with
 * their meshes. Register ties each key to a builder that adds models, BuildingMain, probes,
 * signals and a minimap mark, and hands the power side to MachineHookup. Generators carry a square
 * supply area with a collider and an outline; poles carry a thin contact collider and a ring.
 * Outline and ring renderers are found by the name prefix "Reach" and stay off until a building
 * event shows them, so they must exist before ShowReachWhenBuilt runs, which is why it comes last
 * in a builder.
 */
using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Generators, the wind turbine, the electric pole and the substation. A generator's supply area is a
/// collider on the "Generator" layer, off until the generator stands; the wind turbine's is its fifth
/// child (tagged "WindTurbine"), which its spacing check switches off while it looks for other turbines.
/// </summary>
internal static class ElectricityTemplates
{
    public const string Generator = "building/generator";
    public const string WindTurbine = "building/wind-turbine";
    public const string ElectricPole = "building/electric-pole";
    public const string Substation = "building/substation";

    public const string SupplyAreaName = "SupplyArea";
    /// <summary>
    /// Edge lengths of the square, not radii: 20 reaches 10 units from the centre each way, and 10
    /// reaches 5. The same constant goes to SupplyArea and to MachineHookup, which keeps the drawn
    /// square and the hookup in step.
    /// </summary>
    public const float GeneratorSupplySize = 20f;
    public const float WindTurbineSupplySize = 10f;

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(Generator, BuildGenerator);
        registry.Register(WindTurbine, BuildWindTurbine);
        registry.Register(ElectricPole, BuildPole);
        registry.Register(Substation, BuildSubstation);
    }

    private static void BuildGenerator(SceneObject root)
    {
        var size = new Vector3(3f, 3f, 3f);
        root.Tag = BuildingLayers.GeneratorTag;
        var body = TemplateKit.Model(root, "Body", GeneratorBody, Palette.PowerTint);
        TemplateKit.Model(root, "Detail", GeneratorDetail, Color.White);
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: true);
        SupplyArea(root, GeneratorSupplySize, BuildingLayers.GeneratorTag);
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.PowerTint);
        TemplateKit.MachineAnimator(root, main);
        // The smoke rises from the mouth of the first chimney in GeneratorDetail, at x = -0.7, z =
        // -0.6 and top 2.7; move one and the other must follow.
        TemplateKit.Smoke(root, main, new Vector3(-0.7f, 2.7f, -0.6f), new Color(0.35f, 0.35f, 0.35f, 0.7f));
        TemplateKit.HidesPillarAbove(main);
        MachineHookup.Generator(main, GeneratorSupplySize);
        TemplateKit.Finish(root, main, body);
        // Has to follow SupplyArea, which makes the outlines this call looks for.
        ShowReachWhenBuilt(root, main);
    }

    /// <summary>Children in a fixed order: the fifth (index 4) is the supply area.</summary>
    private static void BuildWindTurbine(SceneObject root)
    {
        var size = new Vector3(1f, 8f, 1f);
        root.Tag = BuildingLayers.GeneratorTag;
        var body = TemplateKit.Model(root, "Body", TurbineBody, Palette.White);
        TemplateKit.Model(root, "Detail", TurbineDetail, Color.White);
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: false);
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        // The calls above create the four children that precede this one, so a child added or
        // moved ahead of it would shift the supply area away from index 4. Its tag differs from
        // the root's, which is the ordinary generator tag.
        SupplyArea(root, WindTurbineSupplySize, BuildingLayers.WindTurbineTag);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.PowerTint);
        // The turbine is the only building here with an extra placement check, the spacing to
        // other turbines.
        main.onCanBePlacedEvents += main.CheckDistanceWindTurbine;
        MachineHookup.Generator(main, WindTurbineSupplySize);
        TemplateKit.Finish(root, main, body);
        ShowReachWhenBuilt(root, main);
    }

    /// <summary>
    /// Within this class the bare name ElectricPole is the template key, a string, so the type that
    /// holds the reach has to be written as Buildings.ElectricPole.
    /// </summary>
    private static void BuildPole(SceneObject root) =>
        BuildPoleLike(root, new Vector3(1f, 4f, 1f), PoleBody, Palette.Wood, PoleDetail, ElectricPoleType.pole, Buildings.ElectricPole.PoleReach);

    // A pole and a substation differ in size, looks, kind and reach; the parts and their order are the same.
    private static void BuildPoleLike(SceneObject root, Vector3 size, Mesh bodyMesh, Color bodyTint, Mesh detailMesh, ElectricPoleType type, float reach)
    {
        var body = TemplateKit.Model(root, "Body", bodyMesh, bodyTint);
        TemplateKit.Model(root, "Detail", detailMesh, Color.White);
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: true);
        PoleContact(root, size.Y);
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.PowerTint);
        TemplateKit.HidesPillarAbove(main);
        MachineHookup.Pole(main, type);
        TemplateKit.Finish(root, main, body);
        // The rings are added after Finish but before ShowReachWhenBuilt, which searches the
        // children once and would miss any made later.
        ReachRings(root, reach);
        ShowReachWhenBuilt(root, main);
    }

    // The reach is drawn for buildings in the world only, never on a menu icon made from the model.
    private static void ShowReachWhenBuilt(SceneObject root, BuildingMain main)
    {
        // Filled once per building and kept alive by the Show handler, so later events need no new
        // search.
        var reach = new List<MeshRenderer>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // The prefix is the only link between the makers of outlines and rings and this
            // search. A reach renderer named otherwise would show at once, and an unrelated one
            // starting with "Reach" would be hidden until Show runs.
            if (renderer.SceneObject.Name.StartsWith("Reach", StringComparison.Ordinal))
            {
                renderer.Enabled = false;
                reach.Add(renderer);
            }
        }
        void Show()
        {
            foreach (var renderer in reach)
            {
                renderer.Enabled = true;
            }
        }
        // Whichever of these comes first reveals the reach. Show only switches renderers on, so
        // running it again changes nothing.
        main.onSelectMoveEvents += Show;
        main.onConfirmEvents += Show;
        main.onLoadStage1Events += Show;
    }

    // How far a pole reaches other poles (a substation: the buildings it feeds), as a ring on the grid.
    private static void ReachRings(SceneObject root, float radius)
    {
        // One ring for each level's grid layer; both share a single mesh, since the second
        // RingMesh call finds the first one's in the cache.
        foreach (var (name, layer) in new[] { ("ReachSurface", "Grid"), ("ReachUnderGround", "GridUnderGround") })
        {
            var ring = TemplateKit.Child(root, name);
            ring.Layer = Layers.Of(layer);
            var renderer = ring.AddComponent<MeshRenderer>();
            renderer.Mesh = RingMesh(radius);
            renderer.ShadowCaster = false;
        }
    }

    /// <summary>
    /// The radius is part of the cache name, so each reach gets a mesh of its own. The invariant
    /// culture keeps that name the same whatever number format the machine uses.
    /// </summary>
    private static Mesh RingMesh(float radius) => BuildingMeshes.Current.Get("power/ring-" + radius.ToString(System.Globalization.CultureInfo.InvariantCulture), b =>
    {
        const int Segments = 48;
        // Half the side of a 48-sided polygon drawn around the circle, so neighbouring bars meet
        // end to end along their centre lines. For a radius of 10 this is 10 * tan(3.75°), about
        // 0.655, giving bars 1.31 long.
        var half = radius * MathF.Tan(MathF.PI / Segments);
        for (var i = 0; i < Segments; i++)
        {
            var angle = i * 2f * MathF.PI / Segments;
            // The left matrix applies first: the bar is pushed out along +Z and then swung around
            // the centre, 7.5 degrees further for each step. In the other order all bars would
            // turn on one spot.
            Shapes.With(b, Matrix4x4.CreateTranslation(0f, 0f, radius) * Matrix4x4.CreateRotationY(angle), m =>
                Shapes.Block(m, new Vector3(-half, 0.02f, -0.06f), new Vector3(half, 0.08f, 0.06f), Palette.PowerTint));
        }
    });

    private static void BuildSubstation(SceneObject root) =>
        BuildPoleLike(root, new Vector3(3f, 3f, 3f), SubstationBody, Palette.PowerTint, SubstationDetail, ElectricPoleType.SubStation, Buildings.ElectricPole.SubstationReach);

    /// <summary>The square supply area half a unit above the ground, switched on once the generator stands.</summary>
    private static void SupplyArea(SceneObject root, float side, string tag)
    {
        var area = TemplateKit.Child(root, SupplyAreaName);
        area.Layer = BuildingLayers.Generator;
        area.Tag = tag;
        // Two units high around y = 0.5, so the box spans from -0.5 to 1.5 and reaches a little
        // below the ground. The collider starts off, so an unplaced generator's area is not found
        // by physics queries.
        var collider = TemplateKit.Collider(area, new Vector3(0f, 0.5f, 0f), new Vector3(side, 2f, side));
        collider.Enabled = false;
        // The edge of the supply area, drawn with the placement grid (while anything is placed or this
        // building is selected): one copy for each level's grid, the other hidden by the ground.
        ReachFrame(area, "ReachSurface", Layers.Of("Grid"), side);
        ReachFrame(area, "ReachUnderGround", Layers.Of("GridUnderGround"), side);
    }

    private static void ReachFrame(SceneObject area, string name, int layer, float side)
    {
        var frame = TemplateKit.Child(area, name);
        frame.Layer = layer;
        var renderer = frame.AddComponent<MeshRenderer>();
        renderer.Mesh = ReachMesh(side);
        renderer.ShadowCaster = false;
    }

    /// <summary>
    /// Cached by side length, as the ring is by radius: 20 and 10 give two separate meshes.
    /// </summary>
    private static Mesh ReachMesh(float side) => BuildingMeshes.Current.Get("power/reach-" + side.ToString(System.Globalization.CultureInfo.InvariantCulture), b =>
    {
        var h = side * 0.5f;
        const float w = 0.12f;
        const float y0 = 0.02f;
        const float y1 = 0.08f;
        // The four strips lie inside the edge, so the outer rim is the true limit: for a side of
        // 20 they run from 9.88 to 10. They start at y = 0.02 to stay clear of the ground surface,
        // and overlap at the corners, which closes the frame.
        Shapes.Block(b, new Vector3(-h, y0, -h), new Vector3(h, y1, -h + w), Palette.Hazard);
        Shapes.Block(b, new Vector3(-h, y0, h - w), new Vector3(h, y1, h), Palette.Hazard);
        Shapes.Block(b, new Vector3(-h, y0, -h), new Vector3(-h + w, y1, h), Palette.Hazard);
        Shapes.Block(b, new Vector3(h - w, y0, -h), new Vector3(h, y1, h), Palette.Hazard);
    });

    /// <summary>What other poles find when they look for poles in reach.</summary>
    private static void PoleContact(SceneObject root, float height)
    {
        var contact = TemplateKit.Child(root, "PoleContact");
        contact.Layer = BuildingLayers.ElectricPole;
        // Centred at half the height, so the box runs from the ground to the full height: 0 to 4
        // for a pole, 0 to 3 for a substation. At 0.4 wide it stays close to the axis, well inside
        // either footprint.
        TemplateKit.Collider(contact, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.4f, height, 0.4f));
    }

    private static Mesh GeneratorBody => BuildingMeshes.Current.Get("power/generator", static b =>
    {
        Shapes.Block(b, new Vector3(-1.2f, 0f, -1f), new Vector3(1.2f, 1.5f, 1f), Palette.BodyLight);
        Shapes.Block(b, new Vector3(-1.2f, 1.5f, -1f), new Vector3(0.4f, 1.9f, 0.6f), Palette.BodyMid);
    });

    private static Mesh GeneratorDetail => BuildingMeshes.Current.Get("power/generator-detail", static b =>
    {
        // Chimneys start at 1.9, the top of the body's upper block. BuildGenerator places its
        // smoke at this first one.
        Shapes.Prism(b, 6, 0.16f, 0.14f, 1.9f, 2.7f, new Vector3(-0.7f, 0f, -0.6f), Palette.DarkSteel);
        Shapes.Prism(b, 6, 0.16f, 0.14f, 1.9f, 2.7f, new Vector3(-0.2f, 0f, -0.6f), Palette.DarkSteel);
        for (var i = 0; i < 4; i++)
        {
            // Four vents, 0.3 wide with gaps of 0.2, starting at x = -0.9, -0.4, 0.1 and 0.6. They
            // stand out 0.04 from the front face at z = 1.
            var x = -0.9f + (i * 0.5f);
            Shapes.Block(b, new Vector3(x, 0.3f, 1f), new Vector3(x + 0.3f, 1.2f, 1.04f), Palette.DarkSteel);
        }
        Shapes.Block(b, new Vector3(0.6f, 1.5f, -0.3f), new Vector3(1f, 1.8f, 0.3f), Palette.Hazard);
    });

    private static Mesh TurbineBody => BuildingMeshes.Current.Get("power/wind-turbine", static b =>
    {
        // The tower starts at 0.2, on top of the footing in TurbineDetail, and needs no cap
        // because its end at 7 is buried in the housing below, which begins at 6.9.
        Shapes.Prism(b, 8, 0.3f, 0.14f, 0.2f, 7f, Vector3.Zero, Palette.BodyLight, cap: false);
        Shapes.Block(b, new Vector3(-0.2f, 6.9f, -0.4f), new Vector3(0.2f, 7.3f, 0.45f), Palette.BodyMid, bottom: true);
    });

    private static Mesh TurbineDetail => BuildingMeshes.Current.Get("power/wind-turbine-detail", static b =>
    {
        Shapes.Block(b, new Vector3(-0.45f, 0f, -0.45f), new Vector3(0.45f, 0.2f, 0.45f), Palette.Concrete);
        // The hub continues from the housing's front at z = 0.45 and encloses the blade roots,
        // which begin 0.1 from the axis inside its radius of 0.12.
        Shapes.TubeZ(b, 6, 0.12f, 0.45f, 0.6f, 0f, 7.1f, Palette.DarkSteel, caps: true);
        for (var i = 0; i < 3; i++)
        {
            // Blades stand 120 degrees apart; the extra 0.3 radians tilts the set, to about 17,
            // 137 and 257 degrees, so none points straight up.
            var angle = (i * 2f * MathF.PI / 3f) + 0.3f;
            // Each blade is drawn upwards from the origin, turned there, and only then lifted to
            // the hub at 7.1. Translating first would swing it around the foot of the tower.
            Shapes.With(b, Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(0f, 7.1f, 0.55f), static m =>
                Shapes.Block(m, new Vector3(-0.08f, 0.1f, -0.02f), new Vector3(0.08f, 2.4f, 0.02f), Palette.White, bottom: true));
        }
    });

    private static Mesh PoleBody => BuildingMeshes.Current.Get("power/pole", static b =>
        Shapes.Prism(b, 6, 0.13f, 0.1f, 0f, 3.6f, Vector3.Zero, Palette.BodyLight));

    private static Mesh PoleDetail => BuildingMeshes.Current.Get("power/pole-detail", static b =>
    {
        // Seen from above a pole is only its top: a striped footing and a wide hazard cap keep it visible.
        Shapes.Block(b, new Vector3(-0.42f, 0f, -0.42f), new Vector3(0.42f, 0.08f, 0.42f), Palette.Hazard);
        Shapes.Block(b, new Vector3(-0.3f, 0.08f, -0.3f), new Vector3(0.3f, 0.14f, 0.3f), Palette.DarkSteel);
        Shapes.Block(b, new Vector3(-0.55f, 3.2f, -0.2f), new Vector3(0.55f, 3.35f, 0.2f), Palette.Hazard);
        // Insulators stand on the crossarm's top at 3.35 and end level with the pole at 3.6.
        foreach (var x in new[] { -0.45f, 0f, 0.45f })
        {
            Shapes.Prism(b, 6, 0.05f, 0.04f, 3.35f, 3.6f, new Vector3(x, 0f, 0f), Palette.Glass);
        }
    });

    private static Mesh SubstationBody => BuildingMeshes.Current.Get("power/substation", static b =>
    {
        Shapes.Block(b, new Vector3(-1.3f, 0f, -1.3f), new Vector3(1.3f, 0.2f, 1.3f), Palette.BodyDark);
        Shapes.Block(b, new Vector3(-0.9f, 0.2f, -0.8f), new Vector3(-0.1f, 1.3f, 0.4f), Palette.BodyLight);
        Shapes.Block(b, new Vector3(0.2f, 0.2f, -0.8f), new Vector3(1f, 1.3f, 0.4f), Palette.BodyLight);
    });

    private static Mesh SubstationDetail => BuildingMeshes.Current.Get("power/substation-detail", static b =>
    {
        // Corner posts are 0.06 thick, so 1.19 + 0.06 mirrors the edge at -1.25.
        foreach (var x in new[] { -1.25f, 1.19f })
        {
            foreach (var z in new[] { -1.25f, 1.19f })
            {
                Shapes.Block(b, new Vector3(x, 0.2f, z), new Vector3(x + 0.06f, 1.2f, z + 0.06f), Palette.Steel);
            }
        }
        // Rails are 0.02 thick and run through the middle of the posts: 1.21 to 1.23 within 1.19
        // to 1.25.
        Shapes.Block(b, new Vector3(-1.25f, 0.95f, 1.21f), new Vector3(1.25f, 1f, 1.23f), Palette.Steel);
        Shapes.Block(b, new Vector3(-1.25f, 0.95f, -1.23f), new Vector3(1.25f, 1f, -1.21f), Palette.Steel);
        // Two insulators for each cabinet of SubstationBody: -0.7 and -0.3 on the left one, 0.4
        // and 0.8 on the right, starting at the cabinets' top of 1.3 and midway along their depth.
        foreach (var x in new[] { -0.7f, -0.3f, 0.4f, 0.8f })
        {
            Shapes.Prism(b, 6, 0.07f, 0.05f, 1.3f, 2f, new Vector3(x, 0f, -0.2f), Palette.Glass);
        }
    });
}
