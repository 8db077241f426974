using System.Numerics;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// One end of a rail piece. A piece has one main rail segment, which sits at its front end, holds the
/// path and the vehicles and moves them every physics step, and a connector at its back end that only
/// joins. Each looks out of its own end with a 1-unit ray; after joining, <see cref="frontRail"/> and
/// <see cref="backRail"/> of a main segment name the main segments of the neighbouring pieces, whichever
/// ends meet. A vehicle that comes in through the front runs through the piece backwards.
/// </summary>
/// <remarks>
/// Each component's collider lies a little inside its own end, so its ray starts outside it and meets
/// the neighbour's end first. Vehicles are children of the main segment that carries them, so a
/// deleted piece takes the vehicles on it along.
/// </remarks>
public sealed class RailSystem : Component
{
    public const float wagonToTrainDistanceMax = 2.64f;
    public const float wagonToTrainDistance = 2.64f;
    public const float trainToWagonDistanceMax = 5.0f;
    public const float trainToWagonDistance = 5.0f;
    public const float trainSpeed = 0.3f;

    /// <summary>The gap a head vehicle sees when nothing ahead holds it back.</summary>
    public const float FreeGap = 6f;

    /// <summary>How far before an open front end a vehicle stops.</summary>
    public const float OpenEndStop = 0.6f;

    /// <summary>Length of the joining ray.</summary>
    public const float RayLength = 1f;

    public bool isMainRail;
    public TypeOfRail typeOfRail;
    public int raycastMask;

    /// <summary>Length of the piece in path segments.</summary>
    public float railLenght = 1f;

    /// <summary>Three anchors (start, control, end) per segment, from the back end to the front end.</summary>
    public SceneObject[] bezierPoints = [];

    public RailSystem? frontRail;
    public RailSystem? middleRail;
    public RailSystem? backRail;

    /// <summary>The vehicles on the piece, the one nearest its exit first.</summary>
    public List<BzTrain> wagons = new();

    public bool isPlaced = true;

    private Binding? moveTick;

    // Vehicles wait while their piece is being placed or moved; joining the track lets them go.
    private bool held;

    /// <summary>The main rail segment of this component's piece.</summary>
    public RailSystem? Main => isMainRail ? this : Alive(middleRail);

    /// <summary>The piece's segments; a path shorter than <see cref="railLenght"/> counts only its whole segments.</summary>
    public int SegmentCount => Math.Min((int)MathF.Ceiling(railLenght), bezierPoints.Length / 3);

    private RailSystem? Front => Alive(frontRail);

    private RailSystem? Back => Alive(backRail);

    private static RailSystem? Alive(RailSystem? rail) => rail.IsAlive() ? rail : null;

    public override void Start()
    {
        isPlaced = true;
        if (!isMainRail)
        {
            return;
        }
        moveTick ??= this.BindTick(TickChannels.Current.MoveTrains, TimeTickSystem_OnTick_MoveTrains);
        TakeTemplateVehicles();
    }

    // ---- joining -------------------------------------------------------------------------------

    /// <summary>The rail component on the object a 1-unit ray meets first, or none.</summary>
    public RailSystem? FindRail(Vector3 pos, Vector3 direction)
    {
        if (!Runtime.Physics.Raycast(pos, direction, out var hit, RayLength, raycastMask))
        {
            return null;
        }
        var rail = hit.SceneObject.GetComponent<RailSystem>();
        if (!rail.IsAlive())
        {
            return null;
        }
        // A piece never joins itself, whatever its shape.
        var own = Main;
        return own is not null && ReferenceEquals(rail!.Main, own) ? null : rail;
    }

