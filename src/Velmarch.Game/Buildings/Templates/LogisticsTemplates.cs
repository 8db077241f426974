/*
 * Builds the launch pad and the landing pad of the cargo rocket from one routine, with a flag
 * choosing the meshes, the pad's role and whether the rocket is there at the start. BuildPad
 * assembles the models, the building and its storage, then the conveyor and pipe ports, and after
 * that the animation and effects. Exhaust and RocketPlatform then add the flame and tie the
 * platform's rules to the building's events. The order matters, because later steps use objects
 * that earlier ones stored on the building.
 */
using System.Numerics;
using Velmarch.Game.Transport;
using Velmarch.Platform.Animation;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>The pair of cargo rocket platforms. Rail pieces and the depot are in <see cref="RailTemplates"/>.</summary>
internal static class LogisticsTemplates
{
    public const string LaunchPad = "building/cargo-rocket-launch-pad";
    public const string LandingPad = "building/cargo-rocket-landing-pad";

    public const string RocketName = "Rocket";

    /// <summary>Items a platform's cargo bay holds.</summary>
    public const int RocketCapacity = 100;

    /// <summary>
    /// Both keys lead to the same builder, so a change in BuildPad reaches both pads unless it is
    /// made to depend on main.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(LaunchPad, static root => BuildPad(root, main: true));
        registry.Register(LandingPad, static root => BuildPad(root, main: false));
    }

    /// <summary>
    /// A rocket platform: two conveyors into its outgoing bay at the back, two out of its incoming bay in
    /// front, the fuel pipe on the left, and the rocket (standing on the main platform only).
    /// </summary>
    private static void BuildPad(SceneObject root, bool main)
    {
        // Ports, probes and the minimap mark are derived from this size. The 7 by 7 footprint runs
        // to 3.5 from the centre, while the slab meshes stop at 3.2.
        var size = new Vector3(7f, 12f, 7f);
        var body = TemplateKit.Model(root, "Body", main ? LaunchPadBody : LandingPadBody, Palette.LogisticsTint);
        TemplateKit.Model(root, "Detail", main ? LaunchPadDetail : LandingPadDetail, Color.White);
        // Both pads get this child, with the hull beneath it, so moving or hiding the child takes
        // the hull along. On the landing pad it merely starts inactive.
        var rocket = TemplateKit.Child(root, RocketName);
        TemplateKit.Model(rocket, "Hull", RocketHull, Palette.RocketTint);
        rocket.SetActive(main);

        var building = TemplateKit.Main(root, size, onGround: true, onUnderGround: false);
        building.secondBuilding = main ? SecondBuilding.Main : SecondBuilding.Second;
        var storage = root.AddComponent<BuildingStorage>();
        storage.typeOfStorage = TypeOfStorage.CargoRocket;
        storage.itemConveyor.maxItems = RocketCapacity;
        TemplateKit.Holograms(root, storage);
        var inputs = TemplateKit.Child(root, MachineTemplates.ConveyorInputs);
        var outputs = TemplateKit.Child(root, MachineTemplates.ConveyorOutputs);
        var pipeInputs = TemplateKit.Child(root, MachineTemplates.PipeInputs);
        building.conveyorInputParent = inputs;
        building.conveyourOutputParent = outputs;
        building.pipeInputParent = pipeInputs;
        // The loop makes one input and one output per pass, named Input0, Output0, Input1 and
        // Output1. PortPose receives the index and the count of 2 to place a port along its side.
        for (var i = 0; i < 2; i++)
        {
            var (inPos, inHeading) = TemplateKit.PortPose(size, Side.Back, i, 2, input: true);
            storage.itemConveyor.inputConveyors.Add(TemplateKit.ConveyorPort(inputs, "Input" + i, TypeOfConveyor.InputIgnore, inPos, inHeading, ConveyorPos.Back));
            var (outPos, outHeading) = TemplateKit.PortPose(size, Side.Front, i, 2, input: false);
            var output = TemplateKit.ConveyorPort(outputs, "Output" + i, TypeOfConveyor.Output, outPos, outHeading, ConveyorPos.Front);
            storage.itemConveyor.outputConveyors.Add(output);
            // Kept in step with outputConveyors: the emit anchor at an index belongs to the
            // conveyor at the same index, so the two lists must grow together.
            storage.itemConveyor.outputsPos.Add(MachineTemplates.EmitAnchor(output));
        }
        var (fuelPos, fuelHeading) = TemplateKit.PortPose(size, Side.Left, 0, 1, input: true);
        var fuel = TemplateKit.PipePort(pipeInputs, "PipeInput0", fuelPos, fuelHeading, input: true);
        var fuelPipe = MachineHookup.PortPipe(fuel, Velmarch.Game.Transport.TypeOfPipe.input);
        // The same pipe object is put in the building's save list and in the fluid slot below, so
        // both refer to one fuel connection.
        building.pipesSaveLoad.Add(fuelPipe);
        storage.inputFluidList.Add(new FluidBuildingStorage { hologramPos = fuel.FindChild("HologramPos"), keepValues = true, inputPipe = fuelPipe });
        // Only subscribed here; the storage set-up runs when the building raises its create event,
        // by which time the ports added above are in the lists.
        building.onCreateEvents += storage.SetUpStorageRocket;
        TemplateKit.Probes(root, building, size.X, size.Z);
        TemplateKit.Signals(root, building, 2f);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.RocketTint);
        var animator = root.AddComponent<Animator>();
        animator.Controller = CargoRocketBehaviour.Controller;
        building.buildingAnimator = animator;
        TemplateKit.Smoke(root, building, new Vector3(0f, 0.6f, 0f), new Color(0.85f, 0.85f, 0.85f, 0.7f));
        // Comes after Smoke because Exhaust hangs its emitter under building.particleSystems, and
        // before RocketPlatform, which needs the result.
        var exhaust = Exhaust(building);
        // Placed after the port loop and the fuel pipe, so that conveyors and pipe are already on
        // the building when the ports are bound.
        MachineTemplates.BindPorts(building);
        RocketPlatform(building, rocket, exhaust, main);
        TemplateKit.Finish(root, building, body);
    }

    /// <summary>The platform's rules, bound to the building's lifecycle; a new pair's rocket stands on its main pad.</summary>
    private static void RocketPlatform(BuildingMain building, SceneObject rocket, SceneObject exhaust, bool main)
    {
        var platform = building.SceneObject.AddComponent<CargoRocketPlatform>();
        platform.mainPlatform = main;
        // The flag, the rocket's active state set in BuildPad and its position below all follow
        // main and have to agree, or a pad would claim a rocket it does not show.
        platform.haveRocket = main;
        platform.rocket = rocket;
        platform.exhaust = exhaust;
        rocket.LocalPosition = main ? CargoRocketPlatform.RocketOnPad : CargoRocketPlatform.RocketAway;
        building.onConfirmEvents += platform.OnConfirm;
        building.onSelectMoveEvents += platform.OnSelectMove;
        building.onDeleteEvents += platform.OnDelete;
        // Handlers run in the order they were added, so OnDelete has finished before the platform
        // is unregistered from the tick.
        building.onDeleteEvents += platform.OnDeleteUnregisterOnTick;
        building.onLoadStage1Events += platform.OnLoadStage;
    }

    /// <summary>The rocket's flame and the cloud it leaves, carried along under its tail while it flies.</summary>
    private static SceneObject Exhaust(BuildingMain building)
    {
        // Assumes the particle holder already exists; there is no null check, so calling this too
        // early would fail when the child is added.
        var holder = building.particleSystems!;
        // The exhaust is a child of the particle holder, not of the rocket, so it does not inherit
        // the rocket's movement; the platform keeps a reference to it for that.
        var exhaust = TemplateKit.Child(holder, "Exhaust", CargoRocketPlatform.RocketOnPad);
        var flame = exhaust.AddComponent<Velmarch.Platform.Particles.ParticleEmitter>();
        flame.EmissionRate = 40f;
        flame.Lifetime = 0.7f;
        flame.LifetimeVariation = 0.3f;
        flame.StartSpeed = 5f;
        flame.StartSize = 0.7f;
        flame.EndSize = 1.8f;
        flame.StartColor = new Color(1f, 0.78f, 0.3f, 0.95f);
        // Alpha falls from 0.95 to 0 while the size grows from 0.7 to 1.8, so a particle thins out
        // into smoke instead of popping away.
        flame.EndColor = new Color(0.75f, 0.72f, 0.7f, 0f);
        flame.Direction = -Vector3.UnitY;
        flame.SpreadAngle = 18f;
        flame.Radius = 0.3f;
        // At 40 particles a second living about 0.7 seconds, some 28 are alive at once, and 40 if
        // they last a full second, so 64 leaves room. Raise it along with the rate or the
        // lifetime.
        flame.Capacity = 64;
        return exhaust;
    }

    // ---- meshes ----------------------------------------------------------------------------------

    private static Mesh LaunchPadBody => BuildingMeshes.Current.Get("rocket/launch-pad", static b =>
    {
        Shapes.Block(b, new Vector3(-3.2f, 0f, -3.2f), new Vector3(3.2f, 0.5f, 3.2f), Palette.BodyMid);
        Shapes.Block(b, new Vector3(2.2f, 0.5f, -0.4f), new Vector3(2.9f, 9.5f, 0.4f), Palette.BodyLight);
        // The arm reaches from the tower at x = 2.2 to x = 1.1, stopping 0.2 short of a hull of
        // radius 0.9 centred on the pad.
        Shapes.Block(b, new Vector3(1.1f, 7.5f, -0.15f), new Vector3(2.2f, 7.8f, 0.15f), Palette.BodyLight);
    });

    private static Mesh LaunchPadDetail => BuildingMeshes.Current.Get("rocket/launch-pad-detail", static b =>
    {
        Shapes.Block(b, new Vector3(-3.2f, 0.5f, 3f), new Vector3(3.2f, 0.56f, 3.2f), Palette.Hazard);
        Shapes.Block(b, new Vector3(-3.2f, 0.5f, -3.2f), new Vector3(3.2f, 0.56f, -3f), Palette.Hazard);
        Shapes.Prism(b, 8, 1.3f, 1.3f, 0.5f, 0.6f, Vector3.Zero, Palette.DarkSteel);
    });

    private static Mesh LandingPadBody => BuildingMeshes.Current.Get("rocket/landing-pad", static b =>
        Shapes.Block(b, new Vector3(-3.2f, 0f, -3.2f), new Vector3(3.2f, 0.5f, 3.2f), Palette.BodyMid));

    private static Mesh LandingPadDetail => BuildingMeshes.Current.Get("rocket/landing-pad-detail", static b =>
    {
        // An "H" in the middle and a light at each corner.
        Shapes.Block(b, new Vector3(-1f, 0.5f, -1.2f), new Vector3(-0.6f, 0.54f, 1.2f), Palette.White);
        Shapes.Block(b, new Vector3(0.6f, 0.5f, -1.2f), new Vector3(1f, 0.54f, 1.2f), Palette.White);
        Shapes.Block(b, new Vector3(-0.6f, 0.5f, -0.2f), new Vector3(0.6f, 0.54f, 0.2f), Palette.White);
        // These are the lower corners of lamps 0.2 wide, hence the uneven numbers: the lamps cover
        // -2.9 to -2.7 and 2.7 to 2.9, which is symmetrical.
        foreach (var x in new[] { -2.9f, 2.7f })
        {
            foreach (var z in new[] { -2.9f, 2.7f })
            {
                Shapes.Block(b, new Vector3(x, 0.5f, z), new Vector3(x + 0.2f, 0.9f, z + 0.2f), Palette.Glow);
            }
        }
    });

    private static Mesh RocketHull => BuildingMeshes.Current.Get("rocket/hull", static b =>
    {
        // Nozzle, hull and nose cone meet at radius 0.9, at heights 0.9 and 7.5, so the joins need
        // no caps.
        Shapes.Prism(b, 10, 0.9f, 0.9f, 0.9f, 7.5f, Vector3.Zero, Palette.BodyLight, cap: false);
        Shapes.Cone(b, 10, 0.9f, 7.5f, 10.2f, Vector3.Zero, Palette.Red);
        Shapes.Prism(b, 10, 0.7f, 0.9f, 0.5f, 0.9f, Vector3.Zero, Palette.DarkSteel, cap: false);
        for (var i = 0; i < 4; i++)
        {
            // The rotation carries the index, giving fins at 0, 90, 180 and 270 degrees from one
            // block. The fin starts at 0.8, inside the hull: the flat sides of a ten-sided prism
            // of radius 0.9 come in to about 0.856, so no gap shows.
            Shapes.With(b, Matrix4x4.CreateRotationY(i * MathF.PI / 2f), static m =>
                Shapes.Block(m, new Vector3(0.8f, 0.5f, -0.05f), new Vector3(1.5f, 2.2f, 0.05f), Palette.Red));
        }
    });
}
