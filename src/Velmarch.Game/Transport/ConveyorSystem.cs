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
/// is the building's. The neighbour queries are 1-unit rays from its own position; its collider must be
/// the nearest thing such a ray meets from each adjacent tile.
/// </remarks>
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
    private BoxCollider? ownCollider;
    private List<RaycastHit>? hitScratch;
    private bool subscribed;

    /// <summary>A segment drawn by the player, the only kind that turns and changes shape.</summary>
    public bool IsFree => typeOfConveyor == TypeOfConveyor.Conveyor;

    /// <summary>One of the five input port kinds.</summary>
    public bool IsInputPort => IsInputKind(typeOfConveyor);

    /// <summary>The building whose heading this segment shares.</summary>
    public SceneObject Building => SceneObject.Parent ?? SceneObject;

    public static bool IsInputKind(TypeOfConveyor kind) => kind is >= TypeOfConveyor.Input and <= TypeOfConveyor.InputBuyerSpace;

    private BoxCollider? OwnCollider => ownCollider.IsAlive() ? ownCollider : ownCollider = GetComponent<BoxCollider>();

    /// <summary>What the movement step works on, made on first need with the segment's current values.</summary>
    internal ConveyorLane Lane => lane ?? MakeLane();

    private ConveyorLane MakeLane()
    {
        lane = new ConveyorLane(this)
        {
            speed = speed,
            kind = kind,
            isInput = IsInputKind(kind),
            points = path,
            inputItemId = admitted,
        };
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

    // ---- neighbour queries -----------------------------------------------------------------------

    /// <summary>The placed segment a 1-unit ray from <paramref name="pos"/> meets first, or none.</summary>
    public ConveyorSystem? FindConveyor(Vector3 pos, Vector3 direction, bool disableCollider = false)
    {
        var own = OwnCollider;
        if (own is not null)
        {
            own.Enabled = !disableCollider;
        }
        ConveyorSystem? found = null;
        if (Runtime.Physics.Raycast(pos, direction, out var hit, 1f, raycastMask))
        {
            var segment = hit.SceneObject.GetComponent<ConveyorSystem>();
            if (segment.IsAlive() && segment!.isPlaced)
            {
                found = segment;
            }
        }
        if (own is not null)
        {
            own.Enabled = true;
        }
        return found;
    }

    /// <summary>
    /// The query of ports and ramp parts: all hits of a 1-unit ray; with fewer than two there is no
    /// neighbour, else the first hit, or the second when the first is this segment's own object.
    /// </summary>
    public ConveyorSystem? FindConveyorFromBuildingConveyor(Vector3 pos, Vector3 direction)
    {
        hitScratch ??= new List<RaycastHit>(4);
        var count = Runtime.Physics.RaycastAll(pos, direction, 1f, raycastMask, hitScratch);
        if (count < 2)
        {
            hitScratch.Clear();
            return null;
        }
        var hit = ReferenceEquals(hitScratch[0].SceneObject, SceneObject) ? hitScratch[1] : hitScratch[0];
        hitScratch.Clear();
        var segment = hit.SceneObject.GetComponent<ConveyorSystem>();
        return segment.IsAlive() && segment!.isPlaced ? segment : null;
    }

    private ConveyorSystem? Ahead() => FindConveyor(SceneObject.Position, SceneObject.Forward);

    private ConveyorSystem? Behind() => FindConveyor(SceneObject.Position, -SceneObject.Forward);

    private ConveyorSystem? OnRight() => FindConveyor(SceneObject.Position, SceneObject.Right);

    private ConveyorSystem? OnLeft() => FindConveyor(SceneObject.Position, -SceneObject.Right);

    private float Heading => Headings.Of(SceneObject);

    private static float NeighbourHeading(ConveyorSystem neighbour) => Headings.Floored(neighbour.SceneObject);

    private static bool Opposed(float own, ConveyorSystem neighbour) => Headings.IsOpposed(own, NeighbourHeading(neighbour));

    private void Turn(float degrees) => Headings.Set(Building, Heading + degrees);

    // End marker of a lone segment: what a ray finds at its free end decides whether it counts as an end.
    private int EndMarker(Vector3 direction)
    {
        if (conveyorPos != ConveyorPos.One)
        {
            return 0;
        }
        if (!Runtime.Physics.Raycast(SceneObject.Position, direction, out var hit, 1f, raycastMask))
        {
            return 0;
        }
        return Headings.IsOpposed(Heading, Headings.Floored(hit.SceneObject)) ? 1 : 2;
    }

    // ---- linking a free segment by its role in a drawn run --------------------------------------

    public void OnConfirmCreatingConveyor(ConveyorPos role)
    {
        // A piece put down again after a move is back in the world, or its neighbours would never see it.
        if (role != ConveyorPos.None)
        {
            isPlaced = true;
        }
        conveyorPos = role;
        frontConveyor = null;
        backConveyor = null;
        front = back = right = left = false;
        currentPoints = IPoints;
        switch (role)
        {
            case ConveyorPos.Back:
                ConnectBack();
                break;
            case ConveyorPos.Middle:
                ConnectMiddle();
                break;
            case ConveyorPos.Front:
                ConnectFront();
                break;
            case ConveyorPos.One:
                ConnectOne();
                break;
            default:
                break;
        }
        RefreshEndMark();
    }

    /// <summary>First segment of a run: the next one ahead, and an existing chain end behind or beside it.</summary>
    public void ConnectBack()
    {
        back = right = left = false;
        var ahead = Ahead();
        if (ahead is not null && ahead.conveyorPos is ConveyorPos.None or ConveyorPos.Middle or ConveyorPos.Front or ConveyorPos.One)
        {
            frontConveyor = ahead;
            front = true;
        }
        var own = Heading;
        var onRight = OnRight();
        var onLeft = OnLeft();
        var behind = Behind();
        if (TakesAsBack(behind, own))
        {
            backConveyor = behind;
            back = true;
        }
        else if (TakesAsBack(onRight, own))
        {
            backConveyor = onRight;
            right = true;
        }
        else if (TakesAsBack(onLeft, own))
        {
            backConveyor = onLeft;
            left = true;
        }
        if (backConveyor.IsAlive())
        {
            backConveyor!.ConnectToFront(this);
            conveyorPos = ConveyorPos.Middle;
            ChangeModel();
        }
    }

    /// <summary>Inner segment of a run: whatever lies ahead and behind, straight, neighbours not told.</summary>
    public void ConnectMiddle()
    {
        var ahead = Ahead();
        if (ahead is not null)
        {
            frontConveyor = ahead;
            front = true;
        }
        var behind = Behind();
        if (behind is not null)
        {
            backConveyor = behind;
            back = true;
        }
        if (ahead is not null && behind is not null)
        {
            curentConveyorPos = 9;
        }
        else if (ahead is not null)
        {
            curentConveyorPos = 1;
        }
        else if (behind is not null)
        {
            curentConveyorPos = 2;
        }
    }

    /// <summary>Last segment of a run: feeds the start of a chain ahead or beside it, turning towards a side one.</summary>
    public void ConnectFront()
    {
        front = right = left = false;
        var own = Heading;
        var ahead = Ahead();
        var onRight = OnRight();
        var onLeft = OnLeft();
        if (!backConveyor.IsAlive())
        {
            var behind = Behind();
            if (behind is not null && behind.conveyorPos != ConveyorPos.Front)
            {
                backConveyor = behind;
                back = true;
            }
        }
        if (TakesAsFront(ahead, own))
        {
            frontConveyor = ahead;
            front = true;
        }
        else if (TakesAsFront(onRight, own))
        {
            frontConveyor = onRight;
            front = true;
            Turn(90f);
            if (back)
            {
                back = false;
                right = true;
            }
        }
        else if (TakesAsFront(onLeft, own))
        {
            frontConveyor = onLeft;
            front = true;
            Turn(-90f);
            if (back)
            {
                back = false;
                left = true;
            }
        }
        if (frontConveyor.IsAlive())
        {
            frontConveyor!.ConnectToBack(this);
            conveyorPos = ConveyorPos.Middle;
            ChangeModel();
        }
    }

    /// <summary>A run of one: feeds a chain start ahead or beside it (turning), and takes a chain end behind or beside it.</summary>
    public void ConnectOne()
    {
        var own = Heading;
        var ahead = Ahead();
        var onRight = OnRight();
        var onLeft = OnLeft();
        if (TakesAsFront(ahead, own))
        {
            frontConveyor = ahead;
        }
        else if (TakesAsSideFront(onRight, own))
        {
            frontConveyor = onRight;
            Turn(90f);
        }
        else if (TakesAsSideFront(onLeft, own))
        {
            frontConveyor = onLeft;
            Turn(-90f);
        }
        front = frontConveyor is not null;

        // Looked for in the directions after the turn, but judged against the heading from before it.
        var behind = Behind();
        var backRight = OnRight();
        var backLeft = OnLeft();
        if (TakesAsBack(behind, own))
        {
            backConveyor = behind;
            back = true;
        }
        else if (TakesAsBack(backRight, own))
        {
            backConveyor = backRight;
            right = true;
        }
        else if (TakesAsBack(backLeft, own))
        {
            backConveyor = backLeft;
            left = true;
        }

        if (backConveyor is not null)
        {
            conveyorPos = front ? ConveyorPos.Middle : ConveyorPos.Front;
        }
        else
        {
            conveyorPos = front ? ConveyorPos.Back : ConveyorPos.One;
        }
        frontConveyor?.ConnectToBack(this);
        backConveyor?.ConnectToFront(this);
        ChangeModel();
    }

    private static bool TakesAsBack(ConveyorSystem? candidate, float own) =>
        candidate is not null
        && (candidate.conveyorPos == ConveyorPos.Front || (candidate.conveyorPos == ConveyorPos.One && !Opposed(own, candidate)));

    private static bool TakesAsFront(ConveyorSystem? candidate, float own) =>
        candidate is not null
        && (candidate.conveyorPos == ConveyorPos.Back || (candidate.conveyorPos == ConveyorPos.One && !Opposed(own, candidate)));

    // A lone neighbour beside a single segment is fed only when both stand on the same grid heading.
    private static bool TakesAsSideFront(ConveyorSystem? candidate, float own)
    {
        if (candidate is null)
        {
            return false;
        }
        if (candidate.conveyorPos == ConveyorPos.Back)
        {
            return true;
        }
        if (candidate.conveyorPos != ConveyorPos.One)
        {
            return false;
        }
        var other = NeighbourHeading(candidate);
        return !(Headings.IsGrid(own) && Headings.IsGrid(other) && own != other);
    }

    // ---- being linked by a neighbour -------------------------------------------------------------

    /// <summary>This segment is told that <paramref name="conveyor"/> now takes its items.</summary>
    public void ConnectToFront(ConveyorSystem conveyor)
    {
        frontConveyor = null;
        front = back = right = left = false;
        if (typeOfConveyor is TypeOfConveyor.Ramp or TypeOfConveyor.Output)
        {
            frontConveyor = FindConveyorFromBuildingConveyor(SceneObject.Position, SceneObject.Forward);
            return;
        }
        var e = EndMarker(-SceneObject.Forward);
        if (ReferenceEquals(Ahead(), conveyor))
        {
            frontConveyor = conveyor;
            front = true;
        }
        else if (ReferenceEquals(OnRight(), conveyor))
        {
            frontConveyor = conveyor;
            front = true;
            Turn(90f);
        }
        else if (ReferenceEquals(OnLeft(), conveyor))
        {
            frontConveyor = conveyor;
            front = true;
            Turn(-90f);
        }
        if (backConveyor.IsAlive())
        {
            if (ReferenceEquals(OnRight(), backConveyor))
            {
                right = true;
            }
            if (ReferenceEquals(OnLeft(), backConveyor))
            {
                left = true;
            }
            if (ReferenceEquals(Behind(), backConveyor))
            {
                back = true;
            }
        }
        conveyorPos = e <= 1 && !backConveyor.IsAlive() ? ConveyorPos.Back : ConveyorPos.Middle;
        ChangeModel();
    }

    /// <summary>This segment is told that <paramref name="conveyor"/> now feeds it.</summary>
    public void ConnectToBack(ConveyorSystem conveyor)
    {
        backConveyor = null;
        back = false;
        if (typeOfConveyor == TypeOfConveyor.Ramp || IsInputPort)
        {
            backConveyor = FindConveyorFromBuildingConveyor(SceneObject.Position, -SceneObject.Forward);
            return;
        }
        var e = EndMarker(SceneObject.Forward);
        if (ReferenceEquals(Behind(), conveyor))
        {
            backConveyor = conveyor;
            back = true;
        }
        else if (ReferenceEquals(OnRight(), conveyor))
        {
            backConveyor = conveyor;
            right = true;
        }
        else if (ReferenceEquals(OnLeft(), conveyor))
        {
            backConveyor = conveyor;
            left = true;
        }
        conveyorPos = e <= 1 && !frontConveyor.IsAlive() ? ConveyorPos.Front : ConveyorPos.Middle;
        ChangeModel();
    }

    /// <summary>Shows the straight or a turn model and takes its path; free segments only.</summary>
    public void ChangeModel()
    {
        if (!IsFree)
        {
            return;
        }
        modelI?.SetActive(false);
        modelL1?.SetActive(false);
        modelL2?.SetActive(false);
        if (!front && back)
        {
            if (right)
            {
                ShowModel(modelL1, 180f, L1Points);
            }
            else if (left)
            {
                ShowModel(modelL2, -180f, L2Points);
            }
            else
            {
                ShowModel(modelI, 0f, IPoints);
            }
        }
        else if (right)
        {
            ShowModel(modelL1, 90f, L1Points);
        }
        else if (left)
        {
            ShowModel(modelL2, -90f, L2Points);
        }
        else
        {
            ShowModel(modelI, 0f, IPoints);
        }
        RefreshEndMark();
        UpdateItemsPos();
    }

    /// <summary>Shows the end mark while this placed piece hands its items to nothing, hides it otherwise.</summary>
    public void RefreshEndMark() => endMark?.SetActive(isPlaced && !frontConveyor.IsAlive());

    private void ShowModel(SceneObject? model, float localHeading, SceneObject[] points)
    {
        if (model is not null)
        {
            model.SetActive(true);
            if (!ReferenceEquals(model, modelI))
            {
                model.LocalRotation = Rotations.Yaw(localHeading);
            }
        }
        currentPoints = points;
        if (lane is not null)
        {
            lane.pathValid = false;
        }
    }

    // ---- building ports and ramps ----------------------------------------------------------------

    public void OnConfirmBuildingOutputConveyor()
    {
        isPlaced = true;
        frontConveyor = FindConveyorFromBuildingConveyor(SceneObject.Position, SceneObject.Forward);
        frontConveyor?.ConnectToBack(this);
        currentPoints = IPoints;
    }

    public void OnConfirmBuildingInputConveyor()
    {
        isPlaced = true;
        backConveyor = FindConveyorFromBuildingConveyor(SceneObject.Position, -SceneObject.Forward);
        backConveyor?.ConnectToFront(this);
        currentPoints = IPoints;
    }

    public void OnConfirmConnectRampBack()
    {
        isPlaced = true;
        currentPoints = IPoints;
        backConveyor = FindConveyorFromBuildingConveyor(SceneObject.Position, -SceneObject.Forward);
        backConveyor?.ConnectToFront(this);
    }

    public void OnConfirmConnectRampMiddle()
    {
        isPlaced = true;
        currentPoints = IPoints;
    }

    public void OnConfirmConnectRampFront()
    {
        isPlaced = true;
        currentPoints = IPoints;
        frontConveyor = FindConveyorFromBuildingConveyor(SceneObject.Position, SceneObject.Forward);
        frontConveyor?.ConnectToBack(this);
    }

    // ---- leaving a chain -------------------------------------------------------------------------

    public void OnSelectMoveConveyor()
    {
        DestroyAllItems();
        isPlaced = false;
        TellNeighboursOfLeaving();
        RefreshEndMark();
    }

    public void OnDeleteConveyor()
    {
        OnDeleteUnregisterOnTick();
        OnSelectMoveConveyor();
    }

    private void TellNeighboursOfLeaving()
    {
        if (frontConveyor.IsAlive())
        {
            frontConveyor!.BackWasDeleted();
        }
        if (backConveyor.IsAlive())
        {
            backConveyor!.FrontWasDeleted();
        }
    }

    public void OnSelectMoveOutputConveyor()
    {
        DestroyAllItems();
        isPlaced = false;
        if (frontConveyor.IsAlive())
        {
            frontConveyor!.BackWasDeleted();
        }
        frontConveyor = null;
    }

    public void OnDeleteOutputConveyor()
    {
        OnDeleteUnregisterOnTick();
        OnSelectMoveOutputConveyor();
    }

    public void OnSelectMoveInputConveyor()
    {
        DestroyAllItems();
        isPlaced = false;
        if (backConveyor.IsAlive())
        {
            backConveyor!.FrontWasDeleted();
        }
        backConveyor = null;
    }

    public void OnDeleteInputConveyor()
    {
        OnDeleteUnregisterOnTick();
        OnSelectMoveInputConveyor();
    }

    public void OnSelectMoveRampConveyor(bool isFrontConveyor)
    {
        DestroyAllItems();
        isPlaced = false;
        if (isFrontConveyor)
        {
            if (frontConveyor.IsAlive())
            {
                frontConveyor!.BackWasDeleted();
            }
            frontConveyor = null;
        }
        else
        {
            if (backConveyor.IsAlive())
            {
                backConveyor!.FrontWasDeleted();
            }
            backConveyor = null;
        }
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
    public void BackWasDeleted()
    {
        backConveyor = null;
        if (!IsFree)
        {
            conveyorPos = ConveyorPos.Back;
            return;
        }
        if (frontConveyor.IsAlive())
        {
            conveyorPos = ConveyorPos.Back;
            ConnectBack();
        }
        else
        {
            conveyorPos = ConveyorPos.One;
        }
    }

    /// <summary>The segment ahead has gone (moved or deleted).</summary>
    public void FrontWasDeleted()
    {
        frontConveyor = null;
        if (!IsFree)
        {
            conveyorPos = ConveyorPos.Front;
            return;
        }
        if (backConveyor.IsAlive())
        {
            conveyorPos = ConveyorPos.Front;
            ConnectFront();
        }
        else
        {
            conveyorPos = ConveyorPos.One;
        }
        RefreshEndMark();
    }

    public void OnDeleteUnregisterOnTick()
    {
        if (!subscribed)
        {
            return;
        }
        subscribed = false;
        ConveyorStepper.Of(Runtime).Remove(Lane);
    }

    public void ResetConveyor()
    {
        frontConveyor = null;
        backConveyor = null;
        front = back = right = left = false;
        currentPoints = IPoints;
    }

    public void SetInputItem(int id) => inputItemId = id;

    // ---- shape codes for saving and loading ------------------------------------------------------

    public int GetCurentConveyorPos()
    {
        int code;
        if (front)
        {
            code = right ? 5 : left ? 6 : back ? 9 : 1;
        }
        else if (back)
        {
            code = right ? 3 : left ? 4 : 2;
        }
        else
        {
            code = right ? 8 : left ? 7 : 0;
        }
        curentConveyorPos = code;
        return code;
    }

    public void SetCurentConveyorPos(int code)
    {
        curentConveyorPos = code;
        isPlaced = true;
    }

    /// <summary>Relinks a loaded free segment from its saved shape code; headings already hold every turn.</summary>
    public void OnLoadSave()
    {
        front = back = right = left = false;
        (conveyorPos, front, back, right, left) = curentConveyorPos switch
        {
            1 => (ConveyorPos.Back, true, false, false, false),
            2 => (ConveyorPos.Front, false, true, false, false),
            3 => (ConveyorPos.Middle, false, true, true, false),
            4 => (ConveyorPos.Middle, false, true, false, true),
            5 => (ConveyorPos.Middle, true, false, true, false),
            6 => (ConveyorPos.Middle, true, false, false, true),
            7 => (ConveyorPos.Back, false, false, false, true),
            8 => (ConveyorPos.Back, false, false, true, false),
            9 => (ConveyorPos.Middle, true, true, false, false),
            _ => (ConveyorPos.One, false, false, false, false),
        };
        if (front)
        {
            frontConveyor = Ahead();
            backConveyor = right ? OnRight() : left ? OnLeft() : back ? Behind() : null;
        }
        else if (back)
        {
            backConveyor = Behind();
            frontConveyor = right ? OnRight() : left ? OnLeft() : null;
        }
        ChangeModel();
        if (frontConveyor.IsAlive() && frontConveyor!.IsInputPort)
        {
            frontConveyor.isPlaced = true;
            frontConveyor.ConnectToBack(this);
        }
        if (backConveyor.IsAlive() && backConveyor!.typeOfConveyor == TypeOfConveyor.Output)
        {
            backConveyor.isPlaced = true;
            backConveyor.ConnectToFront(this);
        }
    }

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