    /// <summary>Joins this end to the piece it faces, setting the links on both sides.</summary>
    public void ConnectRail()
    {
        var found = FindRail(SceneObject.Position, SceneObject.Forward);
        if (isMainRail)
        {
            held = false;
            TakeTemplateVehicles();
            frontRail = found;
            if (found is null)
            {
                return;
            }
            if (found.isMainRail)
            {
                // Front meets front.
                found.frontRail = this;
            }
            else if (found.Main is { } other)
            {
                // Front meets back.
                other.backRail = this;
                frontRail = other;
            }
            else
            {
                frontRail = null;
            }
            return;
        }

        var main = Main;
        if (found is null || main is null)
        {
            return;
        }
        var neighbour = found.Main;
        if (neighbour is null)
        {
            return;
        }
        if (found.isMainRail)
        {
            // Back meets front.
            found.frontRail = main;
        }
        else
        {
            // Back meets back.
            neighbour.backRail = main;
        }
        frontRail = neighbour;
        main.backRail = neighbour;
    }

    /// <summary>Sets the front link of a main segment, or the back link of a connector's main segment.</summary>
    public void ConnectRail(RailSystem? rail)
    {
        if (isMainRail)
        {
            frontRail = rail;
        }
        else if (Main is { } main)
        {
            main.backRail = rail;
        }
    }

    public void ConnectRailToBack(RailSystem? rail) => backRail = rail;

    public void ConnectRailToFront(RailSystem? rail) => frontRail = rail;

    public void FrontWasDeleted()
    {
        frontRail = null;
        if (!isMainRail && Main is { } main)
        {
            main.backRail = null;
        }
    }

    public void BackWasDeleted() => backRail = null;

    public void OnDeleteRail()
    {
        if (frontRail is not null)
        {
            FrontWasDeleted();
        }
        backRail = null;
    }

    /// <summary>
    /// A piece that is deleted or picked up to be moved leaves its track: its own links go, and so do
    /// the neighbours' links to it, so nothing hands a vehicle to a piece that is gone or elsewhere.
    /// </summary>
    public void LeaveTrack()
    {
        var main = Main;
        if (main is not null)
        {
            Unlink(main.Front, main);
            Unlink(main.Back, main);
        }
        OnDeleteRail();
    }

    /// <summary>Picked up to be moved: off the track, vehicles still until it is put down again.</summary>
    public void OnSelectMoveRail()
    {
        if (Main is { } main)
        {
            main.held = true;
        }
        LeaveTrack();
    }

    /// <summary>Keeps the vehicles still until the piece joins a track (a template being placed).</summary>
    public void Hold() => held = true;

    private static void Unlink(RailSystem? neighbour, RailSystem gone)
    {
        if (neighbour is null)
        {
            return;
        }
        if (ReferenceEquals(neighbour.frontRail, gone))
        {
            neighbour.frontRail = null;
        }
        if (ReferenceEquals(neighbour.backRail, gone))
        {
            neighbour.backRail = null;
        }
    }

    // The vehicles a template puts on its piece face along it from the piece's own heading, as a
    // vehicle handed in does.
    private void TakeTemplateVehicles()
    {
        var offset = HeadingOffset;
        for (var i = 0; i < wagons.Count; i++)
        {
            if (wagons[i] is { } wagon)
            {
                wagon.startRotationY = offset;
            }
        }
    }

    private float HeadingOffset => Headings.Of(SceneObject) + 90f;

    // ---- movement ------------------------------------------------------------------------------

    public void TimeTickSystem_OnTick_MoveTrains(object? sender, OnTimeEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (held)
        {
            return;
        }
        for (var i = 0; i < wagons.Count; i++)
        {
            var wagon = wagons[i];
            if (wagon is null || !wagon.itemTransform.IsAlive())
            {
                // A vehicle whose model is gone counts as empty: it holds nobody back.
                wagons.RemoveAt(i);
                i--;
                continue;
            }
            var ownGap = wagon.isTrain ? trainToWagonDistance : wagonToTrainDistance;
            var front = Front;
            float gap;
            if (i > 0)
            {
                gap = wagons[i - 1].time - wagon.time;
            }
            else
            {
                gap = FreeGap;
                if (front is not null && front.wagons.Count > 0 && wagon.time > ownGap)
                {
                    gap = front.wagons[^1].time + 1f - wagon.time;
                }
            }
            if (gap <= ownGap)
            {
                continue;
            }

            if (front is not null)
            {
                if (wagon.time < railLenght)
                {
                    Move(wagon, e.time);
                }
                else if ((wagon.isGoingForward ? front : Back) is { } wayOut)
                {
                    SendItem(wayOut);
                }
            }
            else if (wagon.time < railLenght - OpenEndStop)
            {
                Move(wagon, e.time);
            }
        }
    }

