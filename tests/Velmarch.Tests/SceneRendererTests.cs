/*
 * Each test builds a small scene in a fresh GameRuntime, lets SceneRenderer draw it into the
 * shared test window and compares pixels and the renderer's counters with worked-out values. The
 * public methods only pass their "_drawn" body to TestWindow.Run, which runs it on the thread that
 * owns the GL context and rethrows a failed assert or a skip to xUnit. Within a body the order
 * matters: place the objects, call runtime.Frame, begin drawing, render, read pixels, and only
 * then end drawing. FlatLitCamera and Place build the scene, and AssertPixel turns a world
 * position into the screen pixel to check.
 */
using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Rendering;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;
using PlatformColor = Velmarch.Platform.Rendering.Color;
using PlatformMesh = Velmarch.Platform.Rendering.Mesh;

namespace Velmarch.Tests;

/// <summary>Draws tiny scenes with the game's renderer and reads the pixels back.</summary>
public sealed class SceneRendererTests
{
    /// <summary>
    /// Keep this size equal to the one in ScreenControlsCacheTests: the process has a single
    /// window, and TryOpen refuses a second size, so the class that asks later would skip its
    /// drawing tests.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;
    private static readonly PlatformColor Background = new(0.1f, 0.1f, 0.1f);

    [SkippableFact]
    public void Draws_instance_and_vertex_colours_and_textures_where_the_camera_says_and_skips_culled_layers() => TestWindow.Run(Draws_instance_and_vertex_colours_and_textures_where_the_camera_says_and_skips_culled_layers_drawn);

    private static void Draws_instance_and_vertex_colours_and_textures_where_the_camera_says_and_skips_culled_layers_drawn()
    {
        var (window, reason) = TestWindow.TryOpen(Width, Height);
        // Skip.If throws when there is no window, so nothing below touches the GPU without a
        // context. The window's own Dispose does nothing; the using blocks matter for the
        // renderer, released first, and then the runtime.
        Skip.If(window is null, reason);
        using (window)
        using (var runtime = new GameRuntime())
        using (var renderer = new SceneRenderer())
        {
            var camera = FlatLitCamera(runtime);
            var unlitWhite = MeshBuilder.CreateBox(Vector3.One);
            // White vertices with a red instance colour here, blue vertices with a white instance
            // colour on the next line: each cube shows its colour only if the renderer applies
            // that one source.
            var red = Place(unlitWhite, new Vector3(1.5f, 0f, 0f), new PlatformColor(1f, 0f, 0f));
            var blue = Place(MeshBuilder.CreateBox(Vector3.One, new PlatformColor(0f, 0f, 1f)), new Vector3(0f, 1.5f, 0f), PlatformColor.White);
            var hidden = Place(unlitWhite, new Vector3(-1.5f, 0f, 0f), new PlatformColor(0f, 1f, 0f));
            hidden.SceneObject.Layer = Layers.Of("Tree");
            // Clears just the Tree bit, so the green cube is the only object this camera leaves
            // out; its place must show the background.
            camera.CullingMask = Layers.Everything & ~Layers.MaskOf(Layers.Of("Tree"));
            var texture = new Texture("check", 2, 1);
            texture.SetPixel(0, 0, new PlatformColor(1f, 1f, 0f));
            texture.SetPixel(1, 0, new PlatformColor(0f, 1f, 1f));
            texture.Apply();
            var textured = Place(new MeshBuilder().Plane(1f, 1f, Vector3.Zero, PlatformColor.White).ToMesh("quad"), new Vector3(0f, -1.5f, 0f), PlatformColor.White);
            textured.Texture = texture;
            // Stand the plane up to face the camera; texel columns follow the plane's +X.
            textured.SceneObject.Rotation = Rotations.FromEuler(-90f, 0f, 0f);
            runtime.Frame(1f / 60f);

            Raylib.BeginDrawing();
            renderer.Render(runtime);
            // Screen right is forward x up: looking along +Z, world +X is on the left.
            AssertPixel(camera, red.SceneObject.Position, 255, 0, 0);
            AssertPixel(camera, blue.SceneObject.Position, 0, 0, 255);
            AssertPixel(camera, hidden.SceneObject.Position, 26, 26, 26);
            // A quarter of the plane's width to either side of its middle is the centre of a texel
            // column: -0.25 falls in the yellow column 0, +0.25 in the cyan column 1.
            // TransformPoint carries the plane's rotation and position into the sample point.
            AssertPixel(camera, textured.SceneObject.TransformPoint(new Vector3(-0.25f, 0f, 0f)), 255, 255, 0);
            AssertPixel(camera, textured.SceneObject.TransformPoint(new Vector3(0.25f, 0f, 0f)), 0, 255, 255);
            Raylib.EndDrawing();
            // Red, blue and textured make three draws of one instance each. The culled cube must
            // not be counted, although it shares its mesh with the red one.
            Assert.Equal(3, renderer.DrawCalls);
            Assert.Equal(3, renderer.InstancesDrawn);
        }
    }

