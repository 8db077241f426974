/*
 * Registers the production building templates and draws their models. Each registration holds a
 * delegate that describes the building by footprint, body mesh, detail mesh, tint and recipe kind,
 * with smoke points where it has chimneys or vents. When a template is built, the local Build
 * fills in the port counts for that recipe kind, hands the layout to MachineTemplates.Build and
 * adds the production component to the result. The mesh properties below come in pairs: the body
 * takes the layout's tint, while the detail is drawn with white and so keeps its own colours.
 * Sizes are in the building's frame, with the ground at y = 0 and the front towards positive z.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// The production buildings. Each has the ports its kind's <see cref="ProductionPorts"/> names, and a shape of its own: a gantry press, a domed assembler, a chimney
/// furnace, a twin-stack alloy furnace, a column refinery, a round mixing vat, a finned solidifier and
/// a sawtooth-roofed assembly hall.
/// </summary>
internal static class ProductionTemplates
{
    public const string PartAssembler = "building/part-assembler";
    public const string SmallAssembler = "building/small-assembler";
    public const string Furnace = "building/furnace";
    public const string AlloyFurnace = "building/alloy-furnace";
    public const string Refinery = "building/refinery";
    public const string Mixer = "building/mixer";
    public const string Solidifier = "building/solidifier";
    public const string LargeAssembler = "building/large-assembler";

    private static readonly Color Smoke = new(0.45f, 0.45f, 0.45f, 0.7f);
    private static readonly Color Steam = new(0.9f, 0.92f, 0.95f, 0.6f);

    /// <summary>
    /// The mesh properties are read inside the delegates, so meshes are requested when a template
    /// is built and not while registering. Port counts are not given here, since Build overwrites
    /// them; the recipe kind must be given, because Build looks the ports up by it.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(PartAssembler, static root => Build(root, new MachineLayout(new Vector3(3f, 2f, 3f), PartAssemblerBody, PartAssemblerDetail, Palette.ProductionTint)
        {
            Recipe = TypeOfRecipes.PartAssembler,
        }));
        registry.Register(SmallAssembler, static root => Build(root, new MachineLayout(new Vector3(3f, 3f, 3f), SmallAssemblerBody, SmallAssemblerDetail, Palette.ProductionTint)
        {
            Recipe = TypeOfRecipes.SmallAssembler,
        }));
        registry.Register(Furnace, static root => Build(root, new MachineLayout(new Vector3(3f, 3f, 3f), FurnaceBody, FurnaceDetail, Palette.FurnaceTint)
        {
            Recipe = TypeOfRecipes.Furnace,
            Smoke = [new Vector3(0.6f, 3.1f, 0.6f)],
            SmokeColor = Smoke,
        }));
        registry.Register(AlloyFurnace, static root => Build(root, new MachineLayout(new Vector3(3f, 3f, 3f), AlloyFurnaceBody, AlloyFurnaceDetail, Palette.FurnaceTint)
        {
            Recipe = TypeOfRecipes.AlloyFurnace,
            Smoke = [new Vector3(-0.8f, 3.1f, -0.7f), new Vector3(0.8f, 3.1f, -0.7f)],
            SmokeColor = Smoke,
        }));
        registry.Register(Refinery, static root => Build(root, new MachineLayout(new Vector3(5f, 5f, 5f), RefineryBody, RefineryDetail, Palette.ChemistryTint)
        {
            Recipe = TypeOfRecipes.Refinery,
            Smoke = [new Vector3(-1f, 5f, -1f)],
            SmokeColor = Steam,
        }));
        registry.Register(Mixer, static root => Build(root, new MachineLayout(new Vector3(3f, 3f, 3f), MixerBody, MixerDetail, Palette.ChemistryTint)
        {
            Recipe = TypeOfRecipes.Mixer,
        }));
        registry.Register(Solidifier, static root => Build(root, new MachineLayout(new Vector3(3f, 3f, 3f), SolidifierBody, SolidifierDetail, Palette.ChemistryTint)
        {
            Recipe = TypeOfRecipes.Solidifier,
            Smoke = [new Vector3(0f, 2.5f, 0f)],
            SmokeColor = Steam,
        }));
        registry.Register(LargeAssembler, static root => Build(root, new MachineLayout(new Vector3(5f, 4f, 5f), LargeAssemblerBody, LargeAssemblerDetail, Palette.ProductionTint)
        {
            Recipe = TypeOfRecipes.LargeAssembler,
        }));
    }

    private static void Build(SceneObject root, MachineLayout layout)
    {
        var ports = ProductionPorts.For(layout.Recipe);
        // The copy leaves the caller's layout as it was and replaces its port counts and power
        // need, so values set for these in a registration would have no effect.
        var full = layout with
        {
            NeedElectricity = true,
            ItemInputs = ports.ItemInputs,
            FluidInputs = ports.FluidInputs,
            ItemOutputs = ports.ItemOutputs,
            FluidOutputs = ports.FluidOutputs,
        };
        // MachineTemplates.Build has to run first, because the production component is added to
        // the object of the BuildingMain it returns. The storage is not needed here.
        MachineHookup.Production(MachineTemplates.Build(root, full, out _));
    }

    /// <summary>
    /// The body is 2.2 wide in a 3-unit footprint, which leaves 0.4 free on each side, where the
    /// ports stand.
    /// </summary>
    private static Mesh PartAssemblerBody => BuildingMeshes.Current.Get("production/part-assembler", static b =>
    {
        Shapes.Block(b, new Vector3(-1.1f, 0f, -1.1f), new Vector3(1.1f, 0.9f, 1.1f), Palette.BodyLight);
        Shapes.Block(b, new Vector3(-1f, 0.9f, -0.5f), new Vector3(1f, 1.05f, 0.5f), Palette.BodyMid);
    });

    /// <summary>
    /// The posts start on the body's upper slab at 1.05 and carry a beam that ends at 2, the
    /// layout's height. The press head hangs from the beam down to 1.3, leaving a gap of 0.25 above
    /// the slab.
    /// </summary>
    private static Mesh PartAssemblerDetail => BuildingMeshes.Current.Get("production/part-assembler-detail", static b =>
    {
        Shapes.Block(b, new Vector3(-0.95f, 1.05f, -0.1f), new Vector3(-0.75f, 1.85f, 0.1f), Palette.Steel);
        Shapes.Block(b, new Vector3(0.75f, 1.05f, -0.1f), new Vector3(0.95f, 1.85f, 0.1f), Palette.Steel);
        Shapes.Block(b, new Vector3(-0.95f, 1.85f, -0.15f), new Vector3(0.95f, 2f, 0.15f), Palette.DarkSteel);
        Shapes.Block(b, new Vector3(-0.3f, 1.3f, -0.3f), new Vector3(0.3f, 1.85f, 0.3f), Palette.DarkSteel);
        Shapes.Block(b, new Vector3(-1.1f, 0.3f, 1.1f), new Vector3(1.1f, 0.42f, 1.13f), Palette.Hazard);
    });

    private static Mesh SmallAssemblerBody => BuildingMeshes.Current.Get("production/small-assembler", static b =>
    {
        Shapes.Block(b, new Vector3(-1.1f, 0f, -1.1f), new Vector3(1.1f, 1.6f, 1.1f), Palette.BodyLight);
        // The phase is half of the 45-degree step between the corners of an octagon, so it swaps
        // the places of corners and flat sides. The radius of 1.05 keeps the dome inside the
        // block's half width of 1.1.
        Shapes.Prism(b, 8, 1.05f, 0.55f, 1.6f, 2.4f, Vector3.Zero, Palette.BodyMid, phase: MathF.PI / 8f);
    });

    private static Mesh SmallAssemblerDetail => BuildingMeshes.Current.Get("production/small-assembler-detail", static b =>
    {
        Shapes.Block(b, new Vector3(-0.8f, 0.7f, 1.1f), new Vector3(0.8f, 1.3f, 1.13f), Palette.Glass);
        foreach (var x in new[] { -0.45f, 0.45f })
        {
            Shapes.Block(b, new Vector3(x - 0.08f, 2.4f, -0.08f), new Vector3(x + 0.08f, 2.9f, 0.08f), Palette.Hazard);
            // The boom is slightly narrower than its upright and ends 0.02 higher, so their faces
            // do not coincide and flicker.
            Shapes.Block(b, new Vector3(x - 0.07f, 2.8f, -0.07f), new Vector3(x + 0.07f, 2.92f, 0.4f), Palette.Hazard);
        }
    });

    private static Mesh FurnaceBody => BuildingMeshes.Current.Get("production/furnace", static b =>
    {
        Shapes.Block(b, new Vector3(-1.1f, 0f, -1.1f), new Vector3(1.1f, 1.8f, 1.1f), Palette.BodyLight);
        Shapes.Block(b, new Vector3(-1.2f, 1.8f, -1.2f), new Vector3(1.2f, 1.95f, 1.2f), Palette.BodyDark);
    });

    private static Mesh FurnaceDetail => BuildingMeshes.Current.Get("production/furnace-detail", static b =>
    {
        Shapes.Prism(b, 6, 0.32f, 0.26f, 1.95f, 3.05f, new Vector3(0.6f, 0f, 0.6f), Palette.Concrete);
        // The glowing mouth stands 0.04 proud of the front wall at z = 1.1; the lintel above it
        // reaches out further, to 1.18.
        Shapes.Block(b, new Vector3(-0.45f, 0.25f, 1.1f), new Vector3(0.45f, 0.85f, 1.14f), Palette.Glow);
        Shapes.Block(b, new Vector3(-0.55f, 0.85f, 1.1f), new Vector3(0.55f, 0.95f, 1.18f), Palette.DarkSteel);
    });

    private static Mesh AlloyFurnaceBody => BuildingMeshes.Current.Get("production/alloy-furnace", static b =>
    {
        Shapes.Block(b, new Vector3(-1.2f, 0f, -1.1f), new Vector3(1.2f, 1.2f, 1.1f), Palette.BodyLight);
        Shapes.Block(b, new Vector3(-0.8f, 1.2f, -0.6f), new Vector3(0.8f, 2f, 0.9f), Palette.BodyMid);
    });

    /// <summary>
    /// The stacks start at 1.2, on top of the lower block, and the copper vessel at 2, on top of
    /// the upper one. A change to either height in AlloyFurnaceBody has to be repeated here.
    /// </summary>
    private static Mesh AlloyFurnaceDetail => BuildingMeshes.Current.Get("production/alloy-furnace-detail", static b =>
    {
        Shapes.Prism(b, 6, 0.26f, 0.22f, 1.2f, 3.05f, new Vector3(-0.8f, 0f, -0.7f), Palette.Concrete);
        Shapes.Prism(b, 6, 0.26f, 0.22f, 1.2f, 3.05f, new Vector3(0.8f, 0f, -0.7f), Palette.Concrete);
        Shapes.Prism(b, 8, 0.45f, 0.55f, 2f, 2.45f, new Vector3(0f, 0f, 0.2f), Palette.Copper);
        Shapes.Block(b, new Vector3(-0.5f, 0.25f, 1.1f), new Vector3(0.5f, 0.8f, 1.14f), Palette.Glow);
    });

    private static Mesh RefineryBody => BuildingMeshes.Current.Get("production/refinery", static b =>
    {
        Shapes.Block(b, new Vector3(-2.1f, 0f, -2.1f), new Vector3(2.1f, 0.4f, 2.1f), Palette.BodyDark);
        Shapes.Prism(b, 8, 0.65f, 0.55f, 0.4f, 4.8f, new Vector3(-1f, 0f, -1f), Palette.BodyLight);
    });

    private static Mesh RefineryDetail => BuildingMeshes.Current.Get("production/refinery-detail", static b =>
    {
        foreach (var y in new[] { 1.5f, 2.6f, 3.7f })
        {
            // The column narrows from 0.65 to 0.55 while the rings keep 0.68, so they stand out
            // more towards the top. At y = 3.7 the column has lost three quarters of the taper and
            // measures 0.575, which leaves 0.105 of ring showing.
            Shapes.Prism(b, 8, 0.68f, 0.68f, y, y + 0.12f, new Vector3(-1f, 0f, -1f), Palette.DarkSteel);
        }
        Shapes.Prism(b, 8, 0.75f, 0.75f, 0.4f, 1.7f, new Vector3(1f, 0f, 1f), Palette.White);
        Shapes.Prism(b, 8, 0.75f, 0.35f, 1.7f, 2.1f, new Vector3(1f, 0f, 1f), Palette.White);
        Shapes.Prism(b, 8, 0.6f, 0.6f, 0.4f, 1.4f, new Vector3(1f, 0f, -1.1f), Palette.White);
        // TubeX takes its span in x, then y and z, while TubeZ takes its span in z, then x and y.
        // This tube runs at y = 1.2 from inside the column to the small tank; the next runs at x =
        // 1.6 and y = 1.1 from the small tank to the large one.
        Shapes.TubeX(b, 6, 0.12f, -0.4f, 1f, 1.2f, -1f, Palette.Steel);
        Shapes.TubeZ(b, 6, 0.12f, -1f, 1f, 1.6f, 1.1f, Palette.Steel);
    });

    /// <summary>
    /// The vat is left without a cap because the lid in MixerDetail starts at the same height, 1.8,
    /// and is 0.03 wider. Changing the vat's height or radius means changing the lid and the band
    /// as well.
    /// </summary>
    private static Mesh MixerBody => BuildingMeshes.Current.Get("production/mixer", static b =>
        Shapes.Prism(b, 10, 1.05f, 1.05f, 0f, 1.8f, Vector3.Zero, Palette.BodyLight, cap: false));

    private static Mesh MixerDetail => BuildingMeshes.Current.Get("production/mixer-detail", static b =>
    {
        Shapes.Prism(b, 10, 1.08f, 0.3f, 1.8f, 2.3f, Vector3.Zero, Palette.Steel);
        Shapes.Block(b, new Vector3(-0.25f, 2.3f, -0.25f), new Vector3(0.25f, 2.75f, 0.25f), Palette.DarkSteel);
        Shapes.Prism(b, 10, 1.07f, 1.07f, 0.9f, 1.05f, Vector3.Zero, Palette.Hazard, cap: false);
    });

    private static Mesh SolidifierBody => BuildingMeshes.Current.Get("production/solidifier", static b =>
    {
        Shapes.Block(b, new Vector3(-1.1f, 0f, -1.1f), new Vector3(1.1f, 1.4f, 1.1f), Palette.BodyLight);
        Shapes.Block(b, new Vector3(-0.7f, 1.4f, -0.7f), new Vector3(0.7f, 2.3f, 0.7f), Palette.BodyMid);
    });

    private static Mesh SolidifierDetail => BuildingMeshes.Current.Get("production/solidifier-detail", static b =>
    {
        for (var i = 0; i < 5; i++)
        {
            // Gives -0.9, -0.45, 0, 0.45 and 0.9, so the fins are spread evenly about the middle.
            // They reach x = 1.3 on both sides, still inside the half footprint of 1.5.
            var z = -0.9f + (i * 0.45f);
            Shapes.Block(b, new Vector3(1.1f, 0.2f, z - 0.04f), new Vector3(1.3f, 1.3f, z + 0.04f), Palette.DarkSteel);
            Shapes.Block(b, new Vector3(-1.3f, 0.2f, z - 0.04f), new Vector3(-1.1f, 1.3f, z + 0.04f), Palette.DarkSteel);
        }
        Shapes.Block(b, new Vector3(-0.5f, 0.5f, 1.1f), new Vector3(0.5f, 1.1f, 1.13f), Palette.Glass);
    });

    private static Mesh LargeAssemblerBody => BuildingMeshes.Current.Get("production/large-assembler", static b =>
    {
        Shapes.Block(b, new Vector3(-2.1f, 0f, -2.1f), new Vector3(2.1f, 2.6f, 2.1f), Palette.BodyLight);
        for (var i = 0; i < 3; i++)
        {
            // Three wedges of depth 1.4 add up to 4.2, the full depth of the hall, so their
            // centres at -1.4, 0 and 1.4 roof it without gaps. Their ridges reach 2.6 + 0.9 = 3.5,
            // below the layout's height of 4.
            b.Wedge(new Vector3(4.2f, 0.9f, 1.4f), new Vector3(0f, 2.6f, -1.4f + (i * 1.4f)), Palette.BodyMid);
        }
    });

    private static Mesh LargeAssemblerDetail => BuildingMeshes.Current.Get("production/large-assembler-detail", static b =>
    {
        for (var i = 0; i < 3; i++)
        {
            // Uses the same step of 1.4 as the roof wedges in LargeAssemblerBody, giving one pane
            // per wedge; the two loops must keep the same count and step.
            var z = -0.72f + (i * 1.4f);
            Shapes.Block(b, new Vector3(-2f, 2.65f, z - 0.02f), new Vector3(2f, 3.4f, z), Palette.Glass);
        }
        Shapes.Block(b, new Vector3(-1f, 0f, 2.1f), new Vector3(1f, 1.8f, 2.13f), Palette.DarkSteel);
        Shapes.Block(b, new Vector3(-2.1f, 2.4f, 2.1f), new Vector3(2.1f, 2.55f, 2.14f), Palette.Hazard);
    });
}
