/*
 * Builds the scene objects behind four template keys: a conveyor piece at ground height, the same
 * piece raised, a ramp, and an item elevator. Register ties a key to a builder, which fills the
 * root it is handed with models, colliders and ConveyorSystem parts, then subscribes handlers to
 * the events of the root's BuildingMain. The ramp's three parts are linked to one another while
 * building, but the connecting handlers wait for a confirm or load event. TemplateKit.Finish
 * closes every builder, once parts and handlers are in place. Elevator meshes are cached by name,
 * so a name used for two shapes would give the second the first one's mesh.
 */
using System.Numerics;
using Velmarch.Game.Transport;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Free conveyor pieces (on the ground and raised one level on a pillar), the ramp between the two
/// heights, and the item elevator between the surface and the underground.
/// </summary>
internal static class ConveyorTemplates
{
    /// <summary>
    /// The keys the registry files the builders under; code asking for a piece must use the same
    /// string.
    /// </summary>
    public const string Conveyor = "building/conveyor";
    public const string ConveyorRaised = "building/conveyor-raised";
    public const string Ramp = "building/conveyor-ramp";
    public const string ItemElevator = "building/item-elevator";

    /// <summary>Items a moving elevator holds in its shaft.</summary>
    public const int ElevatorCapacity = 10;

    /// <summary>
    /// The tinted half of the elevator. It hangs from y = 0.5 to 1.85 on the legs of
    /// ElevatorDetail, so its underside can be seen and is asked for with bottom: true.
    /// </summary>
    private static Mesh ElevatorTower => BuildingMeshes.Current.Get("elevator/tower", static b =>
    {
        Shapes.Block(b, new Vector3(-0.42f, 0.5f, -0.42f), new Vector3(0.42f, 1.85f, 0.42f), Palette.BodyLight, bottom: true);
        b.Pyramid(new Vector3(0.9f, 0.25f, 0.9f), new Vector3(0f, 1.85f, 0f), Palette.BodyMid);
    });

