using System.Globalization;
using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Belt models, in the frame of their segment object (the belt surface at <see cref="TemplateKit.BeltTop"/>,
/// the ground a quarter unit below). Frames take the player's colour; belts and arrows keep theirs.
/// </summary>
internal static class ConveyorMeshes
{
    private const float Ground = -TemplateKit.BeltHeight;
    private const float RailTop = 0.1f;
    private const float BeltBottom = -0.05f;

    /// <summary>Straight pieces smaller than this on the screen are drawn with their far meshes.</summary>
    public const float FarPixels = 10f;

    public static Mesh FrameI => WithFar(BuildingMeshes.Current.Get("conveyor/frame-i", static b => StraightFrame(b, Palette.BodyLight)), "conveyor/frame-i-far", FarFrame);

    public static Mesh BeltI => WithFar(BuildingMeshes.Current.Get("conveyor/belt-i", StraightBelt), "conveyor/belt-i-far", FarBelt);

    public static Mesh FrameL1 => BuildingMeshes.Current.Get("conveyor/frame-l1", static b => TurnFrame(b, mirrored: false));

    public static Mesh BeltL1 => BuildingMeshes.Current.Get("conveyor/belt-l1", static b => TurnBelt(b, mirrored: false));

    public static Mesh FrameL2 => BuildingMeshes.Current.Get("conveyor/frame-l2", static b => TurnFrame(b, mirrored: true));

    public static Mesh BeltL2 => BuildingMeshes.Current.Get("conveyor/belt-l2", static b => TurnBelt(b, mirrored: true));

    /// <summary>A flat chevron pointing along +z, white so its renderer can tint it.</summary>
    public static Mesh PortArrow => BuildingMeshes.Current.Get("conveyor/port-arrow", static b =>
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var turn = Matrix4x4.CreateRotationY(side * MathF.PI / 4f) * Matrix4x4.CreateTranslation(side * 0.14f, 0f, 0f);
            Shapes.With(b, turn, static m => Shapes.Block(m, new Vector3(-0.05f, 0f, -0.22f), new Vector3(0.05f, 0.04f, 0.22f), Palette.White));
        }
    });

    /// <summary>A red bar across the exit edge, shown on a belt end that hands its items to nothing.</summary>
    public static Mesh EndMark => BuildingMeshes.Current.Get("conveyor/end-mark", static b =>
        Shapes.Block(b, new Vector3(-0.42f, RailTop, 0.4f), new Vector3(0.42f, RailTop + 0.16f, 0.5f), Palette.Red));

    /// <summary>The belt of a building port: frame and belt in one fixed-colour mesh.</summary>
    public static Mesh PortBelt => BuildingMeshes.Current.Get("conveyor/port", static b =>
    {
        StraightFrame(b, Palette.DarkSteel);
        StraightBelt(b);
    });

    /// <summary>The rising middle part of a ramp: the straight belt sheared up by one level, on a wedge.</summary>
    public static Mesh RampSlope => BuildingMeshes.Current.Get("conveyor/ramp-slope", static b =>
    {
        var shear = Matrix4x4.Identity;
        shear.M32 = TemplateKit.RaisedHeight;
        shear.M42 = TemplateKit.RaisedHeight * 0.5f;
        Shapes.With(b, shear, static m =>
        {
            StraightFrame(m, Palette.DarkSteel, Ground + 0.15f);
            StraightBelt(m);
        });
        b.Wedge(new Vector3(0.8f, TemplateKit.RaisedHeight, 1f), new Vector3(0f, Ground, 0f), Palette.Concrete);
    });

    public static Mesh Pillar(float height) =>
        BuildingMeshes.Current.Get("conveyor/pillar-" + height.ToString("0.##", CultureInfo.InvariantCulture), b =>
        {
            Shapes.Block(b, new Vector3(-0.12f, 0f, -0.12f), new Vector3(0.12f, height, 0.12f), Palette.Steel);
            Shapes.Block(b, new Vector3(-0.22f, 0f, -0.22f), new Vector3(0.22f, 0.12f, 0.22f), Palette.Concrete);
        });

    private static void StraightFrame(MeshBuilder b, Color color) => StraightFrame(b, color, Ground);

    private static Mesh WithFar(Mesh mesh, string farName, Action<MeshBuilder> far) =>
        mesh.Far is null ? mesh.WithFar(BuildingMeshes.Current.Get(farName, far), FarPixels) : mesh;

    // A straight frame from afar: the tops and outer sides of its rails, what a camera looking down the
    // row sees; the ends meet the next piece and the inner sides hide behind the belt.
    private static void FarFrame(MeshBuilder b)
    {
        foreach (var (lo, hi, outer) in new[] { (-0.5f, -0.4f, -0.5f), (0.4f, 0.5f, 0.5f) })
        {
            Shapes.Face(b, new Vector3(lo, RailTop, -0.5f), new Vector3(hi, RailTop, -0.5f), new Vector3(hi, RailTop, 0.5f), new Vector3(lo, RailTop, 0.5f), Vector3.UnitY, Palette.BodyLight);
            Shapes.Face(b, new Vector3(outer, Ground, -0.5f), new Vector3(outer, Ground, 0.5f), new Vector3(outer, RailTop, 0.5f), new Vector3(outer, RailTop, -0.5f), new Vector3(MathF.Sign(outer), 0f, 0f), Palette.BodyLight);
        }
    }

    // A straight belt from afar: its top; the arrows on it are a pixel or two at that size.
    private static void FarBelt(MeshBuilder b) =>
        Shapes.Face(b, new Vector3(-0.4f, TemplateKit.BeltTop, -0.5f), new Vector3(0.4f, TemplateKit.BeltTop, -0.5f), new Vector3(0.4f, TemplateKit.BeltTop, 0.5f), new Vector3(-0.4f, TemplateKit.BeltTop, 0.5f), Vector3.UnitY, Palette.Rubber);

    private static void StraightFrame(MeshBuilder b, Color color, float bottom)
    {
        Shapes.Block(b, new Vector3(-0.5f, bottom, -0.5f), new Vector3(-0.4f, RailTop, 0.5f), color);
        Shapes.Block(b, new Vector3(0.4f, bottom, -0.5f), new Vector3(0.5f, RailTop, 0.5f), color);
    }

    private static void StraightBelt(MeshBuilder b)
    {
        Shapes.Block(b, new Vector3(-0.4f, BeltBottom, -0.5f), new Vector3(0.4f, TemplateKit.BeltTop, 0.5f), Palette.Rubber);
        Shapes.Chevron(b, new Vector3(0f, TemplateKit.BeltTop, -0.2f), Vector3.UnitZ, 0.42f, 0.26f, 0.004f, Palette.Arrow);
        Shapes.Chevron(b, new Vector3(0f, TemplateKit.BeltTop, 0.22f), Vector3.UnitZ, 0.42f, 0.26f, 0.004f, Palette.Arrow);
    }

    // A quarter turn from the tile's +Z edge to its -X edge around the corner (-0.5, 0.5); the other
    // turn is its mirror image.
    private static void TurnFrame(MeshBuilder b, bool mirrored) => Mirror(b, mirrored, static m =>
    {
        Shapes.Arc(m, -0.5f, 0.5f, 0.9f, 1f, -MathF.PI / 2f, 0f, 4, Ground, RailTop, Palette.BodyLight);
        Shapes.Arc(m, -0.5f, 0.5f, 0f, 0.1f, -MathF.PI / 2f, 0f, 2, Ground, RailTop, Palette.BodyLight);
    });

    private static void TurnBelt(MeshBuilder b, bool mirrored) => Mirror(b, mirrored, static m =>
    {
        Shapes.Arc(m, -0.5f, 0.5f, 0.1f, 0.9f, -MathF.PI / 2f, 0f, 4, BeltBottom, TemplateKit.BeltTop, Palette.Rubber);
        foreach (var angle in new[] { -0.22f * MathF.PI, -0.32f * MathF.PI })
        {
            var at = new Vector3(-0.5f + (0.5f * MathF.Cos(angle)), TemplateKit.BeltTop, 0.5f + (0.5f * MathF.Sin(angle)));
            var travel = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
            Shapes.Chevron(m, at, travel, 0.42f, 0.26f, 0.004f, Palette.Arrow);
        }
    });

    private static void Mirror(MeshBuilder b, bool mirrored, Action<MeshBuilder> draw)
    {
        if (mirrored)
        {
            Shapes.With(b, Matrix4x4.CreateScale(-1f, 1f, 1f), draw);
        }
        else
        {
            draw(b);
        }
    }
}
