/*
 * Checks how rail pieces link to their neighbours when they are placed, deleted, picked up or put
 * down again. Links run both ways through frontRail and backRail, so each test looks at both sides
 * of a join. Pieces are placed 3 tiles apart so that their ends touch, and RailMovementTests
 * supplies the helpers that get a piece's main segment and connector. The last two tests cover a
 * link to a destroyed piece and a crossing with two separate tracks.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Buildings;
using Velmarch.Game.Transport;

namespace Velmarch.Game.Tests.Transport;

public sealed class RailJoiningTests
{
    /// <summary>
    /// The first argument of world.Place in these tests; Straight and Crossing are the second and
    /// choose the piece.
    /// </summary>
    private const int Logistics = 7;
    private const int Straight = 0;
    private const int Crossing = 4;

    /// <summary>
    /// A piece at the origin and one put down after it 3 tiles north. Headings 0 and 180 choose which
    /// ends meet at z = 1.5: the first's front or back, the second's back or front.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "front-back")]
    [InlineData(0f, 180f, "front-front")]
    [InlineData(180f, 0f, "back-back")]
    [InlineData(180f, 180f, "back-front")]
    public void TwoPiecesJoinWhicheverEndsMeetAndUnjoinWhenOneGoes(float firstHeading, float secondHeading, string meeting)
    {
        using var world = new BuildingWorld();
        var first = world.Place(Logistics, Straight, Vector3.Zero, firstHeading);
        var second = world.Place(Logistics, Straight, new Vector3(0f, 0f, 3f), secondHeading);
        var a = RailMovementTests.MainOf(first);
        var b = RailMovementTests.MainOf(second);

        // At heading 0 a front points north, so the first piece meets the join with its front and
        // the second with its back. A turn of 180 swaps the end of the turned piece only.
        var (aFront, bFront) = meeting switch
        {
            "front-back" => (true, false),
            "front-front" => (true, true),
            "back-back" => (false, false),
            _ => (false, true),
        };
        Assert.Same(b, aFront ? a.frontRail : a.backRail);
        Assert.Null(aFront ? a.backRail : a.frontRail);
        Assert.Same(a, bFront ? b.frontRail : b.backRail);
        Assert.Null(bFront ? b.backRail : b.frontRail);
        // A connector that joined names the neighbour's main segment too.
        if (!bFront)
        {
            Assert.Same(a, RailMovementTests.ConnectorOf(second).frontRail);
        }

        // Deleting the second piece unjoins the first on the same end.
        second.OnDelete();
        // The first's other end never had a neighbour, so both links must be null whichever end
        // was joined.
        Assert.Null(a.frontRail);
        Assert.Null(a.backRail);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeletingOrPickingUpAPieceClearsItsLinksAndTheLinksThatPointedAtIt(bool pickUp)
    {
        using var world = new BuildingWorld();
        var back = RailMovementTests.MainOf(world.Place(Logistics, Straight, Vector3.Zero));
        var middlePiece = world.Place(Logistics, Straight, new Vector3(0f, 0f, 3f));
        var front = RailMovementTests.MainOf(world.Place(Logistics, Straight, new Vector3(0f, 0f, 6f)));
        var middle = RailMovementTests.MainOf(middlePiece);
        Assert.Same(middle, back.frontRail);
        Assert.Same(middle, front.backRail);
        Assert.Same(back, middle.backRail);
        Assert.Same(front, middle.frontRail);

        if (pickUp)
        {
            // Picking up clears the links but keeps the piece and its segment, so the same middle
            // can join again after OnConfirm.
            middlePiece.OnSelectMove();
        }
        else
        {
            middlePiece.OnDelete();
        }

        Assert.Null(back.frontRail);
        Assert.Null(front.backRail);
        Assert.Null(middle.frontRail);
        Assert.Null(middle.backRail);
        Assert.Null(RailMovementTests.ConnectorOf(middlePiece).frontRail);

        if (pickUp)
        {
            // Put down again where it was, it joins both neighbours once more.
            middlePiece.OnConfirm();
            Assert.Same(middle, back.frontRail);
            Assert.Same(middle, front.backRail);
        }
    }

    [Fact]
    public void AFrontLinkToARemovedPieceCountsAsEmpty()
    {
        using var world = new BuildingWorld();
        var rail = RailMovementTests.MainOf(world.Place(Logistics, Straight, Vector3.Zero));
        var gone = world.Place(Logistics, Straight, new Vector3(0f, 0f, 3f));
        // The piece goes without its delete hooks, so the link still names it.
        gone.SceneObject.Destroy();
        world.Steps(1);
        // The reference itself is still set, so a plain null check would take the removed piece
        // for a rail ahead.
        Assert.NotNull(rail.frontRail);
        var wagon = new BzTrain { itemTransform = new Velmarch.Platform.Scene.SceneObject("Wagon"), time = 0f };
        rail.ReceivedItem(null, wagon);

        world.Steps(600);

        // The wagon stops short of the end and stays in this rail's list; going by the leftover
        // link, it would have been passed on to the removed piece.
        Assert.InRange(wagon.time, 2.4f, 2.41f);
        Assert.Contains(wagon, rail.wagons);
    }

    [Fact]
    public void TheCrossingJoinsBothItsTracksAndKeepsThemApart()
    {
        using var world = new BuildingWorld();
        var crossing = world.Place(Logistics, Crossing, Vector3.Zero);
        var north = RailMovementTests.MainOf(world.Place(Logistics, Straight, new Vector3(0f, 0f, 3f)));
        // At heading 90 a front points east, so this piece meets the crossing with its back and
        // the western one with its front.
        var east = RailMovementTests.MainOf(world.Place(Logistics, Straight, new Vector3(3f, 0f, 0f), 90f));
        var west = RailMovementTests.MainOf(world.Place(Logistics, Straight, new Vector3(-3f, 0f, 0f), 90f));
        var along = RailMovementTests.MainOf(crossing);
        // The crossing carries two RailSystems: the main one runs north to south, and this one
        // runs west to east.
        var across = crossing.SceneObject.FindChild("RailAcross")!.GetComponent<RailSystem>()!;

        Assert.Equal(TypeOfRail.PlusRail, along.typeOfRail);
        Assert.Same(north, along.frontRail);
        // Nothing lies to the south, so this end must stay empty although the pieces to the east
        // and west touch the same crossing.
        Assert.Null(along.backRail);
        Assert.Same(east, across.frontRail);
        Assert.Same(west, across.backRail);
        Assert.Same(across, west.frontRail);
        Assert.Same(across, east.backRail);
    }
}