    [SkippableFact]
    public void A_still_scene_refreshes_nothing_and_a_moved_object_is_drawn_where_it_went() => TestWindow.Run(A_still_scene_refreshes_nothing_and_a_moved_object_is_drawn_where_it_went_drawn);

    private static void A_still_scene_refreshes_nothing_and_a_moved_object_is_drawn_where_it_went_drawn()
    {
        var (window, reason) = TestWindow.TryOpen(Width, Height);
        Skip.If(window is null, reason);
        using (window)
        using (var runtime = new GameRuntime())
        using (var renderer = new SceneRenderer())
        {
            var camera = FlatLitCamera(runtime);
            var cube = MeshBuilder.CreateBox(new Vector3(0.5f));
            var still = new List<MeshRenderer>();
            for (var i = 0; i < 200; i++)
            {
                // Twenty columns 0.3 apart from x = -3 to 2.7; the integer division i / 20 lifts
                // each further row by 0.01, from y = 2 to 2.09. That keeps the green cubes clear
                // of both places where the red one is checked, at y = -1.
                still.Add(Place(cube, new Vector3(-3f + (i % 20 * 0.3f), 2f + (i / 20 * 0.01f), 4f), new PlatformColor(0f, 1f, 0f)));
            }
            var mover = Place(cube, new Vector3(1f, -1f, 0f), new PlatformColor(1f, 0f, 0f));
            var before = mover.SceneObject.Position;
            DrawFrame(runtime, renderer);
            // The first frame has to upload the new objects. The counters tell about the latest
            // Render only, so they are read after this second frame, in which nothing moved.
            DrawFrame(runtime, renderer);
            Assert.Equal(0, renderer.RenderersRefreshed);
            Assert.Equal(0, renderer.InstancesUploaded);

            mover.SceneObject.Position = new Vector3(-1f, -1f, 0f);
            runtime.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            AssertPixel(camera, mover.SceneObject.Position, 255, 0, 0);
            AssertPixel(camera, before, 26, 26, 26);
            Raylib.EndDrawing();
            // One renderer changed, yet 201 instances go up: the mover shares its mesh with the
            // 200 still cubes, and the batch is uploaded as a whole.
            Assert.Equal(1, renderer.RenderersRefreshed);
            Assert.Equal(201, renderer.InstancesUploaded);
        }
    }

    [SkippableFact]
    public void A_camera_with_a_target_draws_into_its_texture_and_not_on_the_screen() => TestWindow.Run(A_camera_with_a_target_draws_into_its_texture_and_not_on_the_screen_drawn);

    private static void A_camera_with_a_target_draws_into_its_texture_and_not_on_the_screen_drawn()
    {
        var (window, reason) = TestWindow.TryOpen(Width, Height);
        Skip.If(window is null, reason);
        using (window)
        using (var runtime = new GameRuntime())
        using (var renderer = new SceneRenderer())
        {
            var screenCamera = FlatLitCamera(runtime);
            // With an empty mask the screen camera draws only its background, so any yellow in the
            // middle of the screen would have leaked from the map camera.
            screenCamera.CullingMask = 0;
            var mapObject = new SceneObject("Map camera") { Position = new Vector3(0f, 0f, -5f) };
            var mapCamera = mapObject.AddComponent<PlatformCamera>();
            mapCamera.TargetTexture = new RenderTarget("map", 64, 64);
            mapCamera.BackgroundColor = new PlatformColor(0f, 0f, 0.5f);
            Place(MeshBuilder.CreateBox(new Vector3(2f)), Vector3.Zero, new PlatformColor(1f, 1f, 0f));
            runtime.Frame(1f / 60f);

            Raylib.BeginDrawing();
            renderer.Render(runtime);
            // Read before EndDrawing, as ReadScreen requires, but compared only at the end of the
            // test.
            var onScreen = TestWindow.ReadScreen(Width / 2, Height / 2);
            Raylib.EndDrawing();

            Assert.True(renderer.TryGetTargetTexture(mapCamera.TargetTexture, out var target));
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // The cube is centred in the 64 x 64 target and the background surrounds it, so
                // both samples hold even if the rows come back bottom-up, as render textures do in
                // OpenGL.
                var centre = Raylib.GetImageColor(image, 32, 32);
                var corner = Raylib.GetImageColor(image, 1, 1);
                // Lit by the default light, the yellow cube stays clearly yellow; the corner is the map's background.
                Assert.True(centre.R > 100 && centre.G > 100 && centre.B < 60, $"centre {centre.R},{centre.G},{centre.B}");
                // The map background's blue of 0.5 becomes 0.5 * 255 = 127.5, stored as 128.
                Assert.Equal((0, 0, 128), (corner.R, corner.G, corner.B));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Assert.Equal((26, 26, 26), (onScreen.R, onScreen.G, onScreen.B));
        }
    }