    private static Mesh ElevatorDetail => BuildingMeshes.Current.Get("elevator/detail", static b =>
    {
        // Near edges of the four legs, each 0.06 thick: -0.42 is flush with the tower on one side,
        // and 0.36 + 0.06 = 0.42 on the other.
        foreach (var x in new[] { -0.42f, 0.36f })
        {
            foreach (var z in new[] { -0.42f, 0.36f })
            {
                Shapes.Block(b, new Vector3(x, 0f, z), new Vector3(x + 0.06f, 0.5f, z + 0.06f), Palette.DarkSteel);
            }
        }
        // Panes start on the tower faces at z = 0.42 and -0.42 and stand out by 0.02, to 0.44; the
        // arrow lies at 0.45, just clear of the front pane. Its quarter turn about X takes the
        // chevron's +Z heading to -Y, which makes it point down, and its upper face to +Z.
        Shapes.Block(b, new Vector3(-0.12f, 0.7f, 0.42f), new Vector3(0.12f, 1.6f, 0.44f), Palette.Glass);
        Shapes.Block(b, new Vector3(-0.12f, 0.7f, -0.44f), new Vector3(0.12f, 1.6f, -0.42f), Palette.Glass);
        // A downward arrow on the front face.
        Shapes.With(b, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.2f, 0.45f), static m =>
            Shapes.Chevron(m, Vector3.Zero, Vector3.UnitZ, 0.3f, 0.25f, 0f, Palette.Arrow));
    });

    /// <summary>
    /// The shaft's end on the other level. Its box starts at y = 0.5 like the tower's, leaving room
    /// under it for the belt of the output port.
    /// </summary>
    private static Mesh ElevatorFoot => BuildingMeshes.Current.Get("elevator/foot", static b =>
    {
        Shapes.Block(b, new Vector3(-0.45f, 0.5f, -0.45f), new Vector3(0.45f, 1.3f, 0.45f), Palette.BodyLight, bottom: true);
        foreach (var x in new[] { -0.45f, 0.39f })
        {
            Shapes.Block(b, new Vector3(x, 0f, -0.45f), new Vector3(x + 0.06f, 0.5f, 0.45f), Palette.BodyDark);
        }
    });

    /// <summary>
    /// Both conveyor keys share one builder and differ only in the raised flag, so a change to
    /// BuildConveyor reaches the ground piece and the raised one alike.
    /// </summary>
    public static void Register(Velmarch.Platform.Scene.TemplateRegistry registry)
    {
        registry.Register(Conveyor, static root => BuildConveyor(root, raised: false));
        registry.Register(ConveyorRaised, static root => BuildConveyor(root, raised: true));
        registry.Register(Ramp, BuildRamp);
        registry.Register(ItemElevator, BuildItemElevator);
    }

    /// <summary>
    /// A free piece: the segment on the first child (no rotation of its own) with its straight and two
    /// turn models; the turn models carry their own path anchors, so the anchors turn with them.
    /// </summary>
    private static void BuildConveyor(SceneObject root, bool raised)
    {
        var lift = raised ? TemplateKit.RaisedHeight : 0f;
        // Belt meshes put their floor at -BeltHeight, so the segment's origin must sit BeltHeight
        // above the level it stands on: the frame's feet then land at y = 0, or at RaisedHeight
        // for a raised piece.
        var segment = TemplateKit.Child(root, "Conveyor", new Vector3(0f, TemplateKit.BeltHeight + lift, 0f));
        segment.Layer = BuildingLayers.SegmentLayer;
        TemplateKit.Collider(segment, Vector3.Zero, new Vector3(1f, 0.5f, 1f));
        var conveyor = segment.AddComponent<ConveyorSystem>();
        conveyor.typeOfConveyor = TypeOfConveyor.Conveyor;
        conveyor.conveyorPos = ConveyorPos.None;
        conveyor.raycastMask = BuildingLayers.SegmentMask;

        // Three alternative shapes are built under one segment, and only the straight one is left
        // active. Frames are kept apart from belts because the frames alone go to Finish, while
        // belts are drawn with white and keep their own colours.
        var modelI = TemplateKit.Child(segment, "ModelI");
        var frameI = TemplateKit.Model(modelI, "Frame", ConveyorMeshes.FrameI, Palette.ConveyorTint);
        TemplateKit.Model(modelI, "Belt", ConveyorMeshes.BeltI, Color.White);
        conveyor.modelI = modelI;
        // The straight path hangs on the segment itself, unlike the turn paths, which are children
        // of their models.
        conveyor.IPoints = TemplateKit.StraightPath(segment);

        var modelL1 = TemplateKit.Child(segment, "ModelL1");
        var frameL1 = TemplateKit.Model(modelL1, "Frame", ConveyorMeshes.FrameL1, Palette.ConveyorTint);
        TemplateKit.Model(modelL1, "Belt", ConveyorMeshes.BeltL1, Color.White);
        conveyor.modelL1 = modelL1;
        // The exit side must agree with the mesh: FrameL1 and BeltL1 curve from +Z to -X, hence
        // -0.5, and the mirrored L2 meshes to +X, hence 0.5. Swapping the signs would send items
        // off the drawn belt.
        conveyor.L1Points = TurnPath(modelL1, -0.5f);
        modelL1.SetActive(false);

        var modelL2 = TemplateKit.Child(segment, "ModelL2");
        var frameL2 = TemplateKit.Model(modelL2, "Frame", ConveyorMeshes.FrameL2, Palette.ConveyorTint);
        TemplateKit.Model(modelL2, "Belt", ConveyorMeshes.BeltL2, Color.White);
        conveyor.modelL2 = modelL2;
        conveyor.L2Points = TurnPath(modelL2, 0.5f);
        modelL2.SetActive(false);

        var endMark = TemplateKit.Model(segment, "EndMark", ConveyorMeshes.EndMark, Color.White).SceneObject;
        endMark.SetActive(false);
        conveyor.endMark = endMark;

        // The lift is repeated here as an offset because the root stays at ground height when the
        // piece is raised; the signals below add it for the same reason.
        var main = TemplateKit.Main(root, Vector3.One, onGround: true, onUnderGround: true, offset: new Vector3(0f, lift, 0f), colliderHeight: 0.5f);
        main.conveyorsSaveLoad.Add(conveyor);
        TemplateKit.Probes(root, main, 1f, 1f);
        TemplateKit.Signals(root, main, 0.5f + lift);
        TemplateKit.Minimap(root, 1f, 1f, Palette.ConveyorTint);

        // Placed again after a move, a piece links as a run of one.
        main.onConfirmEvents += () => conveyor.OnConfirmCreatingConveyor(ConveyorPos.One);
        main.onSelectMoveEvents += conveyor.OnSelectMoveConveyor;
        main.onDeleteEvents += conveyor.OnDeleteConveyor;
        // A free piece restores itself in load stage 1, while the ramp parts connect in stage 2.
        main.onLoadStage1Events += conveyor.OnLoadSave;
        // A raised piece brings its own pillar; a ground piece instead gets the hook that deals
        // with a pillar standing above it.
        if (raised)
        {
            TemplateKit.RaisedPillar(root, main);
        }
        else
        {
            TemplateKit.HidesPillarAbove(main);
        }
        TemplateKit.Finish(root, main, frameI, frameL1, frameL2);
    }

    // A quarter turn in the model's own frame: in over the +Z edge, out over the -X (or +X) edge.
    private static SceneObject[] TurnPath(SceneObject model, float exitX) =>
    [
        TemplateKit.Child(model, "P0", new Vector3(0f, TemplateKit.BeltTop, 0.5f)),
        TemplateKit.Child(model, "P1", new Vector3(0f, TemplateKit.BeltTop, 0f)),
        TemplateKit.Child(model, "P2", new Vector3(exitX, TemplateKit.BeltTop, 0f)),
    ];

    /// <summary>Three tiles: a ground part, a rising part and a part one level up, linked to one another.</summary>
    private static void BuildRamp(SceneObject root)
    {
        var size = new Vector3(1f, 2f, 3f);
        // The parts sit at z = -1, 0 and 1 and run back to front along +Z. Only the middle one has
        // a rise; the front one starts a full RaisedHeight up, where the middle one's path ends.
        var back = RampPart(root, "RampBack", new Vector3(0f, TemplateKit.BeltHeight, -1f), ConveyorPos.Back, lip: -1f, rise: 0f);
        var middle = RampPart(root, "RampMiddle", new Vector3(0f, TemplateKit.BeltHeight, 0f), ConveyorPos.Middle, lip: 0f, rise: TemplateKit.RaisedHeight);
        var front = RampPart(root, "RampFront", new Vector3(0f, TemplateKit.BeltHeight + TemplateKit.RaisedHeight, 1f), ConveyorPos.Front, lip: 1f, rise: 0f);
        // The chain is written in both directions, back to middle to front and in reverse. A part
        // added to the ramp needs both of its links set here.
        back.frontConveyor = middle;
        middle.backConveyor = back;
        middle.frontConveyor = front;
        front.backConveyor = middle;

        // The slope mesh is sheared by y + z * RaisedHeight + RaisedHeight / 2, so it adds 0 at z
        // = -0.5 and RaisedHeight at z = 0.5, meeting the back and front belts without a step.
        var slope = TemplateKit.Model(middle.SceneObject, "Slope", ConveyorMeshes.RampSlope, Palette.LogisticsTint);
        TemplateKit.Model(back.SceneObject, "Belt", ConveyorMeshes.PortBelt, Color.White);
        TemplateKit.Model(front.SceneObject, "Belt", ConveyorMeshes.PortBelt, Color.White);
        // As tall as RaisedHeight, which is where the underside of the front part's frame lies,
        // one tile forward.
        TemplateKit.Model(root, "Support", ConveyorMeshes.Pillar(TemplateKit.RaisedHeight), Color.White, new Vector3(0f, 0f, 1f));

        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: true);
        main.conveyorsSaveLoad.Add(back);
        main.conveyorsSaveLoad.Add(middle);
        main.conveyorsSaveLoad.Add(front);
        TemplateKit.Probes(root, main, size.X, size.Z);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, size.X, size.Z, Palette.LogisticsTint);

        // Handlers run in the order they are added, so the parts connect from back to front, both
        // here and on load.
        main.onConfirmEvents += back.OnConfirmConnectRampBack;
        main.onConfirmEvents += middle.OnConfirmConnectRampMiddle;
        main.onConfirmEvents += front.OnConfirmConnectRampFront;
        main.onLoadStage2Events += back.OnConfirmConnectRampBack;
        main.onLoadStage2Events += middle.OnConfirmConnectRampMiddle;
        main.onLoadStage2Events += front.OnConfirmConnectRampFront;
        // The two ends share a method and tell it which one they are: false for the back part,
        // true for the front. The middle part has handlers of its own.
        main.onSelectMoveEvents += () => back.OnSelectMoveRampConveyor(false);
        main.onSelectMoveEvents += middle.OnSelectMoveRampMiddleConveyor;
        main.onSelectMoveEvents += () => front.OnSelectMoveRampConveyor(true);
        main.onDeleteEvents += () => back.OnDeleteRampConveyor(false);
        main.onDeleteEvents += middle.OnDeleteRampMiddleConveyor;
        main.onDeleteEvents += () => front.OnDeleteRampConveyor(true);
        TemplateKit.Finish(root, main, slope);
    }

    /// <summary>
    /// Makes one ramp tile. The lip is -1 or 1 for the outer side of an end part and 0 for the
    /// middle, which borders only its siblings; rise is the height gained along the tile.
    /// </summary>
    private static ConveyorSystem RampPart(SceneObject root, string name, Vector3 position, ConveyorPos role, float lip, float rise)
    {
        var part = TemplateKit.Child(root, name, position);
        part.Layer = BuildingLayers.SegmentLayer;
        // Centre and height grow together, so the box spans from -0.25 to rise + 0.25: the usual
        // half unit of a flat piece when rise is 0, and the whole climb for the middle part.
        TemplateKit.Collider(part, new Vector3(0f, rise * 0.5f, 0f), new Vector3(1f, 0.5f + rise, 1f));
        if (lip != 0f)
        {
            // Its own outward ray meets this lip first and the neighbour second.
            TemplateKit.Collider(part, new Vector3(0f, 0f, lip * 0.45f), new Vector3(1f, 0.5f, 0.1f));
        }
        var conveyor = part.AddComponent<ConveyorSystem>();
        conveyor.typeOfConveyor = TypeOfConveyor.Ramp;
        conveyor.conveyorPos = role;
        conveyor.raycastMask = BuildingLayers.SegmentMask;
        conveyor.IPoints = TemplateKit.StraightPath(part, rise);
        return conveyor;
    }

    /// <summary>
    /// A shaft over one tile: items go in at its foot on the level it stands on and leave at the other
    /// level, where its far end is moved when it is placed.
    /// </summary>
    private static void BuildItemElevator(SceneObject root)
    {
        var size = new Vector3(1f, 2f, 1f);
        var body = TemplateKit.Model(root, "Body", ElevatorTower, Palette.LogisticsTint);
        TemplateKit.Model(root, "Detail", ElevatorDetail, Color.White);

        var inputs = TemplateKit.Child(root, "ConveyorInputs");
        var input = TemplateKit.ConveyorPort(inputs, "Input", TypeOfConveyor.InputIgnore, new Vector3(0f, TemplateKit.BeltHeight, 0f), 0f, ConveyorPos.Back);

        // The output hangs under its own parent so that PlaceFarEnd can shift port and foot
        // together. This position is only the starting one, for an elevator standing on the
        // surface.
        var farEnd = TemplateKit.Child(root, "ConveyorOutputs", new Vector3(0f, MapGenerator.UnderGroundHeight, 0f));
        var output = TemplateKit.ConveyorPort(farEnd, "Output", TypeOfConveyor.Output, new Vector3(0f, TemplateKit.BeltHeight, 0f), 0f, ConveyorPos.Front);
        var foot = TemplateKit.Model(farEnd, "Foot", ElevatorFoot, Palette.LogisticsTint);
        // The far end is on the other level: it is drawn there and never follows this level's layer.
        foot.SceneObject.Tag = "Untagged";
        // The port must come with its modelI set; a null here would throw while the template is
        // being built.
        output.modelI!.Tag = "Untagged";

        var main = TemplateKit.Main(root, size, onGround: true, onUnderGround: true);
        main.isBetweenBuilding = true;
        main.conveyorInputParent = inputs;
        main.conveyourOutputParent = farEnd;
        var storage = root.AddComponent<BuildingStorage>();
        storage.typeOfStorage = TypeOfStorage.conveyor;
        storage.itemConveyor.inputConveyors.Add(input);
        storage.itemConveyor.outputConveyors.Add(output);
        storage.itemConveyor.outputsPos.Add(output.SceneObject);
        storage.itemConveyor.maxItems = ElevatorCapacity;
        // Items come out on the other level than they went in on, so their layer has to change on
        // the way.
        storage.itemConveyor.changeItemLayer = true;
        TemplateKit.Holograms(root, storage);
        TemplateKit.Probes(root, main, 1f, 1f);
        TemplateKit.Signals(root, main, size.Y);
        TemplateKit.Minimap(root, 1f, 1f, Palette.LogisticsTint);

        // Puts the far end on the opposite level by reading main.isUnderGround, which must be up
        // to date by then. From the surface the offset is UnderGroundHeight, from underground the
        // same distance with its sign turned, and the layer of foot and port belt follows the
        // level they end up on.
        void PlaceFarEnd()
        {
            var up = main.isUnderGround;
            farEnd.LocalPosition = new Vector3(0f, up ? -MapGenerator.UnderGroundHeight : MapGenerator.UnderGroundHeight, 0f);
            var layer = up ? BuildingLayers.ModelOnGround : BuildingLayers.ModelOnUnderGround;
            foot.SceneObject.Layer = layer;
            output.modelI!.Layer = layer;
        }
        // Must be added before ConfirmBuildingConveyor, so the output port already stands on its
        // level when that handler runs.
        main.onConfirmEvents += PlaceFarEnd;
        main.onConfirmEvents += main.ConfirmBuildingConveyor;
        // The offset is worked out again on load, from the level the elevator stands on.
        main.onLoadStage1Events += PlaceFarEnd;
        main.onSelectMoveEvents += main.OnSelectMoveBuildingConveyor;
        main.onDeleteEvents += main.OnDeleteBuildingConveyor;
        TemplateKit.Finish(root, main, body);
    }
}