    private void Move(BzTrain wagon, float time)
    {
        if (wagon.isGoingForward)
        {
            MoveCurrentWagonForward(wagon, time);
        }
        else
        {
            MoveCurrentWagonBackward(wagon, time);
        }
    }

    public void MoveCurrentWagonForward(BzTrain curWagon, float time)
    {
        ArgumentNullException.ThrowIfNull(curWagon);
        curWagon.time += time * trainSpeed;
        Place(curWagon, backward: false);
    }

    public void MoveCurrentWagonBackward(BzTrain curWagon, float time)
    {
        ArgumentNullException.ThrowIfNull(curWagon);
        curWagon.time += time * trainSpeed;
        Place(curWagon, backward: true);
    }

    /// <summary>
    /// The segment and curve parameter a vehicle's progress stands for: going forward segment k = ⌊progress⌋;
    /// going backward segment <see cref="railLenght"/> − 1 − k, run from its end to its start.
    /// </summary>
    public (int Segment, float T) SegmentAt(float progress, bool backward)
    {
        var count = SegmentCount;
        var k = (int)MathF.Floor(progress);
        var t = progress - k;
        // At the hand-over point a vehicle has run a hair past the last segment; it stays at its end.
        if (k >= count)
        {
            k = count - 1;
            t = 1f;
        }
        else if (k < 0)
        {
            k = 0;
            t = 0f;
        }
        return (backward ? (int)MathF.Ceiling(railLenght) - 1 - k : k, t);
    }

    private void Place(BzTrain wagon, bool backward)
    {
        var model = wagon.itemTransform;
        if (!model.IsAlive() || SegmentCount == 0)
        {
            return;
        }
        var (segment, t) = SegmentAt(wagon.time, backward);
        if (segment < 0 || segment >= SegmentCount)
        {
            return;
        }
        var p0 = bezierPoints[3 * segment].Position;
        var p1 = bezierPoints[(3 * segment) + 1].Position;
        var p2 = bezierPoints[(3 * segment) + 2].Position;
        if (backward)
        {
            (p0, p2) = (p2, p0);
        }
        model!.Position = Bezier3Point(p0, p1, p2, t);
        var direction = GetFirstDirective(p0, p1, p2, t);
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-10f)
        {
            return;
        }
        // The model turns about the vertical axis only, in the frame of the segment that carries it.
        model.LocalRotation = Rotations.Yaw(GetDirection(direction) - wagon.startRotationY);
    }

    public static Vector3 Bezier3Point(Vector3 p0, Vector3 p1, Vector3 p2, float t) => Bezier.Bezier3Point(p0, p1, p2, t);

    /// <summary>The tangent of the curve: 2(1 − t)(p1 − p0) + 2t(p2 − p1).</summary>
    public static Vector3 GetFirstDirective(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        (2f * (1f - t) * (p1 - p0)) + (2f * t * (p2 - p1));

    /// <summary>The heading, in degrees about the vertical axis, of a direction in the world.</summary>
    public static float GetDirection(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);

    // ---- hand-over -----------------------------------------------------------------------------

    public void SendItem(RailSystem railToSend)
    {
        ArgumentNullException.ThrowIfNull(railToSend);
        if (wagons.Count == 0)
        {
            return;
        }
        var first = wagons[0];
        wagons.RemoveAt(0);
        railToSend.ReceivedItem(this, first);
    }

    public void ReceivedItem(RailSystem? from, BzTrain obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.time = 0f;
        obj.startRotationY = HeadingOffset;
        if (from is not null && ReferenceEquals(from, frontRail))
        {
            obj.isGoingForward = false;
        }
        else if (from is not null && ReferenceEquals(from, backRail))
        {
            obj.isGoingForward = true;
        }
        if (obj.itemTransform.IsAlive())
        {
            obj.itemTransform!.SetParent(SceneObject, keepWorldPose: true);
        }
        wagons.Add(obj);
    }
}
