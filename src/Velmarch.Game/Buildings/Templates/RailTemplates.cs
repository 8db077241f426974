/*
 * Registers a builder for each rail template; a builder fills a scene root with track models, a
 * BuildingMain and one or two pairs of RailSystem ends. The 3-tile builders get their building
 * component from Frame, while the depot sets up its own longer one. Straight works out path
 * anchors and hands them to Piece, which the curve calls directly with its own; Piece makes the
 * main end, the path points and the connector. Bind has to follow, as it looks for connectors
 * among the root's children before tying all ends to the building's events. TemplateKit.Finish
 * closes every builder.
 */
using System.Numerics;
using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Rail pieces and the train depot. Every piece is 3 tiles long with one path segment per tile; its main
/// rail segment stands at the front end facing out, its connector at the back end facing out the other
/// way, and the path anchors run from the back end to the front end ("BezierPoints"). The curve turns
/// right from its back end to its right side; entered from the front it is a left turn. The crossing is
/// two straight tracks, each with its own main segment and connector. The depot is a 9-tile piece
/// carrying a locomotive and two wagons that leave through its front end.
/// </summary>
internal static class RailTemplates
{
    public const string Rail = "building/rail";
    public const string RailRaised = "building/rail-raised";
    public const string Curve = "building/rail-curve";
    public const string Crossing = "building/rail-crossing";
    public const string StationIn = "building/rail-station-in";
    public const string StationOut = "building/rail-station-out";
    public const string TrainDepot = "building/train-depot";

    /// <summary>
    /// Piece compares its name argument with this one to choose ConnectorName, and BuildCrossing
    /// appends "Across" to it so that its two tracks keep separate names.
    /// </summary>
    public const string RailName = "Rail";
    public const string ConnectorName = "RailBack";
    public const string TrainName = "Train";
    public const string WagonName = "Wagon";

    /// <summary>Tiles per piece, one path segment each.</summary>
    public const int PieceLength = 3;

    /// <summary>
    /// Sets the building size, the path and the long track mesh together, and DepotVehicleTimes
    /// must stay between 0 and this. The walls and roof in DepotBody have fixed sizes and do not
    /// follow it.
    /// </summary>
    public const int DepotLength = 9;

    /// <summary>Where the depot's vehicles start: the locomotive first, then its wagons.</summary>
    public static readonly float[] DepotVehicleTimes = [7f, 4.3f, 1.6f];

