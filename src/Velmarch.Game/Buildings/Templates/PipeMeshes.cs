using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Pipe models in the frame of their segment object: the pipe's axis a little above it, the ground a
/// quarter unit below. The five shapes are the ones the pipe network switches between.
/// </summary>
internal static class PipeMeshes
{
    private const int Sides = 8;
    private const float Axis = 0.1f;
    private const float Radius = 0.16f;
    private const float Ground = -TemplateKit.BeltHeight;

    public static Mesh StraightMesh => BuildingMeshes.Current.Get("pipe/i1", static b => Across(b, static m => Arms(m, north: true, south: true, east: false, west: false)));

    public static Mesh WindowMesh => BuildingMeshes.Current.Get("pipe/i2", static b => Across(b, static m =>
    {
        Arms(m, north: true, south: true, east: false, west: false);
        Shapes.BlockAt(m, new Vector3(0f, Axis + Radius + 0.02f, 0f), new Vector3(0.12f, 0.04f, 0.3f), Palette.DarkSteel);
    }));

    /// <summary>The window surface of the straight pipe with a window, tinted by the fluid.</summary>
    public static Mesh FluidWindow => BuildingMeshes.Current.Get("pipe/window", static b =>
        Across(b, static m => Shapes.TubeZ(m, Sides, Radius + 0.01f, -0.18f, 0.18f, 0f, Axis, Palette.Glass)));

    public static Mesh CornerMesh => BuildingMeshes.Current.Get("pipe/l", static b => Across(b, static m => Arms(m, north: true, south: false, east: true, west: false)));

    public static Mesh TeeMesh => BuildingMeshes.Current.Get("pipe/t", static b => Across(b, static m => Arms(m, north: true, south: true, east: true, west: false)));

    public static Mesh CrossMesh => BuildingMeshes.Current.Get("pipe/plus", static b => Arms(b, north: true, south: true, east: true, west: true));

    /// <summary>A building's pipe port: a short flanged pipe end on a foot.</summary>
    public static Mesh PortStub => BuildingMeshes.Current.Get("pipe/port", static b =>
    {
        Shapes.TubeZ(b, Sides, Radius, -0.5f, 0.5f, 0f, Axis, Palette.Steel);
        Flange(b, -0.42f, Palette.DarkSteel);
        Flange(b, 0.42f, Palette.DarkSteel);
        Shapes.Block(b, new Vector3(-0.15f, Ground, -0.1f), new Vector3(0.15f, Axis - Radius, 0.1f), Palette.Concrete);
    });

    /// <summary>The rising pipe between the two parts of a pipe ramp.</summary>
    public static Mesh RampRise => BuildingMeshes.Current.Get("pipe/ramp-rise", static b =>
    {
        var shear = Matrix4x4.Identity;
        shear.M32 = TemplateKit.RaisedHeight;
        shear.M42 = TemplateKit.RaisedHeight * 0.5f;
        Shapes.With(b, shear, static m => Shapes.TubeZ(m, Sides, Radius, -0.5f, 0.5f, 0f, Axis, Palette.BodyLight));
        b.Wedge(new Vector3(0.35f, TemplateKit.RaisedHeight, 1f), new Vector3(0f, Ground, 0f), Palette.Concrete);
    });

    // The pipe turns its shapes by heading with the straight one at 0 degrees running left to right,
    // the corner joining front and left and the tee front, left and right; the arms below are drawn
    // along the segment's own axes, so each shape is laid a quarter turn back.
    private static void Across(MeshBuilder b, Action<MeshBuilder> draw) =>
        Shapes.With(b, Matrix4x4.CreateFromQuaternion(Velmarch.Platform.Scene.Rotations.Yaw(-90f)), draw);

    private static void Arms(MeshBuilder b, bool north, bool south, bool east, bool west)
    {
        var straight = north && south && !east && !west;
        if (straight)
        {
            Shapes.TubeZ(b, Sides, Radius, -0.5f, 0.5f, 0f, Axis, Palette.BodyLight);
        }
        else
        {
            if (north)
            {
                Shapes.TubeZ(b, Sides, Radius, 0f, 0.5f, 0f, Axis, Palette.BodyLight);
            }
            if (south)
            {
                Shapes.TubeZ(b, Sides, Radius, -0.5f, 0f, 0f, Axis, Palette.BodyLight);
            }
            if (east)
            {
                Shapes.TubeX(b, Sides, Radius, 0f, 0.5f, Axis, 0f, Palette.BodyLight);
            }
            if (west)
            {
                Shapes.TubeX(b, Sides, Radius, -0.5f, 0f, Axis, 0f, Palette.BodyLight);
            }
            // The joint: a block a little wider than the pipe hides the seams of the arms.
            Shapes.BlockAt(b, new Vector3(0f, Axis, 0f), new Vector3(0.42f, 0.42f, 0.42f), Palette.BodyMid, bottom: true);
        }
        if (north)
        {
            Flange(b, 0.44f, Palette.BodyMid);
        }
        if (south)
        {
            Flange(b, -0.44f, Palette.BodyMid);
        }
        // One foot under the middle.
        Shapes.Block(b, new Vector3(-0.06f, Ground, -0.06f), new Vector3(0.06f, Axis - Radius, 0.06f), Palette.BodyDark);
    }

    private static void Flange(MeshBuilder b, float z, Color color) =>
        Shapes.TubeZ(b, Sides, Radius + 0.04f, z - 0.03f, z + 0.03f, 0f, Axis, color, caps: true);
}
