/*
 * Puts item bodies into a scene's store, renders frames and checks both the pixels on screen and
 * the renderer's counters. One test covers which bodies are drawn and how they are grouped by
 * look; the other covers the switch from model to point for bodies that are small on screen. Both
 * build their templates with Model and their view with FlatLitCamera, whose plain lighting lets
 * AssertPixel compare exact colours. Each pass runs a runtime frame, renders, and reads pixels
 * before EndDrawing.
 */
using System.Numerics;
using Raylib_cs;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Rendering;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;
using PlatformColor = Velmarch.Platform.Rendering.Color;
using PlatformMesh = Velmarch.Platform.Rendering.Mesh;

namespace Velmarch.Tests;

/// <summary>Loose item bodies drawn from their scene's store, read back from the screen.</summary>
public sealed class ItemBodyDrawerTests
{
    /// <summary>
    /// Used for the window and again for projecting points in AssertPixel; the two must agree.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;

    [SkippableFact]
    public void Bodies_are_drawn_per_look_where_they_are_and_not_when_parked_on_a_hidden_layer_or_out_of_view() => TestWindow.Run(Bodies_are_drawn_per_look_where_they_are_and_not_when_parked_on_a_hidden_layer_or_out_of_view_drawn);

    private static void Bodies_are_drawn_per_look_where_they_are_and_not_when_parked_on_a_hidden_layer_or_out_of_view_drawn()
    {
        var (window, reason) = TestWindow.TryOpen(Width, Height);
        Skip.If(window is null, reason);
        using (window)
        using (var runtime = new GameRuntime())
        using (var renderer = new SceneRenderer())
        {
            var camera = FlatLitCamera(runtime);
            var underground = Layers.Of("ModelOnUnderGround");
            // Clears just the underground layer's bit, so a body on that layer is left out while
            // the others still show.
            camera.CullingMask = Layers.Everything & ~Layers.MaskOf(underground);
            var box = MeshBuilder.CreateBox(new Vector3(0.6f));
            runtime.Templates.Register("item/red", root => Model(root, box, new PlatformColor(1f, 0f, 0f)));
            runtime.Templates.Register("item/blue", root => Model(root, box, new PlatformColor(0f, 0f, 1f)));
            var bodies = ItemBodies.Of(runtime.Scenes.ActiveScene);
            var red = bodies.Create(0, "item/red", new Vector3(1.5f, 0f, 0f), Quaternion.Identity);
            var blue = bodies.Create(1, "item/blue", new Vector3(-1.5f, 0f, 0f), Quaternion.Identity);
            var parked = bodies.Create(0, "item/red", new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
            bodies.SetVisible(parked, false);
            var below = bodies.Create(0, "item/red", new Vector3(0f, -1.5f, 0f), Quaternion.Identity);
            bodies.SetLayer(below, underground);
            // Lies behind the camera, which stands at z = -5 and looks along +Z, so it must not be
            // counted as drawn.
            bodies.Create(1, "item/blue", new Vector3(0f, 0f, -200f), Quaternion.Identity);

            runtime.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            // Looking along +Z, world +X is on the left of the screen.
            AssertPixel(camera, bodies.Position(red), 255, 0, 0);
            AssertPixel(camera, bodies.Position(blue), 0, 0, 255);
            // 26 is the 0.1 background, so nothing was drawn at the parked body's place, nor at
            // the one on the hidden layer.
            AssertPixel(camera, bodies.Position(parked), 26, 26, 26);
            AssertPixel(camera, bodies.Position(below), 26, 26, 26);
            Raylib.EndDrawing();
            // One draw a look; the template read for each look is never drawn itself.
            Assert.Equal(2, renderer.DrawCalls);
            // Five bodies exist; the parked one, the one underground and the one behind the camera
            // drop out, leaving one red and one blue.
            Assert.Equal(2, renderer.InstancesDrawn);

            // A body moved by a belt shows where it went; a freed slot taken by another look shows that look.
            var before = bodies.Position(red);
            bodies.SetPosition(red, new Vector3(1.5f, 1.5f, 0f));
            // Frees the slot, which the next Create takes over with a different look. Drawing by
            // the slot's former look would show blue at this place.
            bodies.Destroy(blue);
            var again = bodies.Create(0, "item/red", new Vector3(-1.5f, 0f, 0f), Quaternion.Identity);
            Assert.Equal(blue.Slot, again.Slot);
            runtime.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            AssertPixel(camera, bodies.Position(red), 255, 0, 0);
            AssertPixel(camera, before, 26, 26, 26);
            AssertPixel(camera, bodies.Position(again), 255, 0, 0);
            Raylib.EndDrawing();
            // Both visible bodies are now red and share one draw. The remaining blue body is still
            // behind the camera.
            Assert.Equal(1, renderer.DrawCalls);
        }
    }

    [SkippableFact]
    public void A_body_too_small_on_screen_for_its_model_is_drawn_as_a_square_of_its_colour_where_it_is() => TestWindow.Run(A_body_too_small_on_screen_for_its_model_is_drawn_as_a_square_of_its_colour_where_it_is_drawn);

    private static void A_body_too_small_on_screen_for_its_model_is_drawn_as_a_square_of_its_colour_where_it_is_drawn()
    {
        var (window, reason) = TestWindow.TryOpen(Width, Height);
        Skip.If(window is null, reason);
        using (var runtime = new GameRuntime())
        using (var renderer = new SceneRenderer())
        {
            var camera = FlatLitCamera(runtime);
            var box = MeshBuilder.CreateBox(new Vector3(0.6f));
            runtime.Templates.Register("item/red", root => Model(root, box, new PlatformColor(1f, 0f, 0f)));
            var bodies = ItemBodies.Of(runtime.Scenes.ActiveScene);
            // 5 units away the box is about 25 pixels high; 30 units away about 4, under the limit.
            var near = bodies.Create(0, "item/red", new Vector3(1.5f, 0f, 0f), Quaternion.Identity);
            // At a 60 degree view and 240 pixels of height, one unit covers about 208 pixels
            // divided by its depth. The 0.6 box is then 208 x 0.6 / 30, about 4 pixels, at z = 25.
            var far = bodies.Create(0, "item/red", new Vector3(-4f, 0f, 25f), Quaternion.Identity);

            runtime.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            AssertPixel(camera, bodies.Position(near), 255, 0, 0);
            AssertPixel(camera, bodies.Position(far), 255, 0, 0);
            // The square is smaller than the box would be: a pixel beside where the box's edge would come stays clear.
            AssertPixel(camera, bodies.Position(far) + new Vector3(0.28f, 0f, 0f), 26, 26, 26);
            Raylib.EndDrawing();
            // The far body is counted here and also in InstancesDrawn, which is why that total is
            // 2.
            Assert.Equal(1, renderer.InstancesFar);
            Assert.Equal(2, renderer.InstancesDrawn);
            // The far body is a point, not triangles.
            Assert.Equal(12, renderer.TrianglesDrawn);
        }
    }

    private static void Model(SceneObject root, PlatformMesh mesh, PlatformColor color)
    {
        var model = new SceneObject("Model");
        // The model follows the pose of its template root instead of keeping its own place in the
        // world.
        model.SetParent(root, keepWorldPose: false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
    }

    // A camera at z = -5 looking along +Z, with full white ambient and no sun, so colours come out as given.
    private static PlatformCamera FlatLitCamera(GameRuntime runtime)
    {
        var lighting = runtime.Scenes.ActiveScene.Lighting;
        lighting.AmbientColor = PlatformColor.White;
        lighting.LightColor = PlatformColor.Black;
        lighting.FogDensity = 0f;
        var obj = new SceneObject("Camera") { Position = new Vector3(0f, 0f, -5f) };
        var camera = obj.AddComponent<PlatformCamera>();
        // The pixel sizes the far-body test relies on follow from this angle; widening it would
        // shrink the bodies on screen and could move the near one under the limit.
        camera.FieldOfView = 60f;
        camera.BackgroundColor = new PlatformColor(0.1f, 0.1f, 0.1f);
        return camera;
    }

    private static void AssertPixel(PlatformCamera camera, Vector3 world, int r, int g, int b)
    {
        // The projected position is cut down to whole pixels, so test points should sit well
        // inside a shape and not on its edge.
        var screen = camera.WorldToScreenPoint(world, new Vector2(Width, Height));
        var c = TestWindow.ReadScreen((int)screen.X, (int)screen.Y);
        // Each channel may be off by 3, which absorbs rounding: an expected 26 accepts 23 to 29.
        Assert.True(Math.Abs(c.R - r) <= 3 && Math.Abs(c.G - g) <= 3 && Math.Abs(c.B - b) <= 3,
            $"pixel at {world} ({screen.X:F0},{screen.Y:F0}) is {c.R},{c.G},{c.B}, expected {r},{g},{b}");
    }
}
