/*
 * Builds the templates for free pipe pieces and for the pipe ramp, and registers them under their
 * keys. A free piece is one segment object holding all its shapes, with one shown; a ramp is two
 * port-like parts joined by a sheared pipe. Both paths make the visible objects and colliders
 * first, then the BuildingMain, then let MachineHookup add the Pipe components and subscribe them
 * to the building's events, and call TemplateKit.Finish last.
 */
using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Free pipe pieces (on the ground and raised on a pillar) and the pipe ramp. Each piece's first child
/// is its segment object: collider on the segment layer and the five shapes the network switches
/// between ("ModelI1" shown, "ModelI2" with its "FluidWindow", "ModelL", "ModelT", "ModelPlus" hidden).
/// The ramp's two parts carry an outer lip like building ports.
/// </summary>
internal static class PipeTemplates
{
    public const string Pipe = "building/pipe";
    public const string PipeRaised = "building/pipe-raised";
    public const string Ramp = "building/pipe-ramp";

    public const string SegmentName = "Pipe";

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(Pipe, static root => BuildPipe(root, raised: false));
        registry.Register(PipeRaised, static root => BuildPipe(root, raised: true));
        registry.Register(Ramp, BuildRamp);
    }

    private static void BuildPipe(SceneObject root, bool raised)
    {
        // The same lift goes into the segment's height, the offset given to Main and the signal
        // height, which keeps the building's volume level with the visible pipe.
        var lift = raised ? TemplateKit.RaisedHeight : 0f;
        // Made before any other child of the root, which is what makes it the first one.
        var segment = TemplateKit.Child(root, SegmentName, new Vector3(0f, TemplateKit.BeltHeight + lift, 0f));
        segment.Layer = BuildingLayers.SegmentLayer;
        // The segment sits a quarter unit up, so this half-unit-high box reaches from the ground,
        // or from the lift, to 0.5 above it.
        TemplateKit.Collider(segment, Vector3.Zero, new Vector3(1f, 0.5f, 1f));
        var i1 = TemplateKit.Model(segment, "ModelI1", PipeMeshes.StraightMesh, Palette.PipeTint);
        var i2 = TemplateKit.Model(segment, "ModelI2", PipeMeshes.WindowMesh, Palette.PipeTint);
        // The window hangs under ModelI2, so it shows and hides together with that shape and needs
        // no SetActive of its own.
        var window = TemplateKit.Model(i2.SceneObject, "FluidWindow", PipeMeshes.FluidWindow, Color.White);
        window.ShadowCaster = false;
        var l = TemplateKit.Model(segment, "ModelL", PipeMeshes.CornerMesh, Palette.PipeTint);
        var t = TemplateKit.Model(segment, "ModelT", PipeMeshes.TeeMesh, Palette.PipeTint);
        var plus = TemplateKit.Model(segment, "ModelPlus", PipeMeshes.CrossMesh, Palette.PipeTint);
        i2.SceneObject.SetActive(false);
        l.SceneObject.SetActive(false);
        t.SceneObject.SetActive(false);
        plus.SceneObject.SetActive(false);

        var main = TemplateKit.Main(root, Vector3.One, onGround: true, onUnderGround: true, offset: new Vector3(0f, lift, 0f), colliderHeight: 0.5f);
        TemplateKit.Probes(root, main, 1f, 1f);
        TemplateKit.Signals(root, main, 0.5f + lift);
        TemplateKit.Minimap(root, 1f, 1f, Palette.PipeTint);
        if (raised)
        {
            TemplateKit.RaisedPillar(root, main);
        }
        else
        {
            TemplateKit.HidesPillarAbove(main);
        }
        MachineHookup.FreePipe(segment, main, i1.SceneObject, i2.SceneObject, window, l.SceneObject, t.SceneObject, plus.SceneObject);
        // The window is left out of the renderers passed here, as its colour follows the fluid and
        // not the pipe.
        TemplateKit.Finish(root, main, i1, i2, l, t, plus);
    }

    /// <summary>Two parts, one on the ground behind and one a level up in front, with the rising pipe between.</summary>
    private static void BuildRamp(SceneObject root)
    {
        var size = new Vector3(1f, 2f, 3f);
        // The parts are centred at z = -1 and z = 1 and are one unit long, so they fill the outer
        // thirds of the 3-unit footprint. The rise covers the middle third, from -0.5 to 0.5,
        // climbing by RaisedHeight to meet the front part.
        var back = RampPart(root, "PipeRampBack", new Vector3(0f, TemplateKit.BeltHeight, -1f), -1f);
        var front = RampPart(root, "PipeRampFront", new Vector3(0f, TemplateKit.BeltHeight + TemplateKit.RaisedHeight, 1f), 1f);
        var rise = TemplateKit.Model(root, "Rise", PipeMeshes.RampRise, Palette.PipeTint, new Vector3(0f, TemplateKit.BeltHeight, 0f));
        TemplateKit.Model(root, "Support", ConveyorMeshes.Pillar(TemplateKit.RaisedHeight), Color.White, new Vector3(0f, 0f, 1f));
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: true);
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.PipeTint);
        // The order of the parts matters: the first becomes the low end, the only one marked with
        // outsideBehind.
        MachineHookup.RampPipes(main, back, front);
        TemplateKit.Finish(root, main, rise);
    }

    /// <summary>
    /// The lip is the sign of the outer end along z. Its thin collider is centred at 0.45 and 0.1
    /// deep, so for the front part it spans 0.4 to 0.5 locally, which is 1.4 to 1.5 in the ramp and
    /// ends flush with the footprint.
    /// </summary>
    private static SceneObject RampPart(SceneObject root, string name, Vector3 position, float lip)
    {
        var part = TemplateKit.Child(root, name, position);
        part.Layer = BuildingLayers.SegmentLayer;
        TemplateKit.Collider(part, Vector3.Zero, new Vector3(1f, 0.5f, 1f));
        TemplateKit.Collider(part, new Vector3(0f, 0f, lip * 0.45f), new Vector3(1f, 0.5f, 0.1f));
        TemplateKit.Model(part, "Stub", PipeMeshes.PortStub, Color.White);
        return part;
    }
}
