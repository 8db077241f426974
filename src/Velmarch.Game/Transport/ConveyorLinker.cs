using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// How a segment joins its neighbours into chains: a free segment drawn by the player links by its role
/// in the drawn run and turns towards a neighbour it can feed; a neighbour that links to it tells it so;
/// building ports and ramp parts link the same way but never turn; a segment that leaves (moved or
/// deleted) lets both neighbours know; a loaded segment links again from its saved shape.
/// </summary>
/// <remarks>
/// The links themselves (<see cref="ConveyorSystem.frontConveyor"/>, the direction flags and the role)
/// stay on the segment, where the item step, saves and other segments read them.
/// </remarks>
internal sealed class ConveyorLinker
{
    private readonly ConveyorSystem s;

    internal ConveyorLinker(ConveyorSystem segment)
    {
        s = segment;
        Neighbours = new ConveyorNeighbours(segment);
    }

    internal ConveyorNeighbours Neighbours { get; }

    private ConveyorNeighbours N => Neighbours;

    // ---- a free segment by its role in a drawn run -------------------------------------------------

    internal void Confirm(ConveyorPos role)
    {
        // A piece put down again after a move is back in the world, or its neighbours would never see it.
        if (role != ConveyorPos.None)
        {
            s.isPlaced = true;
        }
        s.conveyorPos = role;
        s.frontConveyor = null;
        s.backConveyor = null;
        s.front = s.back = s.right = s.left = false;
        s.currentPoints = s.IPoints;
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
        s.RefreshEndMark();
    }

    /// <summary>First segment of a run: the next one ahead, and an existing chain end behind or beside it.</summary>
    internal void ConnectBack()
    {
        s.back = s.right = s.left = false;
        var ahead = N.Ahead();
        if (ahead is not null && ahead.conveyorPos is ConveyorPos.None or ConveyorPos.Middle or ConveyorPos.Front or ConveyorPos.One)
        {
            s.frontConveyor = ahead;
            s.front = true;
        }
        var own = N.Heading;
        var onRight = N.OnRight();
        var onLeft = N.OnLeft();
        var behind = N.Behind();
        if (TakesAsBack(behind, own))
        {
            s.backConveyor = behind;
            s.back = true;
        }
        else if (TakesAsBack(onRight, own))
        {
            s.backConveyor = onRight;
            s.right = true;
        }
        else if (TakesAsBack(onLeft, own))
        {
            s.backConveyor = onLeft;
            s.left = true;
        }
        if (s.backConveyor.IsAlive())
        {
            s.backConveyor!.ConnectToFront(s);
            s.conveyorPos = ConveyorPos.Middle;
            s.ChangeModel();
        }
    }

    /// <summary>Inner segment of a run: whatever lies ahead and behind, straight, neighbours not told.</summary>
    internal void ConnectMiddle()
    {
        var ahead = N.Ahead();
        if (ahead is not null)
        {
            s.frontConveyor = ahead;
            s.front = true;
        }
        var behind = N.Behind();
        if (behind is not null)
        {
            s.backConveyor = behind;
            s.back = true;
        }
        if (ahead is not null && behind is not null)
        {
            s.curentConveyorPos = 9;
        }
        else if (ahead is not null)
        {
            s.curentConveyorPos = 1;
        }
        else if (behind is not null)
        {
            s.curentConveyorPos = 2;
        }
    }

    /// <summary>Last segment of a run: feeds the start of a chain ahead or beside it, turning towards a side one.</summary>
    internal void ConnectFront()
    {
        s.front = s.right = s.left = false;
        var own = N.Heading;
        var ahead = N.Ahead();
        var onRight = N.OnRight();
        var onLeft = N.OnLeft();
        if (!s.backConveyor.IsAlive())
        {
            var behind = N.Behind();
            if (behind is not null && behind.conveyorPos != ConveyorPos.Front)
            {
                s.backConveyor = behind;
                s.back = true;
            }
        }
        if (TakesAsFront(ahead, own))
        {
            s.frontConveyor = ahead;
            s.front = true;
        }
        else if (TakesAsFront(onRight, own))
        {
            s.frontConveyor = onRight;
            s.front = true;
            N.Turn(90f);
            if (s.back)
            {
                s.back = false;
                s.right = true;
            }
        }
        else if (TakesAsFront(onLeft, own))
        {
            s.frontConveyor = onLeft;
            s.front = true;
            N.Turn(-90f);
            if (s.back)
            {
                s.back = false;
                s.left = true;
            }
        }
        if (s.frontConveyor.IsAlive())
        {
            s.frontConveyor!.ConnectToBack(s);
            s.conveyorPos = ConveyorPos.Middle;
            s.ChangeModel();
        }
    }

