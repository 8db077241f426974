using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// The ore miner (a drilling derrick with one output conveyor) and the fluid rig (a pump jack with one
/// output pipe in front). Both need power.
/// </summary>
internal static class ExtractionTemplates
{
    public const string Miner = "building/miner";
    public const string FluidRig = "building/fluid-rig";

    /// <summary>
    /// Where the rig's pump sits: two tiles past its back edge. Fluid under the footprint blocks
    /// placement, and every generated field is ringed by fluid walls, which block it too; so the rig
    /// stands against the ring and reaches over it into the field.
    /// </summary>
    public static readonly Vector3 PumpPoint = new(0f, 0f, -3f);

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(Miner, static root => MachineHookup.Miner(MachineTemplates.Build(root, new MachineLayout(new Vector3(3f, 3f, 3f), MinerBody, MinerDetail, Palette.ExtractionTint)
        {
            NeedElectricity = true,
            ItemOutputs = 1,
        }, out _)));
        registry.Register(FluidRig, static root => MachineHookup.FluidRig(MachineTemplates.Build(root, new MachineLayout(new Vector3(3f, 3f, 3f), RigBody, RigDetail, Palette.ExtractionTint)
        {
            Storage = TypeOfStorage.fluidRig,
            NeedElectricity = true,
            FluidOutputs = 1,
            FluidOutputsInFront = true,
        }, out _), PumpPoint));
    }

    private static Mesh MinerBody => BuildingMeshes.Current.Get("extraction/miner", static b =>
    {
        Shapes.Block(b, new Vector3(-1.15f, 0f, -1.15f), new Vector3(1.15f, 0.5f, 1.15f), Palette.BodyMid);
        Shapes.Prism(b, 4, 1.2f, 0.25f, 0.5f, 2.7f, Vector3.Zero, Palette.BodyLight, phase: MathF.PI / 4f);
    });

    private static Mesh MinerDetail => BuildingMeshes.Current.Get("extraction/miner-detail", static b =>
    {
        Shapes.Block(b, new Vector3(-0.3f, 2.6f, -0.3f), new Vector3(0.3f, 3f, 0.3f), Palette.DarkSteel);
        Shapes.Prism(b, 6, 0.12f, 0.12f, 0.5f, 2.6f, Vector3.Zero, Palette.Steel);
        Shapes.Block(b, new Vector3(-1.15f, 0.2f, 1.15f), new Vector3(1.15f, 0.32f, 1.18f), Palette.Hazard);
        Shapes.Block(b, new Vector3(-1.15f, 0.2f, -1.18f), new Vector3(1.15f, 0.32f, -1.15f), Palette.Hazard);
    });

    private static Mesh RigBody => BuildingMeshes.Current.Get("extraction/fluid-rig", static b =>
    {
        Shapes.Block(b, new Vector3(-1.15f, 0f, -1.15f), new Vector3(1.15f, 0.3f, 1.15f), Palette.BodyMid);
        // The A-frame holding the beam.
        Shapes.With(b, Matrix4x4.CreateRotationZ(0.25f) * Matrix4x4.CreateTranslation(-0.35f, 0.3f, 0f), static m =>
            Shapes.Block(m, new Vector3(-0.08f, 0f, -0.08f), new Vector3(0.08f, 1.8f, 0.08f), Palette.BodyLight));
        Shapes.With(b, Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(0.35f, 0.3f, 0f), static m =>
            Shapes.Block(m, new Vector3(-0.08f, 0f, -0.08f), new Vector3(0.08f, 1.8f, 0.08f), Palette.BodyLight));
    });

    private static Mesh RigDetail => BuildingMeshes.Current.Get("extraction/fluid-rig-detail", static b =>
    {
        Shapes.Block(b, new Vector3(-0.12f, 1.95f, -1.1f), new Vector3(0.12f, 2.2f, 1f), Palette.DarkSteel);
        Shapes.Block(b, new Vector3(-0.15f, 1.6f, 0.9f), new Vector3(0.15f, 2.35f, 1.25f), Palette.DarkSteel);
        Shapes.Block(b, new Vector3(-0.3f, 0.5f, -1.1f), new Vector3(0.3f, 1.1f, -0.6f), Palette.Hazard);
        Shapes.Prism(b, 6, 0.08f, 0.08f, 0.3f, 1.7f, new Vector3(0f, 0f, 1.05f), Palette.Steel);
        Shapes.Prism(b, 8, 0.35f, 0.35f, 0.3f, 1f, new Vector3(0.7f, 0f, -0.7f), Palette.White);
        // The suction line: out of the back, over the wall ring, down into the field at the pump point.
        Shapes.Block(b, new Vector3(-0.09f, 0.85f, PumpPoint.Z - 0.09f), new Vector3(0.09f, 1.03f, -1.1f), Palette.Steel);
        Shapes.Prism(b, 6, 0.11f, 0.11f, 0f, 1.03f, new Vector3(0f, 0f, PumpPoint.Z), Palette.Steel);
    });
}