    /// <summary>
    /// Distance from the centre of a 3-tile piece to its edge, 1.5. It is also the curve's radius,
    /// which makes the curve start in the middle of the back edge and end in the middle of the
    /// right edge.
    /// </summary>
    private const float Half = PieceLength * 0.5f;

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(Rail, static root => BuildStraight(root, TypeOfRail.IRail, raised: false));
        registry.Register(RailRaised, static root => BuildStraight(root, TypeOfRail.IRail, raised: true));
        registry.Register(Curve, BuildCurve);
        registry.Register(Crossing, BuildCrossing);
        registry.Register(StationIn, static root => BuildStraight(root, TypeOfRail.StationIn, raised: false));
        registry.Register(StationOut, static root => BuildStraight(root, TypeOfRail.StationOut, raised: false));
        registry.Register(TrainDepot, BuildDepot);
    }

    // ---- pieces --------------------------------------------------------------------------------

    private static void BuildStraight(SceneObject root, TypeOfRail kind, bool raised)
    {
        // The root itself is not raised, so the lift has to be passed to each part: the model, the
        // frame, and the ends and path made by Straight.
        var lift = raised ? TemplateKit.RaisedHeight : 0f;
        var track = TemplateKit.Model(root, "Track", kind == TypeOfRail.IRail ? Track : StationTrack(kind), Palette.LogisticsTint, new Vector3(0f, TemplateKit.BeltHeight + lift, 0f));
        var main = Frame(root, lift);
        var rail = Straight(root, kind, lift, PieceLength, heading: 0f, RailName);
        Bind(main, rail);
        if (raised)
        {
            TemplateKit.RaisedPillar(root, main);
        }
        TemplateKit.Finish(root, main, track);
    }

    private static void BuildCurve(SceneObject root)
    {
        var track = TemplateKit.Model(root, "Track", CurveTrack, Palette.LogisticsTint, new Vector3(0f, TemplateKit.BeltHeight, 0f));
        var main = Frame(root, 0f);
        // A quarter circle round the back-right corner, one 30° segment per tile of its length.
        var centre = new Vector3(Half, 0f, -Half);
        // Each segment takes three anchors: start, control point and end. A joint is stored twice,
        // as the end of one segment and the start of the next, so three segments need nine
        // entries.
        var anchors = new Vector3[PieceLength * 3];
        for (var s = 0; s < PieceLength; s++)
        {
            // Angles fall from 180° to 90° in steps of 30°. Segment 0 starts at 180°, which is (0,
            // 0, -1.5), and segment 2 ends at 90°, which is (1.5, 0, 0).
            var a0 = MathF.PI - (s * MathF.PI / 6f);
            var a1 = a0 - (MathF.PI / 6f);
            var mid = (a0 + a1) * 0.5f;
            anchors[3 * s] = centre + (Radial(a0) * Half);
            // The control point lies where the tangents at both segment ends meet, so neighbouring
            // segments join without a kink. That is radius / cos(15°), about 1.553; for segment 0
            // it gives about (0, 0, -1.1), straight ahead of the start.
            anchors[(3 * s) + 1] = centre + (Radial(mid) * (Half / MathF.Cos(MathF.PI / 12f)));
            anchors[(3 * s) + 2] = centre + (Radial(a1) * Half);
        }
        // The front and back positions must equal the last and first anchors, and the headings
        // face out of the piece: 90° to the right and 180° to the back.
        var rail = Piece(root, TypeOfRail.LRail, 0f, anchors, new Vector3(Half, 0f, 0f), 90f, new Vector3(0f, 0f, -Half), 180f, RailName);
        Bind(main, rail);
        TemplateKit.Finish(root, main, track);
    }

    private static void BuildCrossing(SceneObject root)
    {
        var track = TemplateKit.Model(root, "Track", CrossingTrack, Palette.LogisticsTint, new Vector3(0f, TemplateKit.BeltHeight, 0f));
        var main = Frame(root, 0f);
        var along = Straight(root, TypeOfRail.PlusRail, 0f, PieceLength, heading: 0f, RailName);
        var across = Straight(root, TypeOfRail.PlusRail, 0f, PieceLength, heading: 90f, RailName + "Across");
        // Both tracks go into one call so that the two main segments join before either connector
        // does; two calls would finish one track before starting the other.
        Bind(main, along, across);
        TemplateKit.Finish(root, main, track);
    }

    private static void BuildDepot(SceneObject root)
    {
        var size = new Vector3(3f, 3f, DepotLength);
        var body = TemplateKit.Model(root, "Body", DepotBody, Palette.LogisticsTint);
        TemplateKit.Model(root, "Detail", DepotDetail, Color.White);
        TemplateKit.Model(root, "Track", LongTrack, Color.White, new Vector3(0f, TemplateKit.BeltHeight, 0f));
        // Must exist before the loop, because the vehicles become children of its scene object and
        // entries in its wagon list.
        var rail = Straight(root, TypeOfRail.IRail, 0f, DepotLength, heading: 0f, RailName);
        for (var i = 0; i < DepotVehicleTimes.Length; i++)
        {
            var train = i == 0;
            // The same value places the vehicle and becomes its path progress, so the two agree.
            // The locomotive at 7 stands at z = -4.5 + 7 = 2.5. With lengths of 2.6 and 2.2, the
            // vehicles cover 5.7 to 8.3, 3.2 to 5.4 and 0.5 to 2.7 along the track, so they
            // neither touch nor stick out.
            var time = DepotVehicleTimes[i];
            // On the straight depot track progress t stands t tiles in from the back end.
            var at = new Vector3(0f, 0f, (-DepotLength * 0.5f) + time) - rail.SceneObject.LocalPosition;
            // The position is relative to the rail end, which sits at the front at belt height; a
            // plain subtraction is enough because that end has heading 0. The -90° turns the
            // model's +X nose towards the front. Wagons are named Wagon1 and Wagon2.
            var vehicle = TemplateKit.Child(rail.SceneObject, train ? TrainName : WagonName + i, at, -90f);
            TemplateKit.Model(vehicle, "Model", train ? Locomotive : Wagon, Color.White);
            rail.wagons.Add(new BzTrain { itemTransform = vehicle, isTrain = train, time = time, startRotationY = 90f });
        }
        // Called once the wagon list is complete.
        rail.Hold();
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: false);
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.LogisticsTint);
        Bind(main, rail);
        TemplateKit.Finish(root, main, body);
    }

    // ---- parts ---------------------------------------------------------------------------------

    /// <summary>The building component of a 3-by-3 piece, its probes, markers and mini-map icon.</summary>
    private static BuildingMain Frame(SceneObject root, float lift)
    {
        var size = new Vector3(PieceLength, 1f, PieceLength);
        // The offset lifts the building's box with a raised piece, and the signals below get the
        // same lift.
        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: false, offset: new Vector3(0f, lift, 0f), colliderHeight: 0.5f);
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, 0.5f + lift);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.LogisticsTint);
        return main;
    }

    /// <summary>A straight track of <paramref name="length"/> tiles through the piece's centre, turned to <paramref name="heading"/>.</summary>
    private static RailSystem Straight(SceneObject root, TypeOfRail kind, float lift, int length, float heading, string name)
    {
        // Anchors are laid out along Z and then turned about the piece's centre, so the crossing's
        // second track needs only a heading of 90°.
        var turn = Rotations.Yaw(heading);
        var half = length * 0.5f;
        var anchors = new Vector3[length * 3];
        for (var s = 0; s < length; s++)
        {
            // For length 3 the segments run from -1.5 to -0.5, -0.5 to 0.5 and 0.5 to 1.5. The
            // middle anchor is exactly halfway, which keeps progress even along the tile;
            // BuildDepot relies on that when it places vehicles.
            var z0 = -half + s;
            anchors[3 * s] = Vector3.Transform(new Vector3(0f, 0f, z0), turn);
            anchors[(3 * s) + 1] = Vector3.Transform(new Vector3(0f, 0f, z0 + 0.5f), turn);
            anchors[(3 * s) + 2] = Vector3.Transform(new Vector3(0f, 0f, z0 + 1f), turn);
        }
        // The back end is the front mirrored through the centre, so this only suits tracks that
        // pass through the middle of the piece.
        var front = Vector3.Transform(new Vector3(0f, 0f, half), turn);
        return Piece(root, kind, lift, anchors, front, heading, -front, heading + 180f, name);
    }

    /// <summary>
    /// The main rail segment at the front end and the connector at the back end, each facing out of its
    /// end, with a collider just inside that end; the anchors are given at ground height of the piece.
    /// </summary>
    private static RailSystem Piece(SceneObject root, TypeOfRail kind, float lift, Vector3[] anchors, Vector3 front, float frontHeading, Vector3 back, float backHeading, string name)
    {
        // Only the two ends sit at belt height; the path points below get the lift alone.
        var height = new Vector3(0f, TemplateKit.BeltHeight + lift, 0f);
        var main = End(root, name, front + height, frontHeading, kind);
        main.isMainRail = true;
        // Segment count, from three anchors each: 9 give 3, and the depot's 27 give 9. The anchor
        // array must therefore hold a multiple of three.
        main.railLenght = anchors.Length / 3;
        var holder = TemplateKit.Child(root, name + "BezierPoints");
        var points = new SceneObject[anchors.Length];
        for (var i = 0; i < anchors.Length; i++)
        {
            // Names repeat P0, P1, P2 for each segment, so a point is identified by its place in
            // the array, not by its name.
            points[i] = TemplateKit.Child(holder, "P" + (i % 3), anchors[i] + new Vector3(0f, lift, 0f));
        }
        main.bezierPoints = points;
        var connector = End(root, name == RailName ? ConnectorName : name + "Back", back + height, backHeading, kind);
        // The link is set from connector to main only; ConnectorOf searches the other way by this
        // reference.
        connector.middleRail = main;
        return main;
    }

    private static RailSystem End(SceneObject root, string name, Vector3 at, float heading, TypeOfRail kind)
    {
        var end = TemplateKit.Child(root, name, at, heading);
        end.Layer = BuildingLayers.SegmentLayer;
        // The end faces outwards, so negative Z points into the piece: the box reaches from 0.1 to
        // 0.6 inside the edge and stays clear of the neighbouring tile.
        TemplateKit.Collider(end, new Vector3(0f, 0f, -0.35f), new Vector3(1f, 0.5f, 0.5f));
        var rail = end.AddComponent<RailSystem>();
        rail.typeOfRail = kind;
        rail.raycastMask = BuildingLayers.SegmentMask;
        return rail;
    }

    /// <summary>
    /// Joining on confirm and after loading (main segments first), clearing on delete, and leaving the
    /// track when the piece is picked up to be moved.
    /// </summary>
    private static void Bind(BuildingMain main, params RailSystem[] mains)
    {
        // Main segments are added first and connectors in a second pass. For the crossing the
        // order is along, across, then their two connectors.
        var all = new List<RailSystem>();
        foreach (var rail in mains)
        {
            all.Add(rail);
        }
        foreach (var rail in mains)
        {
            var connector = ConnectorOf(rail);
            if (connector is not null)
            {
                all.Add(connector);
            }
        }
        // The handlers below share this fixed array, so ends added to the piece later would not be
        // joined or cleared.
        var ends = all.ToArray();
        void Connect()
        {
            foreach (var end in ends)
            {
                end.ConnectRail();
            }
        }
        main.onConfirmEvents += Connect;
        main.onLoadStage2Events += Connect;
        main.onDeleteEvents += () =>
        {
            foreach (var end in ends)
            {
                end.LeaveTrack();
            }
        };
        main.onSelectMoveEvents += () =>
        {
            foreach (var end in ends)
            {
                end.OnSelectMoveRail();
            }
        };
    }

    /// <summary>
    /// Finds the connector by its middleRail reference rather than by name, which tells the
    /// crossing's two connectors apart under one root. Returns null if the segment has no parent or
    /// no connector, and Bind then leaves it out.
    /// </summary>
    private static RailSystem? ConnectorOf(RailSystem main)
    {
        var root = main.SceneObject.Parent;
        if (root is null)
        {
            return null;
        }
        foreach (var child in root.Children)
        {
            var rail = child.GetComponent<RailSystem>();
            if (rail is not null && !rail.isMainRail && ReferenceEquals(rail.middleRail, main))
            {
                return rail;
            }
        }
        return null;
    }

    /// <summary>
    /// Measures from +X towards +Z, as Shapes.Arc does, so the curve's path and its rail mesh
    /// follow the same circle.
    /// </summary>
    private static Vector3 Radial(float angle) => new(MathF.Cos(angle), 0f, MathF.Sin(angle));

    // ---- meshes --------------------------------------------------------------------------------

    private static void Rails(MeshBuilder b, float length, Color rail, Color sleeper)
    {
        var half = length * 0.5f;
        // One sleeper for about every 0.6 tiles: 5 for length 3 and 15 for length 9. Dividing the
        // length by the count then centres them evenly, at -1.2, -0.6, 0, 0.6 and 1.2 for the
        // short track.
        var count = (int)MathF.Round(length / 0.6f);
        for (var i = 0; i < count; i++)
        {
            var z = -half + ((i + 0.5f) * length / count);
            // The model is placed at belt height, so -BeltHeight brings the sleeper's underside
            // down to the piece's base.
            Shapes.Block(b, new Vector3(-0.75f, -TemplateKit.BeltHeight, z - 0.12f), new Vector3(0.75f, -0.15f, z + 0.12f), sleeper);
        }
        Shapes.Block(b, new Vector3(-0.55f, -0.15f, -half), new Vector3(-0.45f, -0.05f, half), rail);
        Shapes.Block(b, new Vector3(0.45f, -0.15f, -half), new Vector3(0.55f, -0.05f, half), rail);
    }

    private static Mesh Track => BuildingMeshes.Current.Get("rail/track", static b => Rails(b, PieceLength, Palette.BodyLight, Palette.Wood));

    private static Mesh LongTrack => BuildingMeshes.Current.Get("rail/track-long", static b => Rails(b, DepotLength, Palette.Steel, Palette.Wood));

    private static Mesh CurveTrack => BuildingMeshes.Current.Get("rail/track-curve", static b =>
    {
        const int sleepers = 6;
        for (var i = 0; i < sleepers; i++)
        {
            // Sleepers sit in the middle of 15° steps, from 172.5° down to 97.5°, so none lies on
            // a piece edge.
            var a = MathF.PI - ((i + 0.5f) * (MathF.PI / 2f) / sleepers);
            var at = new Vector3(Half, 0f, -Half) + (Radial(a) * Half);
            // Local x across the track lies along the radius.
            Shapes.With(b, Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(at), static m =>
                Shapes.Block(m, new Vector3(-0.75f, -TemplateKit.BeltHeight, -0.12f), new Vector3(0.75f, -0.15f, 0.12f), Palette.Wood));
        }
        // The two arcs are centred 0.5 either side of the path radius, matching the straight rails
        // at x = ±0.5 so that the pieces meet.
        Shapes.Arc(b, Half, -Half, Half - 0.55f, Half - 0.45f, MathF.PI / 2f, MathF.PI, 10, -0.15f, -0.05f, Palette.BodyLight);
        Shapes.Arc(b, Half, -Half, Half + 0.45f, Half + 0.55f, MathF.PI / 2f, MathF.PI, 10, -0.15f, -0.05f, Palette.BodyLight);
    });

    private static Mesh CrossingTrack => BuildingMeshes.Current.Get("rail/track-crossing", static b =>
    {
        Rails(b, PieceLength, Palette.BodyLight, Palette.Wood);
        Shapes.With(b, Matrix4x4.CreateRotationY(MathF.PI / 2f), static m =>
        {
            // The second track adds rails only; another set of sleepers would cut through the
            // first track.
            Shapes.Block(m, new Vector3(-0.55f, -0.15f, -Half), new Vector3(-0.45f, -0.05f, Half), Palette.BodyLight);
            Shapes.Block(m, new Vector3(0.45f, -0.15f, -Half), new Vector3(0.55f, -0.05f, Half), Palette.BodyLight);
        });
    });

    // A station is a straight track beside a platform; the sign on its roof tells in from out.
    private static Mesh StationTrack(TypeOfRail kind) => BuildingMeshes.Current.Get(kind == TypeOfRail.StationIn ? "rail/station-in" : "rail/station-out", kind == TypeOfRail.StationIn
        ? static b => Station(b, Palette.Green)
        : static b => Station(b, Palette.Hazard));

    private static void Station(MeshBuilder b, Color sign)
    {
        Rails(b, PieceLength, Palette.BodyLight, Palette.Wood);
        var floor = -TemplateKit.BeltHeight;
        // The platform begins at 0.85, just clear of the sleeper ends at 0.75, and reaches the
        // tile edge on the +X side.
        Shapes.Block(b, new Vector3(0.85f, floor, -Half), new Vector3(1.5f, floor + 0.35f, Half), Palette.Concrete);
        Shapes.Block(b, new Vector3(1.25f, floor + 0.35f, -0.9f), new Vector3(1.35f, floor + 1.6f, -0.8f), Palette.DarkSteel);
        Shapes.Block(b, new Vector3(1.25f, floor + 0.35f, 0.8f), new Vector3(1.35f, floor + 1.6f, 0.9f), Palette.DarkSteel);
        Shapes.Block(b, new Vector3(0.95f, floor + 1.6f, -1.2f), new Vector3(1.5f, floor + 1.7f, 1.2f), Palette.BodyMid);
        Shapes.Block(b, new Vector3(1.1f, floor + 1.7f, -0.35f), new Vector3(1.4f, floor + 1.95f, 0.35f), sign);
    }

    private static Mesh DepotBody => BuildingMeshes.Current.Get("rail/depot", static b =>
    {
        // Only the long sides get walls, which leaves both ends open for the track.
        Shapes.Block(b, new Vector3(-1.4f, 0f, -4.2f), new Vector3(-1.15f, 2.2f, 4.2f), Palette.BodyLight);
        Shapes.Block(b, new Vector3(1.15f, 0f, -4.2f), new Vector3(1.4f, 2.2f, 4.2f), Palette.BodyLight);
        // Gable runs its ridge along local Z, so the quarter turn lays the 8.6 span along the
        // track and the ridge across it.
        Shapes.With(b, Matrix4x4.CreateRotationY(MathF.PI / 2f), static m => Shapes.Gable(m, -4.3f, 4.3f, -1.5f, 1.5f, 2.2f, 3f, Palette.BodyMid, Palette.BodyLight));
    });

    private static Mesh DepotDetail => BuildingMeshes.Current.Get("rail/depot-detail", static b =>
    {
        Shapes.Block(b, new Vector3(-1.15f, 0f, -4f), new Vector3(-0.85f, 0.35f, 4f), Palette.Concrete);
        // Stands at the +Z end, marking the front where the train leaves.
        Shapes.Block(b, new Vector3(-0.4f, 2.3f, 4.2f), new Vector3(0.4f, 2.7f, 4.25f), Palette.Hazard);
    });

    // Vehicles are built nose along +X: the movement turns them by the path heading less 90°.
    private static Mesh Locomotive => BuildingMeshes.Current.Get("rail/locomotive", static b =>
        Shapes.With(b, Matrix4x4.CreateRotationY(MathF.PI / 2f), static m =>
        {
            Shapes.Block(m, new Vector3(-0.6f, 0.15f, -1.3f), new Vector3(0.6f, 1.3f, 1.3f), Palette.Red);
            Shapes.Block(m, new Vector3(-0.55f, 1.3f, -1.2f), new Vector3(0.55f, 1.8f, -0.2f), Palette.DarkSteel);
            // The windscreen is on local +Z, which the quarter turn carries to +X, making it the
            // nose.
            Shapes.Block(m, new Vector3(-0.5f, 0.7f, 1.3f), new Vector3(0.5f, 1.1f, 1.32f), Palette.Glass);
        }));

    private static Mesh Wagon => BuildingMeshes.Current.Get("rail/wagon", static b =>
        Shapes.With(b, Matrix4x4.CreateRotationY(MathF.PI / 2f), static m =>
        {
            // Its length of 2.2 counts towards the spacing in DepotVehicleTimes; a longer wagon
            // needs times further apart.
            Shapes.Block(m, new Vector3(-0.6f, 0.15f, -1.1f), new Vector3(0.6f, 1.1f, 1.1f), Palette.Wood);
            Shapes.Block(m, new Vector3(-0.5f, 1.1f, -0.9f), new Vector3(0.5f, 1.2f, 0.9f), Palette.DarkSteel);
        }));
}
