using System.Numerics;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// One conveyor segment on one grid tile. It knows at most one segment ahead (where its items go) and
/// one behind (where they come from); these links make chains. Free segments drawn by the player link
/// themselves by their role in the drawn run and turn towards a neighbour they can feed; building ports
/// and ramp parts link the same way but never turn. Every physics step it moves its items along its
/// path, keeps them apart and hands the head to the segment ahead.
/// </summary>
/// <remarks>
/// The component sits on the first child of its building, without a rotation of its own, so its heading
/// is the building's. How it links to its neighbours is <see cref="ConveyorLinker"/>'s work, the shape
/// it takes <see cref="ConveyorShape"/>'s, and its items live in its <see cref="ConveyorLane"/>; this
/// component keeps the links and is what buildings, saves and the build tools call.
/// </remarks>
[MadeInBlocks]
public sealed class ConveyorSystem : Component, ITransformObserver
{
    public const float itemDistance = 0.65f;
    public const float itemDistanceMax = 0.5f;

    /// <summary>Where an item that cannot be handed over stops.</summary>
    public const float ClosedEndStop = 0.75f;

    /// <summary>Where an item that can be handed over leaves.</summary>
    public const float HandOverTime = 1f;

    /// <summary>Where an item put on by a building starts.</summary>
    public const float StorageStartTime = 0.4f;

    /// <summary>Path parameter gained per second.</summary>
    public float conveyorSpeed
    {
        get => speed;
        set
        {
            speed = value;
            if (lane is not null)
            {
                lane.speed = value;
                lane.Touch();
            }
        }
    }

    public TypeOfConveyor typeOfConveyor
    {
        get => kind;
        set
        {
            kind = value;
            if (lane is not null)
            {
                lane.kind = value;
                lane.isInput = IsInputKind(value);
                lane.Touch();
            }
        }
    }

    public int raycastMask;
    public SceneObject? modelI;
    public SceneObject? modelL1;
    public SceneObject? modelL2;

    /// <summary>The red bar shown while this placed piece is a belt end that hands its items to nothing.</summary>
    public SceneObject? endMark;
    public SceneObject[] IPoints = [];
    public SceneObject[] L1Points = [];
    public SceneObject[] L2Points = [];

    /// <summary>Where items go.</summary>
    public ConveyorSystem? frontConveyor
    {
        get => ahead;
        set
        {
            ahead = value;
            // A segment that is someone's front gets its lane now, so every lane can point at the next one.
            var next = value?.Lane;
            if (lane is not null)
            {
                lane.front = next;
                lane.Touch();
            }
        }
    }

    public ConveyorSystem? backConveyor;
    public ConveyorPos conveyorPos;

    /// <summary>The items on the segment, head first.</summary>
    public ConveyorItems items => new(Lane);

    public bool isPlaced = true;

    /// <summary>The path in use: one of the three shapes' anchors.</summary>
    public SceneObject[] currentPoints
    {
        get => path;
        set
        {
            path = value;
            if (lane is not null)
            {
                lane.points = value;
                lane.pathValid = false;
                lane.Touch();
            }
        }
    }

    public bool front;
    public bool back;
    public bool right;
    public bool left;
    public int curentConveyorPos;

    /// <summary>The item an <see cref="TypeOfConveyor.Input"/> port admits.</summary>
    public int inputItemId
    {
        get => admitted;
        set
        {
            admitted = value;
            if (lane is not null)
            {
                lane.inputItemId = value;
                lane.Touch();
            }
        }
    }

    private float speed = 1f;
    private TypeOfConveyor kind;
    private ConveyorSystem? ahead;
    private SceneObject[] path = [];
    private int admitted = -1;
    private ConveyorLane? lane;
    private ConveyorLinker? links;
    private bool subscribed;

    /// <summary>A segment drawn by the player, the only kind that turns and changes shape.</summary>
    public bool IsFree => typeOfConveyor == TypeOfConveyor.Conveyor;

    /// <summary>One of the five input port kinds.</summary>
    public bool IsInputPort => IsInputKind(typeOfConveyor);

    /// <summary>The building whose heading this segment shares.</summary>
    public SceneObject Building => SceneObject.Parent ?? SceneObject;

    public static bool IsInputKind(TypeOfConveyor kind) => kind is >= TypeOfConveyor.Input and <= TypeOfConveyor.InputBuyerSpace;