    [SkippableFact]
    public void A_big_batch_draws_only_its_members_in_view_each_with_the_form_its_distance_needs() => TestWindow.Run(A_big_batch_draws_only_its_members_in_view_each_with_the_form_its_distance_needs_drawn);

    private static void A_big_batch_draws_only_its_members_in_view_each_with_the_form_its_distance_needs_drawn()
    {
        var (window, reason) = TestWindow.TryOpen(Width, Height);
        Skip.If(window is null, reason);
        using (window)
        using (var runtime = new GameRuntime())
        using (var renderer = new SceneRenderer())
        {
            var camera = FlatLitCamera(runtime);
            // Green in full, red as its stand-in below 10 pixels: about 10 units away for a half-unit box here.
            var box = MeshBuilder.CreateBox(new Vector3(0.5f), new PlatformColor(0f, 1f, 0f))
                .WithFar(MeshBuilder.CreateBox(new Vector3(0.5f), new PlatformColor(1f, 0f, 0f)), 10f);
            // At 240 pixels high and 60 degrees, a half-unit box is about 104 / distance pixels
            // tall. This one is 7 units from the camera, about 15 pixels, and stays green; the
            // next is 30 units away, about 3.5 pixels, and turns red.
            var near = Place(box, new Vector3(-0.5f, -1f, 2f), PlatformColor.White);
            var far = Place(box, new Vector3(-0.5f, 1f, 25f), PlatformColor.White);
            // The rest of the batch's ground square, off to the side of the view (the square reaches from -50 to 0).
            for (var i = 0; i < 38; i++)
            {
                // These 38 boxes bring the batch to 40. Even the farthest, 43 units ahead, lies
                // outside the view, which reaches only about 33 units to each side there.
                Place(box, new Vector3(-45f, 0f, 1f + i), PlatformColor.White);
            }
            runtime.Frame(1f / 60f);

            Raylib.BeginDrawing();
            renderer.Render(runtime);
            AssertPixel(camera, near.SceneObject.Position, 0, 255, 0);
            AssertPixel(camera, far.SceneObject.Position, 255, 0, 0);
            Raylib.EndDrawing();
            Assert.Equal(2, renderer.InstancesDrawn);
            Assert.Equal(2, renderer.DrawCalls);

            // Backing away puts the near one under the limit too: the view changed, so the members are sorted again.
            camera.SceneObject.Position = new Vector3(0f, 0f, -12f);
            // From z = -12 the near box is 14 units away and about 7 pixels tall, under the limit
            // of 10. Both visible boxes now use the red form, so a single draw call holds them;
            // the side boxes stay out of view.
            runtime.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(runtime);
            AssertPixel(camera, near.SceneObject.Position, 255, 0, 0);
            Raylib.EndDrawing();
            Assert.Equal(2, renderer.InstancesDrawn);
            Assert.Equal(1, renderer.DrawCalls);
        }
    }

    // A camera at z = -5 looking along +Z, with full white ambient and no sun, so colours come out as given.
    private static PlatformCamera FlatLitCamera(GameRuntime runtime)
    {
        // White ambient multiplies colours by one, the black light adds nothing and zero fog
        // blends nothing in, so tests can expect exact values: the background's 0.1 reads back as
        // 26.
        var lighting = runtime.Scenes.ActiveScene.Lighting;
        lighting.AmbientColor = PlatformColor.White;
        lighting.LightColor = PlatformColor.Black;
        lighting.FogDensity = 0f;
        var obj = new SceneObject("Camera") { Position = new Vector3(0f, 0f, -5f) };
        var camera = obj.AddComponent<PlatformCamera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Background;
        return camera;
    }

    /// <summary>
    /// Takes no runtime although Render(runtime) must find the object, so call it while the test's
    /// runtime is alive, as the tests here do.
    /// </summary>
    private static MeshRenderer Place(PlatformMesh mesh, Vector3 position, PlatformColor color)
    {
        var obj = new SceneObject(mesh.Name) { Position = position };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return renderer;
    }

    private static void DrawFrame(GameRuntime runtime, SceneRenderer renderer)
    {
        runtime.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Render(runtime);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Call between Render and EndDrawing. For example, the red cube at x = 1.5 is 5 units away,
    /// where a unit covers about 41.6 pixels, so it is read some 62 pixels left of the middle, near
    /// (97, 120). Each channel may be off by 3 to allow for rounding.
    /// </summary>
    private static void AssertPixel(PlatformCamera camera, Vector3 world, int r, int g, int b)
    {
        var screen = camera.WorldToScreenPoint(world, new Vector2(Width, Height));
        var c = TestWindow.ReadScreen((int)screen.X, (int)screen.Y);
        Assert.True(Math.Abs(c.R - r) <= 3 && Math.Abs(c.G - g) <= 3 && Math.Abs(c.B - b) <= 3,
            $"pixel at {world} ({screen.X:F0},{screen.Y:F0}) is {c.R},{c.G},{c.B}, expected {r},{g},{b}");
    }
}