    /// <summary>A run of one: feeds a chain start ahead or beside it (turning), and takes a chain end behind or beside it.</summary>
    internal void ConnectOne()
    {
        var own = N.Heading;
        var ahead = N.Ahead();
        var onRight = N.OnRight();
        var onLeft = N.OnLeft();
        if (TakesAsFront(ahead, own))
        {
            s.frontConveyor = ahead;
        }
        else if (TakesAsSideFront(onRight, own))
        {
            s.frontConveyor = onRight;
            N.Turn(90f);
        }
        else if (TakesAsSideFront(onLeft, own))
        {
            s.frontConveyor = onLeft;
            N.Turn(-90f);
        }
        s.front = s.frontConveyor is not null;

        // Looked for in the directions after the turn, but judged against the heading from before it.
        var behind = N.Behind();
        var backRight = N.OnRight();
        var backLeft = N.OnLeft();
        if (TakesAsBack(behind, own))
        {
            s.backConveyor = behind;
            s.back = true;
        }
        else if (TakesAsBack(backRight, own))
        {
            s.backConveyor = backRight;
            s.right = true;
        }
        else if (TakesAsBack(backLeft, own))
        {
            s.backConveyor = backLeft;
            s.left = true;
        }

        if (s.backConveyor is not null)
        {
            s.conveyorPos = s.front ? ConveyorPos.Middle : ConveyorPos.Front;
        }
        else
        {
            s.conveyorPos = s.front ? ConveyorPos.Back : ConveyorPos.One;
        }
        s.frontConveyor?.ConnectToBack(s);
        s.backConveyor?.ConnectToFront(s);
        s.ChangeModel();
    }

    private static bool TakesAsBack(ConveyorSystem? candidate, float own) =>
        candidate is not null
        && (candidate.conveyorPos == ConveyorPos.Front || (candidate.conveyorPos == ConveyorPos.One && !ConveyorNeighbours.Opposed(own, candidate)));

