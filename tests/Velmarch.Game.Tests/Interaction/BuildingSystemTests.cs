/*
 * Checks how buildings are placed: a building is picked, the pointer is pressed or dragged over
 * tiles, the result is confirmed or cancelled, and the preview, the money and the stage are read
 * back. Each test builds and disposes its own BuildWorld, so no state passes between tests. A drag
 * fills world.System.tempBuildings with preview pieces; confirming them charges the money, adds an
 * entry to moneySpendings and leaves linked segments standing. DrawConveyorLine and SegmentsAlong
 * both count tiles from Start, so index i means the same tile in both.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Interaction;

public sealed class BuildingSystemTests
{
    /// <summary>
    /// The zeros here are not interchangeable. Conveyors, PipesCategory, Logistics and Extraction
    /// go in as the first argument of Pick or Place, while Rail and Miner go in as the second and
    /// only make sense together with Logistics and Extraction.
    /// </summary>
    private const int Conveyors = 0;
    private const int PipesCategory = 1;
    private const int Logistics = 7;
    private const int Rail = 0;
    private const int Extraction = 3;
    private const int Miner = 0;

    /// <summary>
    /// Whole coordinates keep Start plus a whole offset exactly on a tile, which lets the tests
    /// compare positions without a tolerance.
    /// </summary>
    private static readonly Vector3 Start = new(-3f, 0f, 2f);

    // Draws a conveyor line of `count` pieces along +x from Start on the ground level (the pointer ends
    // on the last piece) and releases it.
    private static void DrawConveyorLine(BuildWorld world, int count)
    {
        world.Panel.HeightLevelBtn(0);
        world.Pick(Conveyors, 0);
        var points = new List<Vector3>();
        for (var i = 0; i < count; i++)
        {
            // The 0.2 keeps the pointer off the tile's middle: for i = 1 it is at (-2, 0, 2.2),
            // which belongs to tile (-2, 0, 2). SegmentsAlong searches within 0.01 of the tile, so
            // a piece that followed the raw pointer would not be found.
            points.Add(Start + new Vector3(i, 0f, 0.2f));
        }
        world.DragOver([.. points]);
    }

    /// <summary>
    /// The list has one entry per tile and holds null where no free conveyor stands, despite its
    /// element type, so callers must allow for null on tiles that may be empty. SingleOrDefault
    /// throws if two free conveyors share a tile, so a doubled piece fails the test as well.
    /// </summary>
    private static List<ConveyorSystem> SegmentsAlong(BuildWorld world, int count)
    {
        var found = new List<ConveyorSystem>();
        var all = new List<ConveyorSystem>();
        world.Runtime.Scenes.FindObjectsOfType(all);
        for (var i = 0; i < count; i++)
        {
            var at = Start + new Vector3(i, 0f, 0f);
            found.Add(all.SingleOrDefault(c => c.IsFree && Vector3.Distance(c.Building.Position, at) < 0.01f)!);
        }
        return found;
    }

    /// <summary>
    /// A blocked value of -1 means no blocker. A blocked tile cuts the line into runs with their
    /// own Back and Front: five pieces blocked at 2 leave tiles 0-1 and 3-4, both too short to have
    /// a Middle.
    /// </summary>
    [Theory]
    [InlineData(4, -1, new[] { ConveyorPos.Back, ConveyorPos.Middle, ConveyorPos.Middle, ConveyorPos.Front })]
    [InlineData(5, 2, new[] { ConveyorPos.Back, ConveyorPos.Front, ConveyorPos.None, ConveyorPos.Back, ConveyorPos.Front })]
    [InlineData(3, 0, new[] { ConveyorPos.None, ConveyorPos.Back, ConveyorPos.Front })]
    public void LineRolesFollowThePiecesThatCanStand(int count, int blocked, ConveyorPos[] roles)
    {
        using var world = new BuildWorld();
        if (blocked >= 0)
        {
            world.Blocker(Start + new Vector3(blocked, 0f, 0f));
        }
        var money = world.Global.currentMoney;

        DrawConveyorLine(world, count);
        Assert.Equal(Stage.Created, world.Global.stage);
        // The preview still counts the piece on the blocked tile; it drops out on confirming, when
        // its entry in positions becomes None.
        Assert.Equal(count, world.System.tempBuildings.Count);
        world.Panel.ConfirmBtn();
        world.Frame();

        Assert.Equal(roles, world.System.positions);
        var segments = SegmentsAlong(world, count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(roles[i], segments[i]?.conveyorPos ?? ConveyorPos.None);
        }
        // Only pieces that stand are paid for, at 10 each: five pieces with one blocked cost 40
        // and are logged as -40.
        var placed = roles.Count(r => r != ConveyorPos.None);
        Assert.Equal(money - (placed * 10f), world.Global.currentMoney);
        Assert.Equal(-(placed * 10f), world.Global.moneySpendings[^1].money);
        Assert.Equal(Stage.None, world.Global.stage);
    }

    [Fact]
    public void MoneyForTwoOfFourPiecesBuildsTheFirstTwoAsARun()
    {
        using var world = new BuildWorld();
        // 25 covers two pieces at 10 and leaves 5; a third would need 30.
        world.Global.currentMoney = 25f;

        DrawConveyorLine(world, 4);
        world.Panel.ConfirmBtn();
        world.Frame();

        var segments = SegmentsAlong(world, 4);
        // The run is closed where the money ends, so the second piece is a Front, although in a
        // full line of four it would be a Middle.
        Assert.Equal((ConveyorPos.Back, ConveyorPos.Front), (segments[0].conveyorPos, segments[1].conveyorPos));
        Assert.Null(segments[2]);
        Assert.Null(segments[3]);
        Assert.Same(segments[1], segments[0].frontConveyor);
        Assert.Equal(5f, world.Global.currentMoney);
        var line = world.Global.moneySpendings[^1];
        Assert.Equal((-20f, world.Game.Db.GetLocaleText(TextIds.ConveyorLine)), (line.money, line.txt));
        // The whole line is one entry in the log, not one for each piece.
        Assert.Single(world.Global.moneySpendings, t => t.txt == line.txt);
    }

    /// <summary>
    /// Headings count from +z: +x is 90, -z is 180 and -x is 270. Both end tiles get a piece, so a
    /// pointer 3 tiles away gives 4 pieces, and one still on the press tile gives a single piece
    /// with heading 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 1f, 0f, 90f, 4)]
    [InlineData(0f, -5f, 0f, -1f, 180f, 6)]
    [InlineData(-4f, 0f, -1f, 0f, 270f, 5)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1)]
    public void AStraightLineRunsFromThePressTileToThePointerTile(float dx, float dz, float stepX, float stepZ, float heading, int pieces)
    {
        using var world = new BuildWorld(sandbox: true);
        world.Pick(Conveyors, 0);
        world.Pointer(Start, true);
        // The button stays down, so what is checked below is the live preview before any release.
        world.Pointer(Start + new Vector3(dx, 0f, dz), true);

        var preview = world.System.tempBuildings;
        Assert.Equal(pieces, preview.Count);
        for (var i = 0; i < pieces; i++)
        {
            Assert.Equal(Start + new Vector3(stepX * i, 0f, stepZ * i), preview[i].Position);
            Assert.Equal(heading, Headings.Of(preview[i]));
        }
    }

    // An L: the first leg follows the way the drag first went, the second starts on the corner tile,
    // whose piece turns to take the first leg's end from its side; the two legs are one chain.
    [Theory]
    [InlineData(3f, 0f, 3f, 2f, 90f, 0f, 3)]
    [InlineData(0f, 2f, -3f, 2f, 0f, 270f, 2)]
    [InlineData(0f, -1f, 2f, -3f, 180f, 90f, 3)]
    public void AnLShapedDragMakesTwoLegsJoinedByATurn(float viaX, float viaZ, float endX, float endZ, float firstHeading, float secondHeading, int firstLeg)
    {
        using var world = new BuildWorld(sandbox: true);
        world.Panel.HeightLevelBtn(0);
        world.Pick(Conveyors, 0);
        world.DragOver(Start, Start + new Vector3(viaX, 0f, viaZ), Start + new Vector3(endX, 0f, endZ));

        var preview = world.System.tempBuildings.ToList();
        // The corner tile belongs to both legs but is counted once: an end at (3, 2) gives 3 + 2 +
        // 1 = 6 pieces.
        var pieces = (int)(MathF.Abs(endX) + MathF.Abs(endZ)) + 1;
        Assert.Equal(pieces, preview.Count);
        // The corner piece, at index firstLeg, already has the second heading. The way point only
        // sets the direction of the first leg, not its length: in the third row it lies at z -1,
        // yet pieces 0 to 2 cover z 0, -1 and -2 and the corner sits at -3.
        Assert.All(preview.Take(firstLeg), p => Assert.Equal(firstHeading, Headings.Of(p)));
        Assert.All(preview.Skip(firstLeg), p => Assert.Equal(secondHeading, Headings.Of(p)));
        Assert.Equal(Start + new Vector3(endX, 0f, endZ), preview[^1].Position);
        for (var i = 1; i < pieces; i++)
        {
            Assert.Equal(1f, Vector3.Distance(preview[i - 1].Position, preview[i].Position), 3);
        }

        world.Panel.ConfirmBtn();
        world.Frame();
        // The chain is read from the preview objects themselves, so confirming has to keep those
        // pieces and not put new ones in their place.
        var chain = preview.Select(p => BuildingPlacement.Segment(p)!).ToList();
        for (var i = 0; i < pieces - 1; i++)
        {
            Assert.Same(chain[i + 1], chain[i].frontConveyor);
            Assert.Same(chain[i], chain[i + 1].backConveyor);
        }
        var corner = chain[firstLeg];
        Assert.True(corner.left || corner.right);
        Assert.False(corner.modelI!.ActiveSelf);
        Assert.True(corner.modelL1!.ActiveSelf || corner.modelL2!.ActiveSelf);
        Assert.All(chain.Skip(firstLeg + 1).SkipLast(1), c => Assert.True(c.modelI!.ActiveSelf));
        Assert.Equal((ConveyorPos.Back, ConveyorPos.Front), (chain[0].conveyorPos, chain[^1].conveyorPos));
        // Only the end that hands its items to nothing is marked.
        Assert.True(chain[^1].endMark!.ActiveSelf);
        Assert.All(chain.SkipLast(1), c => Assert.False(c.endMark!.ActiveSelf));
    }

    [Fact]
    public void ANewDragReplacesThePendingLineAndALineOntoABuildingStopsBeforeIt()
    {
        using var world = new BuildWorld();
        // Read before the miner is placed, so the final difference of 40 also requires that
        // world.Place charges nothing.
        var money = world.Global.currentMoney;
        world.Panel.HeightLevelBtn(0);
        world.Pick(Conveyors, 0);
        world.DragOver(Start, Start + new Vector3(4f, 0f, 0f));
        // A copy is needed because the next drag changes tempBuildings, and the old pieces must
        // stay reachable to check that they are gone.
        var first = world.System.tempBuildings.ToList();
        Assert.Equal((Stage.Created, 5), (world.Global.stage, first.Count));
        world.Frame();
        var hint = Velmarch.Game.Ui.Build.PlacementHint.Instance()!;
        Assert.True(hint.IsShown);
        Assert.Equal("5 pieces · 50 €", hint.detail.Text);

        // The miner covers z 4..6 from Start: a drag into its middle stops at the tile before it.
        var blocker = world.Place(Extraction, Miner, Start + new Vector3(0f, 0f, 5f));
        world.DragOver(Start, Start + new Vector3(0f, 0f, 2f), Start + new Vector3(0f, 0f, 5f));
        Assert.All(first, piece => Assert.False(piece.IsAlive()));
        Assert.Equal(Stage.Created, world.Global.stage);
        Assert.Equal([0f, 1f, 2f, 3f], world.System.tempBuildings.Select(p => p.Position.Z - Start.Z));
        Assert.True(blocker.IsAlive());

        world.Panel.ConfirmBtn();
        world.Frame();
        Assert.Equal(money - 40f, world.Global.currentMoney);
    }

    [Fact]
    public void ADrawnPipeLineShowsAWindowOnEveryOtherPieceAndJoinsStraight()
    {
        using var world = new BuildWorld(sandbox: true);
        world.Panel.HeightLevelBtn(0);
        world.Pick(PipesCategory, 0);
        // As with conveyors, the drag ends on the last piece.
        world.DragOver([.. Enumerable.Range(0, 4).Select(i => Start + new Vector3(i, 0f, 0.2f))]);
        world.Panel.ConfirmBtn();
        world.Frame();

        var all = new List<Pipe>();
        world.Runtime.Scenes.FindObjectsOfType(all);
        // Height is set to 0 before comparing, so only the tile decides which pipe matches. Single
        // fails on a missing pipe as well as on a doubled one.
        var line = Enumerable.Range(0, 4)
            .Select(i => all.Single(p => Vector3.Distance(p.SceneObject.Position with { Y = 0f }, Start + new Vector3(i, 0f, 0f)) < 0.01f))
            .ToList();

        Assert.Equal([true, false, true, false], line.Select(p => p.GetShowFluid()));
        // A piece in the middle is linked left and right and shows its straight model turned to join them.
        var middle = line[1];
        Assert.True(middle.modelI1!.ActiveSelf);
        Assert.Equal(0f, Headings.Of(middle.modelI1), 0.01f);
        Assert.True(line[2].modelI2!.ActiveSelf);
    }

    [Fact]
    public void ARailLineTakesEveryThirdTile()
    {
        using var world = new BuildWorld(sandbox: true);
        world.Pick(Logistics, Rail);
        world.Pointer(Start, true);
        world.Pointer(Start + new Vector3(10f, 0f, 0f), true);

        // The pointer is 10 tiles away; the next piece would fall on 12, beyond it, so the line
        // ends at 9.
        Assert.Equal([0f, 3f, 6f, 9f], world.System.tempBuildings.Select(b => b.Position.X - Start.X));
    }

    [Fact]
    public void ThePreviewIsRebuiltOnlyWhenThePointerReachesAnotherTile()
    {
        using var world = new BuildWorld();
        world.Pick(Conveyors, 0);
        world.Pointer(Start, true);
        world.Pointer(Start + new Vector3(3f, 0f, 0f), true);
        // Without the copy the comparison below would hold the list against itself and could not
        // fail.
        var first = world.System.tempBuildings.ToList();

        // This point is (0.3, 0, 2.2), still on tile (0, 0, 2), so the very same piece objects
        // must remain.
        world.Pointer(Start + new Vector3(3.3f, 0f, 0.2f), true);
        Assert.Equal(first, world.System.tempBuildings);

        world.Pointer(Start + new Vector3(4f, 0f, 0f), true);
        Assert.Equal(5, world.System.tempBuildings.Count);
        // One more tile replaces the whole preview, including the four pieces whose tiles did not
        // change.
        Assert.All(first, piece => Assert.False(piece.IsAlive()));
    }

    [Fact]
    public void CancellingADrawnLineRemovesItAndChargesNothing()
    {
        using var world = new BuildWorld();
        var money = world.Global.currentMoney;
        DrawConveyorLine(world, 3);
        var preview = world.System.tempBuildings.ToList();

        world.Panel.CancelBtn();
        world.Frame();

        Assert.All(preview, piece => Assert.False(piece.IsAlive()));
        Assert.Empty(world.System.tempBuildings);
        Assert.Equal(money, world.Global.currentMoney);
        Assert.Empty(world.Global.moneySpendings);
        Assert.Equal(Stage.None, world.Global.stage);
    }

    [Fact]
    public void ASandboxLineCostsNothingButIsStillLogged()
    {
        using var world = new BuildWorld(sandbox: true);
        var money = world.Global.currentMoney;
        DrawConveyorLine(world, 3);
        world.Panel.ConfirmBtn();
        world.Frame();

        Assert.Equal(3, SegmentsAlong(world, 3).Count(s => s is not null));
        Assert.Equal(money, world.Global.currentMoney);
        // The log shows the full price of 3 pieces at 10 even though the balance is untouched.
        Assert.Equal(-30f, world.Global.moneySpendings[^1].money);
    }

    [Fact]
    public void ASingleBuildingLandsOnTheRoundedPointWithTheLastHeadingAndFollowsThePointer()
    {
        using var world = new BuildWorld();
        // Set before picking, because the new building takes its first heading from this value.
        world.Global.rotation = 90f;
        var money = world.Global.currentMoney;
        world.Pick(Extraction, Miner);
        Assert.Equal(Stage.Create, world.Global.stage);

        world.Pointer(new Vector3(4.4f, 0f, -2.6f), true);
        var miner = world.Global.pickedBuilding.selectedBuilding!;
        Assert.Equal(new Vector3(4f, 0f, -3f), miner.Position);
        Assert.Equal(90f, Headings.Of(miner));
        Assert.Equal(Stage.Select, world.Global.stage);
        Assert.True(world.Panel.isMoveEnabled);
        Assert.False(miner.GetComponent<BuildingMain>()!.isBuildingRunning);

        // Held and moved, it glides to the new grid point; released, it stays there.
        for (var i = 0; i < 30; i++)
        {
            // The same point is sent for 30 frames because the building needs several to arrive;
            // the exact comparison after the release would fail on one still gliding.
            world.Pointer(new Vector3(8.2f, 0f, 1.4f), true);
        }
        world.Pointer(new Vector3(8.2f, 0f, 1.4f), false);
        Assert.Equal(new Vector3(8f, 0f, 1f), miner.Position);

        world.Panel.ConfirmBtn();
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.True(miner.GetComponent<BuildingMain>()!.isBuildingRunning);
        // These values are read right after ConfirmBtn, without the extra frame that the line
        // tests run first.
        Assert.Equal(money - 500f, world.Global.currentMoney);
        Assert.Equal(world.Game.Db.GetLocaleText(world.Game.Db.GetBuilding(Extraction, Miner).nameId), world.Global.moneySpendings[^1].txt);
    }
}
