/*
 * Assembles two storage buildings, the item warehouse and the fluid tank, and registers a builder
 * for each under its key. Both builders fill the given root in the same order: models, building
 * component, storage, ports, then probes, signals and the mini-map plate. Finish comes last
 * because it walks the assembled tree to sort the renderers. BuildingStorage ties the parts
 * together: its type marks items or fluid, and the matching list receives the ports and hologram
 * anchors. The meshes share the root's axes, with y = 0 at the base and +z towards the front.
 */
using System.Numerics;
using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// The item warehouse (one conveyor in at the back, one out at the front) and the fluid tank (a pipe in
/// on the left, one out on the right, and the fluid surface shown once a fluid is assigned).
/// </summary>
internal static class StorageTemplates
{
    public const string ItemWarehouse = "building/item-warehouse";
    public const string FluidTank = "building/fluid-tank";

    /// <summary>
    /// Hands over the builders as delegates, so registering creates no scene objects; each builder
    /// works on whatever root it is called with.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(ItemWarehouse, BuildWarehouse);
        registry.Register(FluidTank, BuildTank);
    }

    private static void BuildWarehouse(SceneObject root)
    {
        var size = new Vector3(3f, 3f, 3f);
        // The renderer is kept because Finish takes it as the major part, the one in the player's
        // colour. Detail is not passed on, so it ends up among the minor renderers.
        var body = TemplateKit.Model(root, "Body", WarehouseBody, Palette.StorageTint);
        TemplateKit.Model(root, "Detail", WarehouseDetail, Color.White);
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: true);
        var storage = root.AddComponent<BuildingStorage>();
        storage.typeOfStorage = TypeOfStorage.itemStorage;
        TemplateKit.Holograms(root, storage);
        var inputs = TemplateKit.Child(root, MachineTemplates.ConveyorInputs);
        var outputs = TemplateKit.Child(root, MachineTemplates.ConveyorOutputs);
        main.conveyorInputParent = inputs;
        main.conveyourOutputParent = outputs;
        // With a 3 by 3 footprint the input lands at (0, 0.25, -1) and the output at (0, 0.25, 1).
        // Both get heading 0, so items run straight along +z.
        var (inPos, inHeading) = TemplateKit.PortPose(size, Side.Back, 0, 1, input: true);
        var input = TemplateKit.ConveyorPort(inputs, "Input0", TypeOfConveyor.InputIgnore, inPos, inHeading, ConveyorPos.Back);
        var (outPos, outHeading) = TemplateKit.PortPose(size, Side.Front, 0, 1, input: false);
        var output = TemplateKit.ConveyorPort(outputs, "Output0", TypeOfConveyor.Output, outPos, outHeading, ConveyorPos.Front);
        MachineTemplates.EmitAnchor(output);
        storage.storageItemList.inputConveyor = input;
        storage.storageItemList.outputConveyor = output;
        // ConveyorPort makes no hologram anchor, so each is added here, 0.9 above its port and 0.2
        // towards the outside.
        storage.storageItemList.hologramPosInput = TemplateKit.HologramAnchor(input.SceneObject, input: true);
        storage.storageItemList.hologramPosOutput = TemplateKit.HologramAnchor(output.SceneObject, input: false);
        // A width of 3 gives offsets -1, 0 and 1 on both axes, so nine probes, one per tile.
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.StorageTint);
        MachineTemplates.BindPorts(main);
        // Keep this last: a model added afterwards would be in neither renderer list, and a later
        // port's arrows would never be switched on.
        TemplateKit.Finish(root, main, body);
    }

    private static void BuildTank(SceneObject root)
    {
        var size = new Vector3(3f, 4f, 3f);
        var body = TemplateKit.Model(root, "Body", TankBody, Palette.StorageTint);
        TemplateKit.Model(root, "Detail", TankDetail, Color.White);
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: true);
        var storage = root.AddComponent<BuildingStorage>();
        storage.typeOfStorage = TypeOfStorage.fluidStorage;
        TemplateKit.Holograms(root, storage);
        var pipeInputs = TemplateKit.Child(root, MachineTemplates.PipeInputs);
        var pipeOutputs = TemplateKit.Child(root, MachineTemplates.PipeOutputs);
        main.pipeInputParent = pipeInputs;
        main.pipeOutputParent = pipeOutputs;
        // The input stands at x = -1 and the output at x = 1, both with heading 90, so fluid
        // crosses from left to right.
        var (inPos, inHeading) = TemplateKit.PortPose(size, Side.Left, 0, 1, input: true);
        var input = TemplateKit.PipePort(pipeInputs, "PipeInput0", inPos, inHeading, input: true);
        var (outPos, outHeading) = TemplateKit.PortPose(size, Side.Right, 0, 1, input: false);
        var output = TemplateKit.PipePort(pipeOutputs, "PipeOutput0", outPos, outHeading, input: false);
        // PipePort returns a bare scene object, so the pipe component is obtained separately for
        // each end.
        var inputPipe = MachineHookup.PortPipe(input, Velmarch.Game.Transport.TypeOfPipe.inputStorage);
        inputPipe.buildingStorage = storage;
        var outputPipe = MachineHookup.PortPipe(output, Velmarch.Game.Transport.TypeOfPipe.output);
        storage.storageFluidList.inputPipe = inputPipe;
        storage.storageFluidList.outputPipe = outputPipe;
        main.pipesSaveLoad.Add(inputPipe);
        main.pipesSaveLoad.Add(outputPipe);
        // PipePort has already created these anchors; calling HologramAnchor again would leave two
        // children with the same name.
        storage.storageFluidList.hologramPosInput = input.FindChild("HologramPos");
        storage.storageFluidList.hologramPosOutput = output.FindChild("HologramPos");
        // The roof ends at 3.7 with radius 0.6, so the plate, radius 0.55, sits 0.02 above it and
        // inside its rim.
        var plate = TemplateKit.Model(root, "FluidPlate", FluidPlate, Color.White, new Vector3(0f, 3.72f, 0f));
        plate.ShadowCaster = false;
        plate.SceneObject.SetActive(false);
        storage.storageFluidList.fluidPlate = plate.SceneObject;
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.StorageTint);
        MachineTemplates.BindPorts(main);
        TemplateKit.Finish(root, main, body);
    }

    private static Mesh WarehouseBody => BuildingMeshes.Current.Get("storage/warehouse", static b =>
    {
        Shapes.Block(b, new Vector3(-1.2f, 0f, -1.1f), new Vector3(1.2f, 1.6f, 1.1f), Palette.BodyLight);
        // The roof starts at the wall top, 1.6, and overhangs the walls by 0.1 on each side.
        Shapes.Gable(b, -1.3f, 1.3f, -1.2f, 1.2f, 1.6f, 2.4f, Palette.BodyMid, Palette.BodyLight);
    });

    private static Mesh WarehouseDetail => BuildingMeshes.Current.Get("storage/warehouse-detail", static b =>
    {
        Shapes.Block(b, new Vector3(-0.6f, 0f, 1.1f), new Vector3(0.6f, 1.2f, 1.13f), Palette.DarkSteel);
        for (var i = 0; i < 4; i++)
        {
            // Slats start at 0.2, 0.45, 0.7 and 0.95; the last ends at 0.98, below the panel's top
            // at 1.2.
            var y = 0.2f + (i * 0.25f);
            Shapes.Block(b, new Vector3(-0.6f, y, 1.13f), new Vector3(0.6f, y + 0.03f, 1.15f), Palette.Steel);
        }
        Shapes.Block(b, new Vector3(-1.35f, 0f, 0.3f), new Vector3(-1.2f, 0.4f, 0.9f), Palette.Wood);
        Shapes.Block(b, new Vector3(1.2f, 0f, -0.9f), new Vector3(1.4f, 0.45f, -0.3f), Palette.Wood);
    });

    private static Mesh TankBody => BuildingMeshes.Current.Get("storage/tank", static b =>
    {
        // No cap is needed here because the tapered roof begins at the same height and radius.
        Shapes.Prism(b, 12, 1.2f, 1.2f, 0.2f, 3.2f, Vector3.Zero, Palette.BodyLight, cap: false);
        Shapes.Prism(b, 12, 1.2f, 0.6f, 3.2f, 3.7f, Vector3.Zero, Palette.BodyMid);
    });

    private static Mesh TankDetail => BuildingMeshes.Current.Get("storage/tank-detail", static b =>
    {
        Shapes.Prism(b, 12, 1.3f, 1.3f, 0f, 0.2f, Vector3.Zero, Palette.Concrete);
        Shapes.Block(b, new Vector3(-0.1f, 0.8f, 1.2f), new Vector3(0.1f, 2.8f, 1.24f), Palette.Glass);
        Shapes.Block(b, new Vector3(1.05f, 0.2f, -0.25f), new Vector3(1.25f, 3.3f, -0.2f), Palette.Steel);
        Shapes.Block(b, new Vector3(1.05f, 0.2f, 0.2f), new Vector3(1.25f, 3.3f, 0.25f), Palette.Steel);
    });

    /// <summary>
    /// Modelled from y = 0; BuildTank's local position supplies the height.
    /// </summary>
    private static Mesh FluidPlate => BuildingMeshes.Current.Get("storage/fluid-plate", static b =>
        Shapes.Prism(b, 12, 0.55f, 0.55f, 0f, 0.03f, Vector3.Zero, Color.White));
}