    private static bool TakesAsFront(ConveyorSystem? candidate, float own) =>
        candidate is not null
        && (candidate.conveyorPos == ConveyorPos.Back || (candidate.conveyorPos == ConveyorPos.One && !ConveyorNeighbours.Opposed(own, candidate)));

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
        var other = ConveyorNeighbours.HeadingOf(candidate);
        return !(Headings.IsGrid(own) && Headings.IsGrid(other) && own != other);
    }

    // ---- being linked by a neighbour ---------------------------------------------------------------

    /// <summary>The segment is told that <paramref name="conveyor"/> now takes its items.</summary>
    internal void LinkedAhead(ConveyorSystem conveyor)
    {
        s.frontConveyor = null;
        s.front = s.back = s.right = s.left = false;
        if (s.typeOfConveyor is TypeOfConveyor.Ramp or TypeOfConveyor.Output)
        {
            s.frontConveyor = N.PortAhead();
            return;
        }
        var e = N.EndMarker(-s.SceneObject.Forward);
        if (ReferenceEquals(N.Ahead(), conveyor))
        {
            s.frontConveyor = conveyor;
            s.front = true;
        }
        else if (ReferenceEquals(N.OnRight(), conveyor))
        {
            s.frontConveyor = conveyor;
            s.front = true;
            N.Turn(90f);
        }
        else if (ReferenceEquals(N.OnLeft(), conveyor))
        {
            s.frontConveyor = conveyor;
            s.front = true;
            N.Turn(-90f);
        }
        if (s.backConveyor.IsAlive())
        {
            if (ReferenceEquals(N.OnRight(), s.backConveyor))
            {
                s.right = true;
            }
            if (ReferenceEquals(N.OnLeft(), s.backConveyor))
            {
                s.left = true;
            }
            if (ReferenceEquals(N.Behind(), s.backConveyor))
            {
                s.back = true;
            }
        }
        s.conveyorPos = e <= 1 && !s.backConveyor.IsAlive() ? ConveyorPos.Back : ConveyorPos.Middle;
        s.ChangeModel();
    }

    /// <summary>The segment is told that <paramref name="conveyor"/> now feeds it.</summary>
    internal void LinkedBehind(ConveyorSystem conveyor)
    {
        s.backConveyor = null;
        s.back = false;
        if (s.typeOfConveyor == TypeOfConveyor.Ramp || s.IsInputPort)
        {
            s.backConveyor = N.PortBehind();
            return;
        }
        var e = N.EndMarker(s.SceneObject.Forward);
        if (ReferenceEquals(N.Behind(), conveyor))
        {
            s.backConveyor = conveyor;
            s.back = true;
        }
        else if (ReferenceEquals(N.OnRight(), conveyor))
        {
            s.backConveyor = conveyor;
            s.right = true;
        }
        else if (ReferenceEquals(N.OnLeft(), conveyor))
        {
            s.backConveyor = conveyor;
            s.left = true;
        }
        s.conveyorPos = e <= 1 && !s.frontConveyor.IsAlive() ? ConveyorPos.Front : ConveyorPos.Middle;
        s.ChangeModel();
    }

    // ---- building ports and ramps ------------------------------------------------------------------

    /// <summary>A port or ramp end that hands items on links to what lies ahead of it.</summary>
    internal void ConfirmFeedingAhead()
    {
        s.isPlaced = true;
        s.currentPoints = s.IPoints;
        s.frontConveyor = N.PortAhead();
        s.frontConveyor?.ConnectToBack(s);
    }

    /// <summary>A port or ramp end that takes items links to what lies behind it.</summary>
    internal void ConfirmFedFromBehind()
    {
        s.isPlaced = true;
        s.currentPoints = s.IPoints;
        s.backConveyor = N.PortBehind();
        s.backConveyor?.ConnectToFront(s);
    }

    // ---- leaving a chain ---------------------------------------------------------------------------

    /// <summary>A free segment leaves: both neighbours relink without it.</summary>
    internal void Leave()
    {
        if (s.frontConveyor.IsAlive())
        {
            s.frontConveyor!.BackWasDeleted();
        }
        if (s.backConveyor.IsAlive())
        {
            s.backConveyor!.FrontWasDeleted();
        }
    }

    /// <summary>A port or ramp end leaves the one neighbour it has, ahead or behind.</summary>
    internal void LeaveOneSide(bool ahead)
    {
        if (ahead)
        {
            if (s.frontConveyor.IsAlive())
            {
                s.frontConveyor!.BackWasDeleted();
            }
            s.frontConveyor = null;
        }
        else
        {
            if (s.backConveyor.IsAlive())
            {
                s.backConveyor!.FrontWasDeleted();
            }
            s.backConveyor = null;
        }
    }

    /// <summary>The segment behind has gone (moved or deleted).</summary>
    internal void BackGone()
    {
        s.backConveyor = null;
        if (!s.IsFree)
        {
            s.conveyorPos = ConveyorPos.Back;
            return;
        }
        if (s.frontConveyor.IsAlive())
        {
            s.conveyorPos = ConveyorPos.Back;
            ConnectBack();
        }
        else
        {
            s.conveyorPos = ConveyorPos.One;
        }
    }

    /// <summary>The segment ahead has gone (moved or deleted).</summary>
    internal void FrontGone()
    {
        s.frontConveyor = null;
        if (!s.IsFree)
        {
            s.conveyorPos = ConveyorPos.Front;
            return;
        }
        if (s.backConveyor.IsAlive())
        {
            s.conveyorPos = ConveyorPos.Front;
            ConnectFront();
        }
        else
        {
            s.conveyorPos = ConveyorPos.One;
        }
        s.RefreshEndMark();
    }

    internal void Reset()
    {
        s.frontConveyor = null;
        s.backConveyor = null;
        s.front = s.back = s.right = s.left = false;
        s.currentPoints = s.IPoints;
    }

    // ---- loading -----------------------------------------------------------------------------------

    /// <summary>Relinks a loaded free segment from its saved shape code; headings already hold every turn.</summary>
    internal void Relink()
    {
        (s.conveyorPos, s.front, s.back, s.right, s.left) = ConveyorShape.FromCode(s.curentConveyorPos);
        if (s.front)
        {
            s.frontConveyor = N.Ahead();
            s.backConveyor = s.right ? N.OnRight() : s.left ? N.OnLeft() : s.back ? N.Behind() : null;
        }
        else if (s.back)
        {
            s.backConveyor = N.Behind();
            s.frontConveyor = s.right ? N.OnRight() : s.left ? N.OnLeft() : null;
        }
        s.ChangeModel();
        if (s.frontConveyor.IsAlive() && s.frontConveyor!.IsInputPort)
        {
            s.frontConveyor.isPlaced = true;
            s.frontConveyor.ConnectToBack(s);
        }
        if (s.backConveyor.IsAlive() && s.backConveyor!.typeOfConveyor == TypeOfConveyor.Output)
        {
            s.backConveyor.isPlaced = true;
            s.backConveyor.ConnectToFront(s);
        }
    }
}
