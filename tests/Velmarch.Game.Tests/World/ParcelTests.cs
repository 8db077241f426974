/*
 * Checks how parcels are priced, offered and bought. A BuyParcel marker stands on each purchasable
 * cell, and a purchase goes either through the marker's button and the message box or straight
 * through ParcelPurchaseBox.ConfirmBuyParcel. The tests then compare money, the spending log, the
 * generator's sector and built maps, and the markers left in the scene. The last test reaches the
 * same box through mouse input, where a click must be told apart from a drag of the view.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction;
using Velmarch.Game.Ui;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.World;

public sealed class ParcelTests
{
    /// <summary>
    /// The multiplier is the larger axis distance to the centre cells, but at least 1. On a side of
    /// 8 the centre cells are 3 and 4: (1,4) is 3 - 1 = 2 away and costs double, (0,7) is 3 away,
    /// and (3,3) is 0 away yet still costs 1. On a side of 3 the centre is cell 1, so no cell
    /// exceeds 1.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 4, 2)]
    [InlineData(8, 0, 7, 3)]
    [InlineData(8, 7, 0, 3)]
    [InlineData(8, 3, 3, 1)]
    [InlineData(8, 2, 5, 1)]
    [InlineData(8, 6, 3, 2)]
    [InlineData(8, 4, 1, 2)]
    [InlineData(3, 0, 0, 1)]
    [InlineData(3, 2, 1, 1)]
    public void ThePriceGrowsByRingAroundTheGridCentre(int side, int x, int y, int multiplier)
    {
        using var world = new WorldGame();
        world.Game.Global.gameSettings.parcelPrice = 1000f;
        var marker = world.Runtime.Templates.Instantiate(WorldTemplates.BuyParcelMarker, Vector3.Zero, Quaternion.Identity).GetComponent<BuyParcel>()!;

        marker.SetPos(0, (x, y), side);

        Assert.Equal((x, y), marker.pos);
        Assert.Equal(multiplier, marker.row);
        Assert.Equal(1000f * multiplier, marker.currentPrice);
    }

    [Fact]
    public void BuyingWithExactlyThePriceOwnsTheParcelBuildsItAndOffersItsNeighbours()
    {
        using var world = new WorldGame();
        var g = world.Generator;
        var global = world.Game.Global;
        var marker = g.maps[0][2, 3]!.GetComponent<BuyParcel>()!;
        // Having exactly the price is the boundary case: the purchase must pass and leave 0.
        global.currentMoney = marker.currentPrice;
        // New map objects are added after the existing children, so skipping this many later
        // leaves just those the purchase created.
        var objectsBefore = g.objectsParent!.ChildCount;

        marker.BuyParcelButton();
        var box = world.Game.Box;
        Assert.True(box.IsMessageBoxOpen);
        Assert.Equal(world.Game.Db.GetLocaleText(TextIds.BuyParcelTitle), box.titleText.Text);
        Assert.Contains(marker.currentPrice.ToString(CultureInfo.InvariantCulture), box.messageText.Text);
        box.yesButton.Click();
        // The click confirms the box. The marker's removal and the rebuilt cells are read after
        // this frame, which adds no game time.
        world.Runtime.Frame(0f);

        Assert.Equal(0f, global.currentMoney);
        Assert.Equal(world.Game.Db.GetLocaleText(TextIds.ParcelPurchase), global.moneySpendings[^1].txt);
        Assert.Equal(-marker.currentPrice, global.moneySpendings[^1].money);
        Assert.False(marker.IsAlive());
        Assert.Equal((MapGenerator.Owned, MapGenerator.BuiltGround), (g.sectorMaps[0][2, 3], g.currentMaps[0][2, 3]));
        Assert.Equal((MapGenerator.Purchasable, MapGenerator.BuiltMarker), (g.sectorMaps[0][1, 3], g.currentMaps[0][1, 3]));
        // Cell (1,3) is two rings out, 3 - 1 = 2, so its new marker asks twice the base price of
        // 15000.
        Assert.Equal(2 * 15000f, g.maps[0][1, 3]!.GetComponent<BuyParcel>()!.currentPrice);

        // The bought parcel gets its map objects: scenery and a full set of rock blocks inside its square.
        var tile = g.maps[0][2, 3]!.Position;
        var added = BareWorld.Children(g.objectsParent!).Skip(objectsBefore).ToList();
        Assert.Contains(added, o => o.GetComponent<ObjectIndetificator>()!.secondID == 1 && o.GetComponent<ObjectIndetificator>()!.ID == -1);
        // A parcel is 50 units wide and its tile's position is its middle, hence 25 either way.
        Assert.All(added, o => Assert.InRange(o.Position.X, tile.X - 25f, tile.X + 25f));
        Assert.All(added, o => Assert.InRange(o.Position.Z, tile.Z - 25f, tile.Z + 25f));
    }

    [Fact]
    public void ShortOfMoneyTheBoxNamesTheShortfallAndNothingChanges()
    {
        using var world = new WorldGame();
        var g = world.Generator;
        var global = world.Game.Global;
        var marker = g.maps[0][4, 5]!.GetComponent<BuyParcel>()!;
        // The shortfall is exactly 250, the number the box text must contain.
        global.currentMoney = marker.currentPrice - 250f;
        var log = global.moneySpendings.Count;

        ParcelPurchaseBox.ConfirmBuyParcel(marker);
        world.Runtime.Frame(0f);

        var box = world.Game.Box;
        Assert.Equal(world.Game.Db.GetLocaleText(TextIds.NotEnoughMoneyTitle), box.titleText.Text);
        Assert.Contains("250", box.messageText.Text);
        Assert.Equal(marker.currentPrice - 250f, global.currentMoney);
        Assert.Equal(log, global.moneySpendings.Count);
        Assert.True(marker.IsAlive());
        Assert.Equal(MapGenerator.Purchasable, g.sectorMaps[0][4, 5]);
    }

    [Fact]
    public void InSandboxAParcelIsBoughtLoggedAndTheBalanceStays()
    {
        using var world = new WorldGame(sandbox: true);
        var global = world.Game.Global;
        // Ten is far below the price, so the purchase passes only because of sandbox mode. The log
        // still records the full price as spent.
        global.currentMoney = 10f;
        var marker = world.Generator.maps[0][5, 4]!.GetComponent<BuyParcel>()!;

        ParcelPurchaseBox.ConfirmBuyParcel(marker);

        Assert.Equal(10f, global.currentMoney);
        Assert.Equal(-marker.currentPrice, global.moneySpendings[^1].money);
        Assert.Equal(MapGenerator.Owned, world.Generator.sectorMaps[0][5, 4]);
    }

    [Fact]
    public void BuyingAtTheEdgeOffersNothingOutsideTheGrid()
    {
        using var world = new WorldGame(sandbox: true);
        var g = world.Generator;
        // Planet 1 is 3 x 3: buy its whole edge row, then the far corners.
        foreach (var cell in new[] { (1, 0), (0, 0), (2, 0), (0, 1), (0, 2), (2, 1), (1, 2), (2, 2) })
        {
            // The order matters, because a cell has a marker only once a neighbour sharing an edge
            // is owned. The corners (0,0) and (2,0) are offered by buying (1,0), (0,2) by buying
            // (0,1), and (2,2) by buying (2,1) or (1,2).
            ParcelPurchaseBox.ConfirmBuyParcel(g.maps[1][cell.Item1, cell.Item2]!.GetComponent<BuyParcel>()!);
            world.Runtime.Frame(0f);
        }

        Assert.All(g.sectorMaps[1].Cast<int>(), v => Assert.Equal(MapGenerator.Owned, v));
        var markers = new List<BuyParcel>();
        world.Runtime.Scenes.FindObjectsOfType(markers);
        Assert.All(markers, m => Assert.Equal(0, m.planet));
        // These are the eight markers of the home planet's starting ring, untouched by purchases
        // on planet 1.
        Assert.Equal(8, markers.Count);
    }

    [Fact]
    public void AClickOnAMarkerOffersItsParcelAndADragOfTheViewDoesNot()
    {
        using var world = new WorldGame();
        var pivot = CameraMovement.Instance()!.cameraMovePivot!;
        var at = MarkerOnScreen(world, out _);

        // Press, move 40 pixels with the button held, then release. The view's pivot must have
        // moved, which shows that the gesture was taken as a drag and not merely ignored.
        Press(world, at, true);
        Press(world, at + new Vector2(0f, -40f), true);
        Press(world, at + new Vector2(0f, -40f), false);
        Assert.False(world.Game.Box.IsMessageBoxOpen);
        Assert.True(pivot.Position.Z < -1f);

        // The drag moved the view, so the earlier screen point may no longer lie over a marker.
        at = MarkerOnScreen(world, out var marker);
        Press(world, at, true);
        Press(world, at, false);
        Assert.True(world.Game.Box.IsMessageBoxOpen);
        Assert.Contains(marker.currentPrice.ToString(CultureInfo.InvariantCulture), world.Game.Box.messageText.Text);
    }

    // The screen point of the first marker the camera in use shows.
    private static Vector2 MarkerOnScreen(WorldGame world, out BuyParcel marker)
    {
        var input = world.Runtime.Input;
        var camera = CameraMovement.Instance()!.currentCamera!;
        var markers = new List<BuyParcel>();
        world.Runtime.Scenes.FindObjectsOfType(markers);
        foreach (var m in markers)
        {
            // Any point of the marker's plate will do, but not one behind a panel of the game screen.
            for (var dx = -20f; dx <= 20f; dx += 10f)
            {
                for (var dz = -20f; dz <= 20f; dz += 10f)
                {
                    // Z above 0 means the point is in front of the camera; points behind it can
                    // also project to coordinates inside the screen.
                    var p = camera.WorldToScreenPoint(m.SceneObject.Position + new Vector3(dx, 0f, dz), input.ScreenSize);
                    if (p.Z > 0f && p.X > 0f && p.Y > 0f && p.X < input.ScreenSize.X && p.Y < input.ScreenSize.Y
                        && world.Runtime.Ui.HitTest(new Vector2(p.X, p.Y)) is null)
                    {
                        marker = m;
                        return new Vector2(p.X, p.Y);
                    }
                }
            }
        }
        // Failing here gives a clear reason instead of a click on empty ground.
        throw new InvalidOperationException("No marker is in view.");
    }

    /// <summary>
    /// Feeds one frame of mouse state, so a click takes two calls, one with the button down and one
    /// with it up. BeginFrame comes before the new state is set, and Frame then lets the game react
    /// to it.
    /// </summary>
    private static void Press(WorldGame world, Vector2 at, bool down)
    {
        var input = world.Runtime.Input;
        input.BeginFrame();
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, down);
        world.Runtime.Frame(1f / 60f);
    }
}