    // Made on first need: a segment is built, stepped and saved without ever asking its neighbours.
    private ConveyorLinker Links => links ??= new ConveyorLinker(this);

    /// <summary>The physics world the neighbour rays are cast in.</summary>
    internal PhysicsWorld Physics => Runtime.Physics;

    /// <summary>What the movement step works on, made on first need with the segment's current values.</summary>
    internal ConveyorLane Lane => lane ?? MakeLane();

    private ConveyorLane MakeLane()
    {
        lane = ConveyorLane.Make(this);
        lane.speed = speed;
        lane.kind = kind;
        lane.isInput = IsInputKind(kind);
        lane.points = path;
        lane.inputItemId = admitted;
        // Set once the lane exists: a segment may be its own front.
        lane.front = ahead?.Lane;
        return lane;
    }

    public override void Start()
    {
        // One stepper visits every lane in the order the segments started, as one subscriber each would.
        ConveyorStepper.Of(Runtime).Add(Lane, Runtime.Service<TickChannels>().MoveItems);
        subscribed = true;
        if (typeOfConveyor == TypeOfConveyor.Output || IsInputPort)
        {
            currentPoints = IPoints;
        }
    }

    public override void OnDestroy()
    {
        // A segment that goes with its building without the delete hooks (scene change) must not stay
        // subscribed, nor leave bodies behind that nothing moves or saves any more.
        OnDeleteUnregisterOnTick();
        DestroyAllItems();
        if (lane is not null)
        {
            lane.gone = true;
            lane.Touch();
        }
    }

    // ---- linking: the rules live in ConveyorLinker, these are the calls the rest of the game makes ----

    /// <summary>The placed segment a 1-unit ray from <paramref name="pos"/> meets first, or none.</summary>
    public ConveyorSystem? FindConveyor(Vector3 pos, Vector3 direction, bool disableCollider = false) =>
        Links.Neighbours.Find(pos, direction, disableCollider);

    /// <summary>
    /// The query of ports and ramp parts: all hits of a 1-unit ray; with fewer than two there is no
    /// neighbour, else the first hit, or the second when the first is this segment's own object.
    /// </summary>
    public ConveyorSystem? FindConveyorFromBuildingConveyor(Vector3 pos, Vector3 direction) =>
        Links.Neighbours.FindFromPort(pos, direction);

    /// <summary>Links a confirmed free segment by its role in the drawn run.</summary>
    public void OnConfirmCreatingConveyor(ConveyorPos role) => Links.Confirm(role);

    /// <summary>First segment of a run: the next one ahead, and an existing chain end behind or beside it.</summary>
    public void ConnectBack() => Links.ConnectBack();

    /// <summary>Inner segment of a run: whatever lies ahead and behind, straight, neighbours not told.</summary>
    public void ConnectMiddle() => Links.ConnectMiddle();

    /// <summary>Last segment of a run: feeds the start of a chain ahead or beside it, turning towards a side one.</summary>
    public void ConnectFront() => Links.ConnectFront();

    /// <summary>A run of one: feeds a chain start ahead or beside it (turning), and takes a chain end behind or beside it.</summary>
    public void ConnectOne() => Links.ConnectOne();

    /// <summary>This segment is told that <paramref name="conveyor"/> now takes its items.</summary>
    public void ConnectToFront(ConveyorSystem conveyor) => Links.LinkedAhead(conveyor);

    /// <summary>This segment is told that <paramref name="conveyor"/> now feeds it.</summary>
    public void ConnectToBack(ConveyorSystem conveyor) => Links.LinkedBehind(conveyor);

    /// <summary>Shows the straight or a turn model and takes its path; free segments only.</summary>
    public void ChangeModel()
    {
        if (!IsFree)
        {
            return;
        }
        ConveyorShape.Apply(this);
        RefreshEndMark();
        UpdateItemsPos();
    }

    /// <summary>Shows the end mark while this placed piece hands its items to nothing, hides it otherwise.</summary>
    public void RefreshEndMark() => endMark?.SetActive(isPlaced && !frontConveyor.IsAlive());

    public void OnConfirmBuildingOutputConveyor() => Links.ConfirmFeedingAhead();

    public void OnConfirmBuildingInputConveyor() => Links.ConfirmFedFromBehind();

    public void OnConfirmConnectRampBack() => Links.ConfirmFedFromBehind();

