/*
 * Lays a conveyor line by simulated mouse input, then checks the segments, their links and the
 * money spent. Input goes through Frame, which feeds one pointer state and runs one frame; Click
 * makes a press and a release out of two such frames. ClearStrip searches for ground the whole
 * drag can cross, and ScreenOf turns its world points into the pixels the pointer needs. The order
 * matters: category, entry, drag, release and confirm each move the game to the stage the next
 * step starts from.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Tests.World;
using Velmarch.Game.Transport;
using Velmarch.Platform.Input;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Ui;

/// <summary>The generated world of seed 42 played through the game panel with the pointer alone.</summary>
public sealed class BuildPanelDriveTests
{
    private const float FrameSeconds = 1f / 60f;
    private const int Length = 5;

    [Fact]
    public void AConveyorLineDrawnThroughThePanelIsLinkedAndPaidInOneTransaction()
    {
        using var world = new WorldGame(beforeStart: runtime =>
        {
            runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
            BuildingsSetup.Install(runtime);
            Velmarch.Game.Core.GameSceneParts.Building += BuildModeSetup.Create;
        });
        // One idle frame with the button up, run before the panel is looked up and the first press
        // is made.
        Frame(world, new Vector2(960f, 540f), false);
        var panel = Velmarch.Game.Ui.UIGamePanel.Instance()!;
        // Money and price are read before any click, so the later difference covers the whole
        // build.
        var money = world.Game.Global.currentMoney;
        var price = world.Game.Db.GetBuilding(0, 0).price;

        Click(world, panel.categoryButtons[0]!);
        Assert.Equal(Stage.Picking, world.Game.Global.stage);
        Click(world, panel.menu.entries[0][0]);
        Assert.Equal(Stage.Create, world.Game.Global.stage);

        var start = ClearStrip(world);
        // The button stays down over five neighbouring tiles, one frame per tile, which makes a
        // single drag and not five clicks.
        for (var i = 0; i < Length; i++)
        {
            Frame(world, ScreenOf(world, start + new Vector3(i, 0f, 0f)), true);
        }
        // Released on the same tile the drag ended on, so the release adds no sixth segment.
        Frame(world, ScreenOf(world, start + new Vector3(Length - 1, 0f, 0f)), false);
        Assert.Equal(Stage.Created, world.Game.Global.stage);
        Click(world, panel.controls.confirmButton);
        Assert.Equal(Stage.None, world.Game.Global.stage);

        var segments = new List<ConveyorSystem>();
        world.Runtime.Scenes.FindObjectsOfType(segments);
        // The drag ran towards +X, so sorting by X gives the segments in the order they were
        // drawn, whatever order the scene search returns.
        var line = segments.Where(s => s.IsFree).OrderBy(s => s.Building.Position.X).ToList();
        Assert.Equal(Length, line.Count);
        Assert.Equal(
            [ConveyorPos.Back, ConveyorPos.Middle, ConveyorPos.Middle, ConveyorPos.Middle, ConveyorPos.Front],
            line.Select(s => s.conveyorPos));
        // Five segments have four joints, and each joint is checked from both sides.
        for (var i = 0; i < Length - 1; i++)
        {
            Assert.Same(line[i + 1], line[i].frontConveyor);
            Assert.Same(line[i], line[i + 1].backConveyor);
        }
        Assert.Equal(money - (Length * price), world.Game.Global.currentMoney);
        // Single fails if the segments were paid one by one, even when the total is right.
        var paid = Assert.Single(world.Game.Global.moneySpendings);
        Assert.Equal((-(Length * price), world.Game.Db.GetLocaleText(TextIds.ConveyorLine)), (paid.money, paid.txt));
    }

    private static void Frame(WorldGame world, Vector2 at, bool down)
    {
        var input = world.Runtime.Input;
        input.BeginFrame();
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, down);
        world.Runtime.Frame(FrameSeconds);
    }

    private static void Click(WorldGame world, UiElement element)
    {
        // Element rectangles are in UI units and the pointer is in screen pixels, hence the scale.
        var at = element.Rect.Center * world.Runtime.Ui.Scale;
        // Press and release need separate frames, since a frame carries just one button state.
        Frame(world, at, true);
        Frame(world, at, false);
    }

    private static Vector2 ScreenOf(WorldGame world, Vector3 point)
    {
        var camera = CameraMovement.Instance()!.currentCamera!;
        var p = camera.WorldToScreenPoint(point, world.Runtime.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    // The first row of Length + 1 free, bought tiles near the middle of the view whose screen points lie off the panels.
    private static Vector3 ClearStrip(WorldGame world)
    {
        var physics = world.Runtime.Physics;
        var ground = BuildingSystem.GroundMask(false);
        var size = world.Runtime.Input.ScreenSize;
        for (var z = -10; z <= 10; z++)
        {
            for (var x = -15; x <= 10; x++)
            {
                var start = new Vector3(x, 0f, z);
                // With Length 5 the box is centred 2.5 along the strip and reaches 3.4 each way,
                // so it covers x - 0.9 to x + 5.9. Its height runs from 0.1 to 1.9, which keeps it
                // off the plane at y = 0.
                var center = start + new Vector3(Length / 2f, 1f, 0f);
                if (physics.CheckBox(center, new Vector3((Length / 2f) + 0.9f, 0.9f, 0.9f), Quaternion.Identity, BuildingLayers.CollisionMask))
                {
                    continue;
                }
                var usable = true;
                // Tests six tiles, 0 to 5, one more than the drag uses, and stops at the first
                // unusable one.
                for (var i = 0; i <= Length && usable; i++)
                {
                    var tile = start + new Vector3(i, 0f, 0f);
                    var screen = ScreenOf(world, tile);
                    // The ray starts one unit above the tile and ends one below. A tile counts if
                    // the ray meets the ground mask, its pixel is strictly inside the screen, and
                    // no UI element there would take the press.
                    usable = physics.Raycast(tile + Vector3.UnitY, -Vector3.UnitY, out _, 2f, ground)
                        && screen.X > 0f && screen.Y > 0f && screen.X < size.X && screen.Y < size.Y
                        && world.Runtime.Ui.HitTest(screen) is null;
                }
                if (usable)
                {
                    return start;
                }
            }
        }
        throw new InvalidOperationException("No clear strip of ground is in view.");
    }
}
