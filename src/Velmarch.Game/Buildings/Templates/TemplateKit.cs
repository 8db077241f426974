using System.Numerics;
using Velmarch.Game.Transport;
using Velmarch.Platform.Animation;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>A side of a building's footprint, for placing its ports.</summary>
internal enum Side
{
    Back,
    Front,
    Left,
    Right,
}

/// <summary>
/// The parts every building template is assembled from: the building component with its own collider,
/// models, ground probes, status markers, the mini-map icon, port conveyors and pipes with their
/// anchors, pillars, effects. Each family of buildings calls these in its own order.
/// </summary>
internal static class TemplateKit
{
    /// <summary>Height of a ground-level segment object: the neighbour rays run at this height.</summary>
    public const float BeltHeight = 0.25f;

    /// <summary>Height of the belt surface (the item path) over its segment object.</summary>
    public const float BeltTop = 0.05f;

    /// <summary>How much higher the belt of a raised piece runs.</summary>
    public const float RaisedHeight = 1f;

    public const string SignalsName = "Signals";
    public const string MinimapName = "MinimapIcon";
    public const string HologramsName = "Holograms";
    public const string PortArrowName = "PortArrow";
    public const string EffectsName = "Effects";

    public static readonly AnimatorController MachineAnimation = new AnimatorBuilder()
        .Float("Speed")
        .Trigger("Start")
        .State("Idle")
        .State("Work")
        .Transition("Idle", "Work", AnimatorCondition.Greater("Speed", 0.5f))
        .Transition("Work", "Idle", AnimatorCondition.Less("Speed", 0.5f))
        .Build();

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default, float heading = 0f)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = localPosition;
        child.LocalRotation = Rotations.Yaw(heading);
        return child;
    }

    public static BoxCollider Collider(SceneObject obj, Vector3 center, Vector3 size)
    {
        var collider = obj.AddComponent<BoxCollider>();
        collider.Center = center;
        collider.Size = size;
        return collider;
    }

    /// <summary>
    /// The building component on the root, which stands on the collision layer ("BuildingNeedElectricity"
    /// for machines that need power) with one collider over its footprint.
    /// </summary>
    public static BuildingMain Main(SceneObject root, Vector3 size, bool onGround, bool onUnderGround, bool needElectricity = false, Vector3 offset = default, float colliderHeight = -1f)
    {
        root.Layer = needElectricity ? BuildingLayers.BuildingNeedElectricity : BuildingLayers.Building;
        var height = colliderHeight > 0f ? colliderHeight : size.Y;
        Collider(root, offset + new Vector3(0f, height * 0.5f, 0f), new Vector3(size.X, height, size.Z));
        var main = root.AddComponent<BuildingMain>();
        main.size = size;
        main.offset = offset;
        main.onGround = onGround;
        main.onUnderGround = onUnderGround;
        main.needElectricity = needElectricity;
        return main;
    }

    /// <summary>A model part: its own object, tagged so it follows the level the building stands on.</summary>
    public static MeshRenderer Model(SceneObject parent, string name, Mesh mesh, Color tint, Vector3 localPosition = default, float heading = 0f)
    {
        var part = Child(parent, name, localPosition, heading);
        part.Tag = BuildingLayers.ModelTag;
        part.Layer = BuildingLayers.ModelOnGround;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = tint;
        return renderer;
    }

    /// <summary>Ground probes over the footprint: its centre, corners and edge middles (tile centres), half a unit up.</summary>
    public static void Probes(SceneObject root, BuildingMain main, float width, float depth, Vector3 at = default)
    {
        var holder = Child(root, "Probes");
        var hx = (width - 1f) * 0.5f;
        var hz = (depth - 1f) * 0.5f;
        Span<float> xs = [-hx, 0f, hx];
        Span<float> zs = [-hz, 0f, hz];
        var xCount = hx > 0f ? 3 : 1;
        var zCount = hz > 0f ? 3 : 1;
        for (var i = 0; i < xCount; i++)
        {
            for (var k = 0; k < zCount; k++)
            {
                var x = xCount == 1 ? 0f : xs[i];
                var z = zCount == 1 ? 0f : zs[k];
                main.raycastPositions.Add(Child(holder, "Probe", at + new Vector3(x, 0.5f, z)));
            }
        }
    }

    /// <summary>The status markers, hidden, on a holder that spins while one is shown.</summary>
    public static void Signals(SceneObject root, BuildingMain main, float height)
    {
        var meshes = BuildingMeshes.Current;
        var holder = Child(root, SignalsName, new Vector3(0f, height + 0.8f, 0f));
        main.signalParent = holder;
        main.buildingSelectSignal = Marker(holder, "Select", meshes.Get("signal/select", DrawSelectMarker));
        main.noPowerSignal = Marker(holder, "NoPower", meshes.Get("signal/no-power", DrawNoPowerMarker));
        main.buildingSignal = Marker(holder, "Warning", meshes.Get("signal/warning", DrawWarningMarker));
    }

    private static SceneObject Marker(SceneObject holder, string name, Mesh mesh)
    {
        var renderer = Model(holder, name, mesh, Color.White);
        renderer.ShadowCaster = false;
        renderer.SceneObject.SetActive(false);
        return renderer.SceneObject;
    }

    /// <summary>A flat plate over the footprint that only the mini-map camera draws.</summary>
    public static void Minimap(SceneObject root, float width, float depth, Color color)
    {
        var icon = Child(root, MinimapName, new Vector3(0f, 0.1f, 0f));
        icon.Tag = BuildingLayers.MinimapIconTag;
        icon.Layer = BuildingLayers.MinimapIcon;
        icon.LocalScale = new Vector3(width * 0.9f, 1f, depth * 0.9f);
        var renderer = icon.AddComponent<MeshRenderer>();
        renderer.Mesh = BuildingMeshes.Current.Get("minimap/plate", static b => b.Plane(1f, 1f, Vector3.Zero, Color.White));
        renderer.Color = color;
        renderer.ShadowCaster = false;
    }

    public static SceneObject Holograms(SceneObject root, BuildingStorage storage)
    {
        var holder = Child(root, HologramsName);
        storage.hologramItemParent = holder;
        return holder;
    }

    /// <summary>Where a port on a side of the footprint stands and which way its items run.</summary>
    public static (Vector3 Position, float Heading) PortPose(Vector3 size, Side side, int index, int count, bool input, float height = BeltHeight)
    {
        var along = side is Side.Back or Side.Front ? size.X : size.Z;
        var half = (along - 1f) * 0.5f;
        var offset = count <= 1 ? 0f : MathF.Round(-half + (index * (2f * half) / (count - 1)));
        var hx = (size.X - 1f) * 0.5f;
        var hz = (size.Z - 1f) * 0.5f;
        return side switch
        {
            Side.Back => (new Vector3(offset, height, -hz), input ? 0f : 180f),
            Side.Front => (new Vector3(offset, height, hz), input ? 180f : 0f),
            Side.Left => (new Vector3(-hx, height, offset), input ? 90f : 270f),
            _ => (new Vector3(hx, height, offset), input ? 270f : 90f),
        };
    }

    /// <summary>
    /// A port segment of a building: its collider on the segment layer (hit by a ray from the next tile),
    /// a thin lip at its outer end so that its own outward ray meets itself first and the neighbour
    /// second, the three anchors of its straight path and a belt model.
    /// </summary>
    public static ConveyorSystem ConveyorPort(SceneObject holder, string name, TypeOfConveyor kind, Vector3 position, float heading, ConveyorPos role)
    {
        var port = Child(holder, name, position, heading);
        port.Layer = BuildingLayers.SegmentLayer;
        var outward = kind == TypeOfConveyor.Output ? 1f : -1f;
        Collider(port, Vector3.Zero, new Vector3(1f, 0.5f, 1f));
        Collider(port, new Vector3(0f, 0f, outward * 0.45f), new Vector3(1f, 0.5f, 0.1f));
        var conveyor = port.AddComponent<ConveyorSystem>();
        conveyor.typeOfConveyor = kind;
        conveyor.conveyorPos = role;
        conveyor.raycastMask = BuildingLayers.SegmentMask;
        conveyor.IPoints = StraightPath(port);
        var belt = Model(port, "Belt", ConveyorMeshes.PortBelt, Color.White);
        conveyor.modelI = belt.SceneObject;
        PortArrows(port, kind != TypeOfConveyor.Output);
        return conveyor;
    }

    /// <summary>
    /// An arrow on the tile just outside a port, pointing the way its goods run (green in, orange out),
    /// shown with the inputs and outputs (I) and while something is placed; one for each level's view.
    /// Hidden on the template itself so that menu icons made from it do not show it.
    /// </summary>
    public static void PortArrows(SceneObject port, bool input)
    {
        foreach (var layer in new[] { BuildingLayers.HologramItem, BuildingLayers.HologramItemUnder })
        {
            // The port's +z is the way its goods run: the outside tile is behind an input, ahead of an output.
            var arrow = Child(port, PortArrowName, new Vector3(0f, 0.12f, input ? -0.95f : 0.95f));
            arrow.Layer = layer;
            var renderer = arrow.AddComponent<MeshRenderer>();
            renderer.Mesh = ConveyorMeshes.PortArrow;
            renderer.Color = input ? Palette.Green : Palette.Glow;
            renderer.ShadowCaster = false;
            renderer.Enabled = false;
        }
    }

    // Port arrows show on buildings in the world, from the moment one is picked up or loaded.
    private static void ShowPortArrowsWhenBuilt(SceneObject root, BuildingMain main)
    {
        var arrows = new List<MeshRenderer>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.SceneObject.Name == PortArrowName)
            {
                arrows.Add(renderer);
            }
        }
        if (arrows.Count == 0)
        {
            return;
        }
        void Show()
        {
            foreach (var renderer in arrows)
            {
                renderer.Enabled = true;
            }
        }
        main.onSelectMoveEvents += Show;
        main.onConfirmEvents += Show;
        main.onLoadStage1Events += Show;
    }

    /// <summary>The start, control and end anchors of a straight belt across one tile.</summary>
    public static SceneObject[] StraightPath(SceneObject segment, float rise = 0f) =>
    [
        Child(segment, "P0", new Vector3(0f, BeltTop, -0.5f)),
        Child(segment, "P1", new Vector3(0f, BeltTop + (rise * 0.5f), 0f)),
        Child(segment, "P2", new Vector3(0f, BeltTop + rise, 0.5f)),
    ];

    /// <summary>An anchor above a port where its slot's hologram floats.</summary>
    public static SceneObject HologramAnchor(SceneObject port, bool input) =>
        Child(port, "HologramPos", new Vector3(0f, 0.9f, input ? -0.2f : 0.2f));

    /// <summary>
    /// A pipe port of a building: collider and outer lip on the segment layer like a conveyor port, a
    /// short pipe-end model and a hologram anchor. The pipe network adds its own component here.
    /// </summary>
    public static SceneObject PipePort(SceneObject holder, string name, Vector3 position, float heading, bool input)
    {
        var port = Child(holder, name, position, heading);
        port.Layer = BuildingLayers.SegmentLayer;
        var outward = input ? -1f : 1f;
        Collider(port, Vector3.Zero, new Vector3(1f, 0.5f, 1f));
        Collider(port, new Vector3(0f, 0f, outward * 0.45f), new Vector3(1f, 0.5f, 0.1f));
        Model(port, "Stub", PipeMeshes.PortStub, Color.White);
        HologramAnchor(port, input);
        PortArrows(port, input);
        return port;
    }

    /// <summary>The support of a raised piece, on the pillar layer so a building under it can hide it.</summary>
    public static SceneObject Pillar(SceneObject parent, float height, Vector3 at)
    {
        var pillar = Child(parent, "Pillar", at);
        pillar.Layer = BuildingLayers.Pillar;
        Collider(pillar, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.3f, height, 0.3f));
        Model(pillar, "PillarModel", ConveyorMeshes.Pillar(height), Color.White);
        return pillar;
    }

    /// <summary>A piece a level up stands on a pillar: shown wherever the piece is checked, unless a building under it hides it again.</summary>
    public static void RaisedPillar(SceneObject root, BuildingMain main)
    {
        ArgumentNullException.ThrowIfNull(main);
        var pillar = Pillar(root, RaisedHeight, Vector3.Zero);
        main.onCanBePlacedEvents += () =>
        {
            pillar.SetActive(true);
            main.FindBuildingUnder();
        };
    }

    /// <summary>A building on the ground hides the pillar of a raised piece above it for as long as it stands there.</summary>
    public static void HidesPillarAbove(BuildingMain main)
    {
        ArgumentNullException.ThrowIfNull(main);
        main.onConfirmEvents += main.DisablePillar;
        main.onSelectMoveEvents += main.EnablePillar;
        main.onDeleteEvents += main.EnablePillar;
    }

    /// <summary>Idle and working states switched by the "Speed" parameter that the machines set.</summary>
    public static Animator MachineAnimator(SceneObject root, BuildingMain main)
    {
        var animator = root.AddComponent<Animator>();
        animator.Controller = MachineAnimation;
        main.buildingAnimator = animator;
        return animator;
    }

    /// <summary>A smoke or steam effect at a chimney, not playing until the machine works.</summary>
    public static void Smoke(SceneObject root, BuildingMain main, Vector3 at, Color color)
    {
        var holder = main.particleSystems ?? Child(root, EffectsName);
        main.particleSystems = holder;
        var emitter = Child(holder, "Smoke", at).AddComponent<Velmarch.Platform.Particles.ParticleEmitter>();
        emitter.EmissionRate = 6f;
        emitter.Lifetime = 1.6f;
        emitter.StartSpeed = 0.8f;
        emitter.StartSize = 0.25f;
        emitter.EndSize = 0.6f;
        emitter.StartColor = color;
        emitter.EndColor = color.WithAlpha(0f);
        emitter.Direction = Vector3.UnitY;
        emitter.Capacity = 16;
    }

    /// <summary>
    /// Hands the renderers to the building: the given ones take the player's colour, every other model
    /// part keeps its own (markers, the mini-map icon and holograms are not the body).
    /// </summary>
    public static void Finish(SceneObject root, BuildingMain main, params MeshRenderer[] majors)
    {
        foreach (var major in majors)
        {
            main.buildingRendererMajor.Add(new BuildingRenderer(major));
        }
        CollectMinor(root, main, majors);
        ShowPortArrowsWhenBuilt(root, main);
    }

    private static void CollectMinor(SceneObject obj, BuildingMain main, MeshRenderer[] majors)
    {
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer is not null && Array.IndexOf(majors, renderer) < 0)
        {
            main.buildingRendererMinor.Add(new BuildingRenderer(renderer));
        }
        foreach (var child in obj.Children)
        {
            if (child.Name is SignalsName or MinimapName or HologramsName or EffectsName or PortArrowName)
            {
                continue;
            }
            CollectMinor(child, main, majors);
        }
    }

    // ---- marker meshes ---------------------------------------------------------------------------

    private static void DrawSelectMarker(MeshBuilder b)
    {
        // An arrow pointing down at the building.
        Shapes.Cone(b, 4, 0.35f, 0.45f, 0f, Vector3.Zero, Palette.Green);
        Shapes.Prism(b, 4, 0.35f, 0.35f, 0.45f, 0.5f, Vector3.Zero, Palette.Green);
        Shapes.BlockAt(b, new Vector3(0f, 0.75f, 0f), new Vector3(0.2f, 0.5f, 0.2f), Palette.Green);
    }

    private static void DrawNoPowerMarker(MeshBuilder b)
    {
        // A lightning bolt: two slanted bars.
        Shapes.With(b, Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0.08f, 0.55f, 0f), static m => Shapes.BlockAt(m, Vector3.Zero, new Vector3(0.14f, 0.5f, 0.12f), Palette.Hazard, bottom: true));
        Shapes.With(b, Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(-0.08f, 0.15f, 0f), static m => Shapes.BlockAt(m, Vector3.Zero, new Vector3(0.14f, 0.5f, 0.12f), Palette.Hazard, bottom: true));
    }

    private static void DrawWarningMarker(MeshBuilder b)
    {
        // An exclamation mark.
        Shapes.BlockAt(b, new Vector3(0f, 0.55f, 0f), new Vector3(0.16f, 0.5f, 0.16f), Palette.Red, bottom: true);
        Shapes.BlockAt(b, new Vector3(0f, 0.1f, 0f), new Vector3(0.16f, 0.16f, 0.16f), Palette.Red, bottom: true);
    }
}