    public void OnConfirmConnectRampMiddle()
    {
        isPlaced = true;
        currentPoints = IPoints;
    }

    public void OnConfirmConnectRampFront() => Links.ConfirmFeedingAhead();

    // Moving a piece takes it out of the world with its items lost; deleting it also stops its step.

    public void OnSelectMoveConveyor()
    {
        DestroyAllItems();
        isPlaced = false;
        Links.Leave();
        RefreshEndMark();
    }

    public void OnDeleteConveyor()
    {
        OnDeleteUnregisterOnTick();
        OnSelectMoveConveyor();
    }

    public void OnSelectMoveOutputConveyor() => OnSelectMoveRampConveyor(true);

    public void OnDeleteOutputConveyor()
    {
        OnDeleteUnregisterOnTick();
        OnSelectMoveOutputConveyor();
    }

    public void OnSelectMoveInputConveyor() => OnSelectMoveRampConveyor(false);

    public void OnDeleteInputConveyor()
    {
        OnDeleteUnregisterOnTick();
        OnSelectMoveInputConveyor();
    }

    public void OnSelectMoveRampConveyor(bool isFrontConveyor)
    {
        DestroyAllItems();
        isPlaced = false;
        Links.LeaveOneSide(isFrontConveyor);
    }

    public void OnDeleteRampConveyor(bool isFrontConveyor)
    {
        OnDeleteUnregisterOnTick();
        OnSelectMoveRampConveyor(isFrontConveyor);
    }

    public void OnSelectMoveRampMiddleConveyor() => DestroyAllItems();

    public void OnDeleteRampMiddleConveyor()
    {
        OnDeleteUnregisterOnTick();
        DestroyAllItems();
    }

    /// <summary>The segment behind has gone (moved or deleted).</summary>
    public void BackWasDeleted() => Links.BackGone();

    /// <summary>The segment ahead has gone (moved or deleted).</summary>
    public void FrontWasDeleted() => Links.FrontGone();

    public void OnDeleteUnregisterOnTick()
    {
        if (!subscribed)
        {
            return;
        }
        subscribed = false;
        ConveyorStepper.Of(Runtime).Remove(Lane);
    }

    public void ResetConveyor() => Links.Reset();

    public void SetInputItem(int id) => inputItemId = id;

    // ---- shape codes for saving and loading (see ConveyorShape) ------------------------------------

    public int GetCurentConveyorPos() => curentConveyorPos = ConveyorShape.Code(front, back, right, left);

    public void SetCurentConveyorPos(int code)
    {
        curentConveyorPos = code;
        isPlaced = true;
    }

    /// <summary>Relinks a loaded free segment from its saved shape code; headings already hold every turn.</summary>
    public void OnLoadSave() => Links.Relink();

    // ---- items -----------------------------------------------------------------------------------

    /// <summary>One movement step of this segment (its lane is what the step channel calls).</summary>
    public void TimeTickSystem_OnTick_MoveItems(object? sender, OnTimeEventArgs e) => Lane.MoveItems(sender, e);

    void ITransformObserver.OnTransformChanged()
    {
        if (lane is not null)
        {
            lane.pathValid = false;
        }
    }

    void ITransformObserver.OnLayerChanged()
    {
    }

    /// <summary>Whether the segment ahead would take an item of this kind.</summary>
    public static bool Admits(ConveyorSystem next, int itemId)
    {
        ArgumentNullException.ThrowIfNull(next);
        return next.Lane.Admits(itemId);
    }

    /// <summary>Hands the head to the segment ahead; the overshoot past 1 is dropped.</summary>
    public void SendItem()
    {
        if (Lane.count == 0 || !frontConveyor.IsAlive())
        {
            return;
        }
        Lane.SendHead(frontConveyor!.Lane);
    }

    public void ReceivedItem(int itemId, ItemBody body) => Lane.Append(new BzItem(itemId, body, 0f));

    /// <summary>A loaded item, with its saved place on the path.</summary>
    public void ReceivedItem(BzItem item) => Lane.Append(item);

    public void ReceivedItemFromStorage(int itemId, ItemBody body) => Lane.Append(new BzItem(itemId, body, StorageStartTime));

    /// <summary>Puts every body at its place on the current path.</summary>
    public void UpdateItemsPos() => Lane.UpdateItemsPos();

    /// <summary>Destroys every body on the segment; the items are lost.</summary>
    public void DestroyAllItems() => lane?.DestroyAll();
}
