/*
 * Renders one small scene several times while changing a single shared options object, and checks
 * instance counts and screen pixels after each change. The scene holds a near red body, a far red
 * body and a large blue wall behind them. The stages build on each other: the low detail setting
 * stays in force for the later ones, and the draw distance is cut and then restored. Pixels are
 * found by projecting a world point through the same camera that draws.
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

/// <summary>The player's picture options change what the renderer draws, read back from the screen.</summary>
public sealed class GraphicsOptionsRenderTests
{
    /// <summary>
    /// The window size and the projection in AssertPixel both use these, so the two must stay equal
    /// or the wrong pixels are read.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;

    [SkippableFact]
    public void DetailDistanceDrawDistanceAndRenderScaleChangeWhatIsDrawn() => TestWindow.Run(DetailDistanceDrawDistanceAndRenderScaleChangeWhatIsDrawnDrawn);

    private static void DetailDistanceDrawDistanceAndRenderScaleChangeWhatIsDrawnDrawn()
    {
        var (window, reason) = TestWindow.TryOpen(Width, Height);
        Skip.If(window is null, reason);
        using (window)
        using (var runtime = new GameRuntime())
        using (var renderer = new SceneRenderer())
        {
            var lighting = runtime.Scenes.ActiveScene.Lighting;
            // White ambient, black light and no fog leave each model's own colour on screen, so
            // pixels can be compared with plain numbers.
            lighting.AmbientColor = PlatformColor.White;
            lighting.LightColor = PlatformColor.Black;
            lighting.FogDensity = 0f;
            var camObject = new SceneObject("Camera") { Position = new Vector3(0f, 0f, -5f) };
            var camera = camObject.AddComponent<PlatformCamera>();
            camera.BackgroundColor = new PlatformColor(0.1f, 0.1f, 0.1f);
            var box = MeshBuilder.CreateBox(new Vector3(0.6f));
            runtime.Templates.Register("item/red", root => Model(root, box, new PlatformColor(1f, 0f, 0f)));
            var bodies = ItemBodies.Of(runtime.Scenes.ActiveScene);
            // Off the middle, so a picture presented upside down would miss it.
            var near = bodies.Create(0, "item/red", new Vector3(1.5f, 1.2f, 0f), Quaternion.Identity);
            var far = bodies.Create(0, "item/red", new Vector3(-30f, 0f, 60f), Quaternion.Identity);
            // A big block far down the view stands for the scenery the draw distance cuts.
            var wall = new SceneObject("Wall") { Position = new Vector3(0f, 0f, 120f) };
            var wallRenderer = wall.AddComponent<MeshRenderer>();
            wallRenderer.Mesh = MeshBuilder.CreateBox(new Vector3(40f, 40f, 1f));
            wallRenderer.Color = new PlatformColor(0f, 0f, 1f);

            var options = new GraphicsOptions { LodBias = 2f, DrawDistance = 1000f };
            renderer.Options = options;
            Draw(runtime, renderer);
            // The wall is the one instance subtracted; the remaining two are the bodies.
            Assert.Equal(2, renderer.InstancesDrawn - 1);
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            AssertPixel(camera, bodies.Position(near), 255, 0, 0);
            // The wall is 40 high and its front face lies at z = 119.5, so this point 10 units up
            // falls well inside it on screen and clear of the bodies.
            AssertPixel(camera, new Vector3(0f, 10f, 119f), 0, 0, 255);
            Raylib.EndDrawing();

            // Level of detail 0.1 keeps small things within 24 units: the far body goes, the near one stays.
            options.LodBias = 0.1f;
            // The far body is about 72 units from the camera and the near one about 5, on either
            // side of the 24-unit limit. The wall is large enough to stay, hence the 1 subtracted
            // again.
            Draw(runtime, renderer);
            Assert.Equal(1, renderer.InstancesDrawn - 1);

            // A draw distance short of the wall cuts it off; the background shows instead.
            options.DrawDistance = 100f;
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            AssertPixel(camera, bodies.Position(near), 255, 0, 0);
            // The background of 0.1 is 25.5 out of 255, read back as 26.
            AssertPixel(camera, new Vector3(0f, 10f, 119f), 26, 26, 26);
            Raylib.EndDrawing();

            // Half the render scale draws a smaller picture stretched back over the window.
            options.DrawDistance = 1000f;
            options.RenderScale = 0.5f;
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            AssertPixel(camera, bodies.Position(near), 255, 0, 0);
            AssertPixel(camera, new Vector3(0f, 10f, 119f), 0, 0, 255);
            Raylib.EndDrawing();
        }
    }

    private static void Draw(GameRuntime runtime, SceneRenderer renderer)
    {
        runtime.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Render(runtime);
        Raylib.EndDrawing();
    }

    private static void Model(SceneObject root, PlatformMesh mesh, PlatformColor color)
    {
        var model = new SceneObject("Model");
        // With keepWorldPose off, the model takes its pose from the root it hangs under.
        model.SetParent(root, keepWorldPose: false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
    }

    private static void AssertPixel(PlatformCamera camera, Vector3 world, int r, int g, int b)
    {
        var screen = camera.WorldToScreenPoint(world, new Vector2(Width, Height));
        var c = TestWindow.ReadScreen((int)screen.X, (int)screen.Y);
        // Each channel may differ by up to 6, so an expected 26 accepts 20 to 32.
        Assert.True(Math.Abs(c.R - r) <= 6 && Math.Abs(c.G - g) <= 6 && Math.Abs(c.B - b) <= 6,
            $"pixel at {world} ({screen.X:F0},{screen.Y:F0}) is {c.R},{c.G},{c.B}, expected {r},{g},{b}");
    }
}
