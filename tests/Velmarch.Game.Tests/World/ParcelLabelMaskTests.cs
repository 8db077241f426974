/*
 * Checks that a parcel's price label stops being drawn while a screen control covers it and
 * returns when the control is removed. The test hides the HUD, picks a label that is in view, puts
 * a small control over its middle, and runs frames after each change before reading the renderers'
 * Enabled flags.
 */
using System.Numerics;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.World;

public sealed class ParcelLabelMaskTests
{
    [Fact]
    public void APriceUnderAScreenControlIsNotDrawnAndComesBackWhenTheControlGoes()
    {
        using var world = new WorldGame();
        world.Runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
        // A bare screen first: the HUD's own panels already hide some prices.
        var root = world.Runtime.Ui.Root;
        for (var i = 0; i < root.ChildCount; i++)
        {
            root.GetChild(i).SetActive(false);
        }
        world.Runtime.Frame(0.1f);
        world.Runtime.Frame(0.1f);
        var camera = world.Runtime.Renderers.MainCamera!;
        var screen = world.Runtime.Ui.ScreenSize;
        var labels = Labels(world);
        // A price in the open view with its middle on the screen; with nothing over it, it is drawn.
        var shown = labels.Select(l => (Label: l, At: camera.WorldToScreenPoint(l.SceneObject.Position, screen)))
            .First(p => p.At.Z > 0f && p.At.X > 0f && p.At.X < screen.X && p.At.Y > 0f && p.At.Y < screen.Y);
        Assert.True(shown.Label.Enabled);
        // ToList copies the flags now, so the later comparison can show that the cover hid one
        // label and left the others as they were.
        var others = labels.Where(l => l != shown.Label).Select(l => l.Enabled).ToList();

        // A small control over its middle, as a panel opened there would be.
        var scale = world.Runtime.Ui.ScreenToUi(Vector2.One).X;
        var cover = world.Runtime.Ui.Root.AddChild(new UiImage("Cover") { Color = UiTheme.Button });
        cover.Place(UiAnchor.TopLeft, (new Vector2(shown.At.X, shown.At.Y) * scale) - new Vector2(20f, 20f), new Vector2(40f, 40f));
        world.Runtime.Frame(0.1f);
        world.Runtime.Frame(0.1f);
        Assert.False(shown.Label.Enabled);
        Assert.Equal(others, labels.Where(l => l != shown.Label).Select(l => l.Enabled).ToList());

        cover.RemoveFromParent();
        world.Runtime.Frame(0.1f);
        world.Runtime.Frame(0.1f);
        Assert.True(shown.Label.Enabled);
    }

    private static List<MeshRenderer> Labels(WorldGame world)
    {
        var markers = new List<BuyParcel>();
        world.Runtime.Scenes.FindObjectsOfType(markers);
        var labels = new List<MeshRenderer>();
        foreach (var marker in markers)
        {
            var label = marker.SceneObject.FindChild(BuyParcel.LabelChild);
            // Markers without a label child, on another layer or with no renderer are skipped, so
            // the result can be shorter than the marker list.
            if (label?.Layer == WorldLayers.ModelOnGround && label.GetComponent<MeshRenderer>() is { } renderer)
            {
                labels.Add(renderer);
            }
        }
        return labels;
    }
}
