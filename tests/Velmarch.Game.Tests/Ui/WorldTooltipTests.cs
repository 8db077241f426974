/*
 * Checks the tooltip shown when the pointer rests on something in the world, using a parcel marker
 * on the surface and then a deposit underground. The camera is placed first, then Rest projects
 * the world point to the screen and holds the pointer there for a number of frames. The expected
 * texts are built from the marker's price and the vein's amount, so they follow the generated
 * world.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction;
using Velmarch.Game.Tests.World;
using Velmarch.Game.Ui;
using Velmarch.Game.World;
using Velmarch.Platform.Input;

namespace Velmarch.Game.Tests.Ui;

public sealed class WorldTooltipTests
{
    private const float Dt = 1f / 60f;

    // The pointer rests on a parcel marker on the surface, then on the open start deposit seen from
    // the top view underground; a press hides the tooltip again.
    [Fact]
    public void RestingOnADepositOrAParcelMarkerTellsWhatItIsAndWhatItHoldsOrCosts()
    {
        using var world = new WorldGame();
        var db = world.Game.Db;
        var tooltip = WorldTooltip.Instance()!;
        var input = world.Runtime.Input;

        var markers = new List<BuyParcel>();
        world.Runtime.Scenes.FindObjectsOfType(markers);
        var marker = markers.First(m => m.SceneObject.Position.X < 500f);
        // Moves the camera over the marker at ground height; the frame after it lets the camera
        // take its place before Rest projects the point.
        CameraMovement.Instance()!.cameraMovePivot!.Position = marker.SceneObject.Position with { Y = 0f };
        world.Runtime.Frame(Dt);
        Rest(world, marker.SceneObject.Position, frames: 30);
        Assert.True(tooltip.IsShown);
        Assert.Equal("Parcel for sale\nClick to buy it for " + MoneyFormat.Format(marker.currentPrice), tooltip.text.Text);

        MapView.Instance()!.ChangeMap(false);
        MapView.Instance()!.CameraTopDownBtn();
        // Picks an underground object with vein 1 whose X and Z both lie between -3 and 0.
        var deposit = BareWorld.Children(world.Generator.objectsParent!).First(o => o.GetComponent<Vein>() is { vein: 1 } && o.Position.Y < -1f && o.Position.X is >= -3f and <= 0f && o.Position.Z is >= -3f and <= 0f);
        var vein = deposit.GetComponent<Vein>()!;
        var kind = db.planets[0].objectGenerations[deposit.GetComponent<ObjectIndetificator>()!.ID];
        // Ten frames are about 0.17 s, too short for the tooltip. The next call rests on the same
        // point, so the time adds up to 30 frames, or 0.5 s, and it shows.
        Rest(world, deposit.Position, frames: 10);
        Assert.False(tooltip.IsShown);
        Rest(world, deposit.Position, frames: 20);
        Assert.True(tooltip.IsShown);
        Assert.Equal(db.GetLocaleText(kind.nameId) + "\n" + $"{vein.amount} units left: a miner on it digs them", tooltip.text.Text);

        // The pointer does not move here, so it is the press alone that hides the tooltip.
        input.BeginFrame();
        input.SetMouseButton(MouseButton.Left, true);
        world.Runtime.Frame(Dt);
        Assert.False(tooltip.IsShown);
    }

    /// <summary>
    /// The screen point is worked out once, before the loop, so the camera must stand still while
    /// the pointer rests.
    /// </summary>
    private static void Rest(WorldGame world, Vector3 point, int frames)
    {
        var camera = CameraMovement.Instance()!.currentCamera!;
        var input = world.Runtime.Input;
        var p = camera.WorldToScreenPoint(point, input.ScreenSize);
        for (var i = 0; i < frames; i++)
        {
            input.BeginFrame();
            input.SetMousePosition(new Vector2(p.X, p.Y));
            world.Runtime.Frame(Dt);
        }
    }
}
