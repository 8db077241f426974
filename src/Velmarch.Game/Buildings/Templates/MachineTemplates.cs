/*
 * Assembles a machine building on a given root object from a MachineLayout: the models, the
 * BuildingMain, the BuildingStorage, then one port object and one storage slot for each port the
 * layout counts. Build works in a fixed order because later steps read what earlier ones leave
 * behind: the pipe hookup pairs port objects with fluid slots by index, and BindPorts subscribes
 * handlers on the BuildingMain made near the start. The caller gets that BuildingMain back, with
 * the storage as an out value, and can then add the component that makes the machine work.
 */
using System.Numerics;
using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// The common build of buildings with a storage and ports: production buildings, extractors, buyers,
/// warehouses. Every slot is tied to its port, its hologram anchor and (for outputs) the anchor where
/// an emitted item appears; the ports link and unlink with the building's lifecycle.
/// </summary>
internal static class MachineTemplates
{
    public const string ConveyorInputs = "ConveyorInputs";
    public const string ConveyorOutputs = "ConveyorOutputs";
    public const string PipeInputs = "PipeInputs";
    public const string PipeOutputs = "PipeOutputs";

    public static BuildingMain Build(SceneObject root, MachineLayout layout, out BuildingStorage storage)
    {
        var size = layout.Size;
        var body = TemplateKit.Model(root, "Body", layout.Body, layout.Tint);
        TemplateKit.Model(root, "Detail", layout.Detail, Color.White);
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: layout.OnUnderGround, needElectricity: layout.NeedElectricity);
        main.typeOfRecipe = layout.Recipe;
        storage = root.AddComponent<BuildingStorage>();
        storage.typeOfStorage = layout.Storage;
        TemplateKit.Holograms(root, storage);

        // All four parents are made even when the layout has no ports of a kind; the matching loop
        // then adds nothing and its parent stays without ports.
        var inputs = TemplateKit.Child(root, ConveyorInputs);
        var outputs = TemplateKit.Child(root, ConveyorOutputs);
        var pipeInputs = TemplateKit.Child(root, PipeInputs);
        var pipeOutputs = TemplateKit.Child(root, PipeOutputs);
        main.conveyorInputParent = inputs;
        main.conveyourOutputParent = outputs;
        main.pipeInputParent = pipeInputs;
        main.pipeOutputParent = pipeOutputs;
        // Slots come from the scene's runtime, so the root must already belong to a scene here.
        var slots = SlotBlocks.Of(root.Scene.Runtime);

        for (var i = 0; i < layout.ItemInputs; i++)
        {
            var (position, heading) = TemplateKit.PortPose(size, Side.Back, i, layout.ItemInputs, input: true);
            var port = TemplateKit.ConveyorPort(inputs, "Input" + i, layout.InputKind, position, heading, ConveyorPos.Back);
            var slot = slots.Item();
            slot.conveyor = port;
            slot.hologramPos = TemplateKit.HologramAnchor(port.SceneObject, input: true);
            storage.inputItemList.Add(slot);
        }
        // A fluid slot gets only its hologram anchor here, unlike an item slot, which takes its
        // port at once. MachinePipes later pairs child i of this parent with slot i, so each pass
        // has to add one port and one slot, in the same order.
        for (var i = 0; i < layout.FluidInputs; i++)
        {
            var (position, heading) = TemplateKit.PortPose(size, Side.Left, i, layout.FluidInputs, input: true);
            var port = TemplateKit.PipePort(pipeInputs, "PipeInput" + i, position, heading, input: true);
            var slot = slots.Fluid();
            slot.hologramPos = port.FindChild("HologramPos");
            storage.inputFluidList.Add(slot);
        }
        for (var i = 0; i < layout.ItemOutputs; i++)
        {
            var (position, heading) = TemplateKit.PortPose(size, Side.Front, i, layout.ItemOutputs, input: false);
            var port = TemplateKit.ConveyorPort(outputs, "Output" + i, TypeOfConveyor.Output, position, heading, ConveyorPos.Front);
            var slot = slots.Item();
            slot.conveyor = port;
            // The anchor lies at z = 0.4 - 0.5 = -0.1 in the port's own frame, just short of its
            // middle.
            slot.pos = EmitAnchor(port);
            slot.hologramPos = TemplateKit.HologramAnchor(port.SceneObject, input: false);
            storage.outputItemList.Add(slot);
        }
        var fluidSide = layout.FluidOutputsInFront ? Side.Front : Side.Right;
        for (var i = 0; i < layout.FluidOutputs; i++)
        {
            var (position, heading) = TemplateKit.PortPose(size, fluidSide, i, layout.FluidOutputs, input: false);
            var port = TemplateKit.PipePort(pipeOutputs, "PipeOutput" + i, position, heading, input: false);
            var slot = slots.Fluid();
            slot.hologramPos = port.FindChild("HologramPos");
            storage.outputFluidList.Add(slot);
        }

        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, size.X, size.Z, layout.Tint);
        TemplateKit.MachineAnimator(root, main);
        foreach (var at in layout.Smoke)
        {
            TemplateKit.Smoke(root, main, at, layout.SmokeColor);
        }
        // Has to follow both fluid loops and the setting of the pipe parents on main: it stops at
        // the smaller of port count and slot count, so run any earlier it would tie nothing and
        // raise no error.
        MachineHookup.MachinePipes(main, storage);
        BindPorts(main);
        TemplateKit.Finish(root, main, body);
        return main;
    }

    /// <summary>Ports link when the building is placed and leave their chains when it is moved or deleted.</summary>
    public static void BindPorts(BuildingMain main)
    {
        // Nothing is bound to loading here, because PortPipe has already subscribed each pipe port
        // to the second load stage. Each call adds the handlers again, so call this once per
        // building.
        main.onConfirmEvents += main.ConfirmBuildingConveyor;
        main.onConfirmEvents += main.ConfirmBuildingPipe;
        main.onSelectMoveEvents += main.OnSelectMoveBuildingConveyor;
        main.onSelectMoveEvents += main.OnSelectMoveBuildingPipe;
        main.onDeleteEvents += main.OnDeleteBuildingConveyor;
        main.onDeleteEvents += main.OnDeleteBuildingPipe;
        TemplateKit.HidesPillarAbove(main);
    }

    /// <summary>Where an item put on an output port appears: its place at path position 0.4.</summary>
    public static SceneObject EmitAnchor(ConveyorSystem port) =>
        TemplateKit.Child(port.SceneObject, "ItemPos", new Vector3(0f, TemplateKit.BeltTop, ConveyorSystem.StorageStartTime - 0.5f));
}
