/*
 * Opens one window and measures several cube counts in it, each with a fresh runtime, renderer and
 * scene. Measure builds the grid with BuildScene, copies every cube into a plain instance array,
 * warms both paths up and then times blocks of GameFrame and BareFrame in turn. GameFrame goes
 * through the runtime and SceneRenderer, while BareFrame hands the prepared array straight to
 * raylib, borrowing the renderer's shader, material and uploaded mesh. The window has to outlive
 * all of this, so it is closed only after the last Measure has disposed its renderer.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Rendering;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;
using PlatformColor = Velmarch.Platform.Rendering.Color;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// Cubes drawn through the game's renderer (scene objects with mesh renderers, through the normal
/// runtime frame) against a bare DrawMeshInstanced loop of the same cubes with the same shader, in the
/// same window and run. The two are measured in alternating rounds so drift on a noisy machine hits
/// both alike.
/// </summary>
internal sealed class RenderScenario : IBenchScenario
{
    private const int WindowWidth = 960;
    private const int WindowHeight = 540;
    private const int WarmUpFrames = 10;
    private const int Rounds = 3;
    private const int FramesPerRound = 20;
    /// <summary>
    /// The cubes are one unit wide, so this leaves a gap of 0.6 between neighbours.
    /// </summary>
    private const float Spacing = 1.6f;

    public string Name => "render";

    public string Description => "1k, 10k and 50k cubes: game renderer against a bare instanced loop";

    public int Run(TextWriter output)
    {
        if (!DisplayCheck.HasDisplay())
        {
            output.WriteLine("render: skipped, no display (set DISPLAY, for example under Xvfb :99 & DISPLAY=:99).");
            // A machine that can't show a window skips the scenario with exit code 0, so a skip
            // does not look like a failure.
            return 0;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Velmarch 2 render benchmark");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("render: skipped, the window could not be opened.");
            return 0;
        }
        try
        {
            // Zero turns off raylib's frame limit; otherwise EndDrawing would sleep and both paths
            // would show the limit instead of their cost.
            Raylib.SetTargetFPS(0);
            var table = new BenchTable("cubes", "moving", "game ms/frame", "bare ms/frame", "ratio", "refreshed/frame", "uploaded/frame", "triangles");
            var ratioAt10K = 0.0;
            // Starts below any real count, so the still-scene goal can't pass unless the 10k case
            // has really been measured.
            var refreshedStill10K = -1.0;
            // The last case repeats 10,000 cubes with 100 of them moving, to show what changes
            // cost. Both goals are taken from the still 10,000 case only.
            foreach (var (cubes, moving) in new[] { (1_000, 0), (10_000, 0), (50_000, 0), (10_000, 100) })
            {
                var result = Measure(cubes, moving);
                var ratio = result.GameMs / result.BareMs;
                if (cubes == 10_000 && moving == 0)
                {
                    ratioAt10K = ratio;
                    refreshedStill10K = result.Refreshed;
                }
                table.AddRow(
                    cubes.ToString("N0", CultureInfo.InvariantCulture),
                    moving.ToString(CultureInfo.InvariantCulture),
                    result.GameMs.ToString("F2", CultureInfo.InvariantCulture),
                    result.BareMs.ToString("F2", CultureInfo.InvariantCulture),
                    ratio.ToString("F2", CultureInfo.InvariantCulture) + "x",
                    result.Refreshed.ToString("F0", CultureInfo.InvariantCulture),
                    result.Uploaded.ToString("F0", CultureInfo.InvariantCulture),
                    result.Triangles.ToString("N0", CultureInfo.InvariantCulture));
            }
            output.Write(table.ToString());
            output.WriteLine();
            output.WriteLine($"Frames: {WarmUpFrames} warm-up, then {Rounds} alternating rounds of {FramesPerRound} per path; window {WindowWidth}x{WindowHeight}, no MSAA.");
            output.WriteLine("refreshed = renderers the registry re-read; uploaded = instances re-packed and sent to the GPU.");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Goal: game renderer within 1.3x of the bare loop at 10k cubes: {ratioAt10K:F2}x, {(ratioAt10K <= 1.3 ? "met" : "NOT met")}."));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Goal: a still scene refreshes no renderer per frame: {refreshedStill10K:F0} at 10k, {(refreshedStill10K == 0 ? "met" : "NOT met")}."));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Result Measure(int cubes, int moving)
    {
        using var runtime = new GameRuntime();
        // Declared after the runtime and therefore disposed before it, while the window is still
        // open.
        using var renderer = new SceneRenderer();
        var mesh = MeshBuilder.CreateBox(Vector3.One);
        var camera = BuildScene(runtime, mesh, cubes, out var objects);

        // The bare loop gets the same cubes as one array prepared up front: the best case for raylib's call.
        var bare = new Matrix4x4[cubes];
        // Matrices and colours are taken once, before anything moves. In the moving case the bare
        // path keeps drawing the starting positions, so its work stays the same in every case.
        for (var i = 0; i < cubes; i++)
        {
            var r = objects[i].GetComponent<MeshRenderer>()!;
            bare[i] = InstancePacking.ForRaylibInstancing(InstancePacking.Pack(objects[i].WorldMatrix, r.Color));
        }

        var frame = 0;
        for (var i = 0; i < WarmUpFrames; i++)
        {
            GameFrame(runtime, renderer, objects, moving, ref frame);
        }
        // Fetched after the warm-up frames have drawn this mesh, so the bare path draws the same
        // uploaded copy as the game path.
        var gpuMesh = renderer.Meshes.Get(mesh, long.MaxValue);
        // One untimed bare frame, so that first-use costs stay out of the first round.
        BareFrame(renderer, camera, gpuMesh, bare, runtime.Scenes.ActiveScene.Lighting);

        var game = new Stopwatch();
        var bareTime = new Stopwatch();
        long refreshed = 0;
        long uploaded = 0;
        long triangles = 0;
        // The stopwatches are paused and resumed, not reset, so each adds up its own blocks over
        // all rounds. Refreshes and uploads are summed per frame, while the triangle count is
        // simply that of the last game frame.
        for (var round = 0; round < Rounds; round++)
        {
            game.Start();
            for (var i = 0; i < FramesPerRound; i++)
            {
                GameFrame(runtime, renderer, objects, moving, ref frame);
                refreshed += renderer.RenderersRefreshed;
                uploaded += renderer.InstancesUploaded;
                triangles = renderer.TrianglesDrawn;
            }
            game.Stop();
            bareTime.Start();
            for (var i = 0; i < FramesPerRound; i++)
            {
                BareFrame(renderer, camera, gpuMesh, bare, runtime.Scenes.ActiveScene.Lighting);
            }
            bareTime.Stop();
        }
        // 3 rounds of 20 make 60 frames per path, so 120 ms in total is reported as 2 ms per
        // frame.
        var frames = Rounds * FramesPerRound;
        return new Result(
            game.Elapsed.TotalMilliseconds / frames,
            bareTime.Elapsed.TotalMilliseconds / frames,
            (double)refreshed / frames,
            (double)uploaded / frames,
            triangles);
    }

    private static void GameFrame(GameRuntime runtime, SceneRenderer renderer, SceneObject[] objects, int moving, ref int frame)
    {
        frame++;
        // Stand-in for game code that moves a few things each frame (items on belts).
        for (var i = 0; i < moving; i++)
        {
            // Spreads the moving cubes evenly over the grid: 100 out of 10,000 gives every
            // hundredth, 0, 100 and so on up to 9,900. With none moving the loop body never runs,
            // so the division by zero is never reached.
            var obj = objects[i * (objects.Length / moving)];
            var p = obj.LocalPosition;
            // The height is 0.25 on odd frames and 0 on even ones, so each chosen cube really
            // changes every frame. The counter is passed by reference to keep that alternation
            // going from the warm-up through all rounds.
            obj.LocalPosition = new Vector3(p.X, (frame % 2) * 0.25f, p.Z);
        }
        // A fixed step of a sixtieth of a second keeps the simulated time per frame the same
        // however long drawing takes.
        runtime.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Render(runtime);
        Raylib.EndDrawing();
        runtime.EndFrame();
    }

    private static unsafe void BareFrame(SceneRenderer renderer, PlatformCamera camera, Raylib_cs.Mesh mesh, Matrix4x4[] instances, RenderSettings lighting)
    {
        var shader = renderer.Shader;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ColorConversion.ToRaylib(lighting.SkyColor));
        // Must come before BeginMode3D, which builds its projection from the clip planes set at
        // that moment.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(CameraPose.ToRaylib(camera));
        // raylib's uniform setters write to the shader in use, so it is enabled before the frame's
        // values are set.
        Rlgl.EnableShader(shader.Shader.Id);
        shader.SetFrameUniforms(lighting, lighting.SkyColor, camera.Position);
        Raylib.DrawMeshInstanced(mesh, shader.Material, instances, instances.Length);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private static PlatformCamera BuildScene(GameRuntime runtime, Platform.Rendering.Mesh mesh, int cubes, out SceneObject[] objects)
    {
        // The smallest square that holds all cubes, with the last row possibly part filled. For
        // 1,000 cubes the side is 32 and the last row holds 8.
        var side = (int)MathF.Ceiling(MathF.Sqrt(cubes));
        var extent = side * Spacing;
        objects = new SceneObject[cubes];
        for (var i = 0; i < cubes; i++)
        {
            var x = i % side;
            var z = i / side;
            // Subtracting half the extent centres the grid on the origin. For 1,000 cubes the
            // extent is 51.2, so columns run from -25.6 to 24.0.
            var obj = new SceneObject("Cube") { Position = new Vector3((x * Spacing) - (extent / 2f), 0f, (z * Spacing) - (extent / 2f)) };
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Red rises with the column and blue with the row, from 0.4 to just under 1, so the
            // cubes differ in colour and each needs its own instance data.
            r.Color = new PlatformColor(0.4f + (0.6f * x / side), 0.5f, 0.4f + (0.6f * z / side));
            objects[i] = obj;
        }
        // Looking down at 45 degrees from behind the grid, far enough to see all of it.
        var cameraObject = new SceneObject("Camera") { Position = new Vector3(0f, extent * 0.75f, -extent * 0.95f) };
        // The pitch follows from the camera's place: it is 0.75 extents up and 0.95 back, and the
        // angle down to the origin is atan(0.75 / 0.95), about 38 degrees. Change the position and
        // this must change too.
        cameraObject.Rotation = Rotations.FromEuler(38f, 0f, 0f);
        var camera = cameraObject.AddComponent<PlatformCamera>();
        camera.FieldOfView = 60f;
        // The far corners are about 1.7 extents from the camera, so no cube is cut off at any grid
        // size.
        camera.FarClip = extent * 4f;
        runtime.Scenes.ActiveScene.Lighting.FogDensity = 0f;
        return camera;
    }

    private readonly record struct Result(double GameMs, double BareMs, double Refreshed, double Uploaded, long Triangles);
}
