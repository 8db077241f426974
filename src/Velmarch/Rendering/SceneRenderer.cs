using Raylib_cs;
using Velmarch.Platform.Particles;
using Velmarch.Platform.Rendering;
using RenderBatch = Velmarch.Platform.Rendering.RenderBatch;
using Velmarch.Platform.Scene;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;

namespace Velmarch.Rendering;

/// <summary>
/// Draws a runtime's registered mesh renderers: for each enabled camera by depth (off-screen targets
/// first, then the window), one instanced draw per batch whose layer the camera sees. Instance data is
/// kept on the GPU per batch and uploaded again only when the batch changed, so a still scene costs a
/// handful of GL calls per batch and nothing per object. A big batch the screen camera sees only in part,
/// or that reaches past where its mesh's coarse stand-in takes over, is drawn from a copy sorted for the
/// view (see <see cref="BatchViewBuffer"/>). Instances of the scene's instance sources (the
/// items on belts) are not renderers: they are drawn from their source's arrays, one instanced draw per kind.
/// Every GPU resource sits in a <see cref="GpuCache{TKey, TValue}"/>; what no frame drew for a while, and
/// whatever the previous scene drew once the scene changes, is released.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int GlFloat = 0x1406;

    // GPU resources nothing has drawn for this many frames are released.
    private const int ReleaseAfterFrames = 600;

    // Batches with at least this many members are sorted member by member where that saves drawing.
    private const int SortedBatchMinimum = 32;

    private readonly GpuCache<RenderBatch, InstanceBuffer> instances = new(static _ => new InstanceBuffer(), static b => b.Dispose());
    private readonly GpuCache<RenderBatch, BatchViewBuffer> sortedBatches = new(static _ => new BatchViewBuffer(), static b => b.Dispose());
    private readonly GpuCache<IInstanceSource, InstanceSourceDrawer> sourceDrawers = new(static _ => new InstanceSourceDrawer(), static d => d.Dispose());
    private readonly List<PlatformCamera> ordered = new();
    private readonly ParticleDrawer particles = new();
    private IReadOnlyList<IInstanceSource> sources = [];
    private Platform.Scene.Scene? drawnScene;
    private long frame;
    private float screenScale = 1f;
    private bool disposed;

    private readonly ScaledScreenTarget scaledScreen = new();

    public SceneRenderer()
    {
        Shader = new LitShader();
    }

    /// <summary>The player's picture choices (render scale, draw distance, particles, detail); null draws everything at full size.</summary>
    public GraphicsOptions? Options { get; set; }

    public LitShader Shader { get; }

    internal GpuCache<Platform.Rendering.Mesh, Raylib_cs.Mesh> Meshes { get; } = GpuUploads.MeshCache();

    internal GpuCache<Texture, Texture2D> Textures { get; } = GpuUploads.TextureCache();

    internal GpuCache<RenderTarget, RenderTexture2D> Targets { get; } = GpuUploads.TargetCache();

    /// <summary>Instanced draws issued by the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int InstancesDrawn { get; private set; }

    public long TrianglesDrawn { get; private set; }

    /// <summary>Source instances the last frame drew as plain squares, being too small on screen for their model.</summary>
    public int InstancesFar { get; private set; }

    /// <summary>Instances whose data was re-packed and uploaded by the last frame.</summary>
    public int InstancesUploaded { get; private set; }

    /// <summary>Batches the last frame skipped because no camera could see them.</summary>
    public int BatchesCulled { get; private set; }

    /// <summary>Renderers the registry refreshed before the last frame.</summary>
    public int RenderersRefreshed { get; private set; }

    /// <summary>
    /// Draws every camera of the runtime's active scene setup. Call between BeginDrawing and the screen
    /// controls; the window's back buffer is cleared here.
    /// </summary>
    public void Render(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        frame++;
        DrawCalls = 0;
        InstancesDrawn = 0;
        TrianglesDrawn = 0;
        InstancesUploaded = 0;
        InstancesFar = 0;
        BatchesCulled = 0;
        var registry = runtime.Renderers;
        registry.Sync();
        RenderersRefreshed = registry.LastSyncCount;
        var lighting = runtime.Scenes.ActiveScene.Lighting;
        var scene = runtime.Scenes.ActiveScene;
        sources = InstanceSources.Of(scene);
        var emitters = ParticleRegistry.Of(runtime);

        OrderCameras(registry.Cameras);
        particles.Share = Options?.ParticleShare ?? 1f;
        particles.MaxDistance = Options?.DetailDistance ?? float.MaxValue;
        var scale = Options?.RenderScale ?? 1f;
        var scaled = false;
        var screenCleared = false;
        for (var i = 0; i < ordered.Count; i++)
        {
            var camera = ordered[i];
            if (camera.TargetTexture is { } target)
            {
                Raylib.BeginTextureMode(Targets.Get(target, frame));
                Raylib.ClearBackground(ColorConversion.ToRaylib(camera.BackgroundColor ?? lighting.SkyColor));
                DrawCamera(registry, emitters, camera, lighting);
                Raylib.EndTextureMode();
                continue;
            }
            // Screen cameras come after every off-screen one; at a reduced render scale they all draw
            // into one smaller picture that is stretched over the window afterwards.
            if (!scaled && scale < ScaledScreenTarget.FullScale)
            {
                scaled = scaledScreen.Begin(scale);
            }
            // Later screen cameras draw over the earlier ones unless they bring their own background.
            if (!screenCleared || camera.BackgroundColor is not null)
            {
                Raylib.ClearBackground(ColorConversion.ToRaylib(camera.BackgroundColor ?? lighting.SkyColor));
                screenCleared = true;
            }
            screenScale = scaled ? Math.Clamp(scale, ScaledScreenTarget.SmallestScale, 1f) : 1f;
            DrawCamera(registry, emitters, camera, lighting);
        }
        if (scaled)
        {
            scaledScreen.EndAndPresent();
        }
        if (!screenCleared)
        {
            Raylib.ClearBackground(ColorConversion.ToRaylib(lighting.SkyColor));
        }

        if (!ReferenceEquals(scene, drawnScene))
        {
            // A new scene: what only the old one drew goes now, not ten seconds later.
            if (drawnScene is not null)
            {
                ReleaseUnused(frame);
            }
            drawnScene = scene;
        }
        else if (frame % ReleaseAfterFrames == 0)
        {
            ReleaseUnused(frame - ReleaseAfterFrames);
        }
    }

    /// <summary>The picture a camera drew into an off-screen target, for screen controls that show it.</summary>
    public bool TryGetTargetTexture(RenderTarget target, out RenderTexture2D texture) => Targets.TryGet(target, out texture);

    /// <summary>A game texture on the GPU (icons, thumbnails), uploaded or refreshed as needed.</summary>
    public Texture2D GetTexture(Texture texture) => Textures.Get(texture, frame);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        instances.Dispose();
        sortedBatches.Dispose();
        sourceDrawers.Dispose();
        particles.Dispose();
        scaledScreen.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
        Targets.Dispose();
        Shader.Dispose();
    }

    private void OrderCameras(IReadOnlyList<PlatformCamera> cameras)
    {
        ordered.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            // Insertion sort: a few cameras, stable for equal depths, no allocation.
            var at = ordered.Count;
            while (at > 0 && DrawsAfter(ordered[at - 1], camera))
            {
                at--;
            }
            ordered.Insert(at, camera);
        }
    }

    private static bool DrawsAfter(PlatformCamera a, PlatformCamera b)
    {
        var aScreen = a.TargetTexture is null;
        var bScreen = b.TargetTexture is null;
        if (aScreen != bScreen)
        {
            return aScreen;
        }
        return a.Depth > b.Depth;
    }

    private void DrawCamera(RenderRegistry registry, ParticleRegistry emitters, PlatformCamera camera, RenderSettings lighting)
    {
        // The draw distance shortens the view of the perspective screen camera only: the map and
        // top-down cameras look straight down from above and must always reach the ground.
        var far = camera.FarClip;
        var fog = lighting.FogDensity;
        if (Options is { } options && camera.TargetTexture is null && !camera.Orthographic && options.DrawDistance < far)
        {
            far = options.DrawDistance;
            // Fade into the sky before the cut: about 80 % fog at the draw distance.
            lighting.FogDensity = MathF.Max(fog, 1.26f / far);
        }
        Rlgl.SetClipPlanes(Math.Max(camera.NearClip, 0.001f), Math.Max(far, camera.NearClip + 0.01f));
        Raylib.BeginMode3D(CameraPose.ToRaylib(camera));

        var shader = Shader;
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.SetUniformMatrix(shader.MvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        shader.SetFrameUniforms(lighting, camera.BackgroundColor ?? lighting.SkyColor, camera.Position);
        var slot = 0;
        Rlgl.SetUniform(shader.TextureLocation, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);

        var aspect = camera.TargetTexture is { } target
            ? target.Width / (float)target.Height
            : Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var batches = registry.Batches;
        var viewHeight = camera.TargetTexture is { } viewTarget ? viewTarget.Height : Raylib.GetScreenHeight();
        var pixelsPerUnit = camera.Orthographic
            ? viewHeight / (2f * MathF.Max(0.001f, camera.OrthographicSize))
            : viewHeight / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
        var view = BatchViewBuffer.View.Of(camera, aspect, pixelsPerUnit);
        // Off-screen cameras (the map, thumbnails) draw whole batches: sorting members is kept for one view.
        var sortsMembers = camera.TargetTexture is null;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0 || !camera.Draws(batch.Layer))
            {
                continue;
            }
            if (!view.Sees(batch.BoundsMin, batch.BoundsMax))
            {
                BatchesCulled++;
                continue;
            }
            if (sortsMembers && NeedsSorting(batch, view))
            {
                DrawSorted(batch, view);
                continue;
            }
            DrawBatch(batch, ShownMesh(batch, camera, pixelsPerUnit));
        }
        for (var s = 0; s < sources.Count; s++)
        {
            if (sources[s] is { Count: > 0 } source)
            {
                DrawSource(source, camera, aspect, viewHeight, lighting, camera.BackgroundColor ?? lighting.SkyColor, pixelsPerUnit);
            }
        }
        if (emitters.Emitters.Count > 0 && particles.Share > 0f)
        {
            var buffer = particles.Gather(emitters, camera);
            if (buffer.Count > 0)
            {
                // Specks fade out; keep them from hiding each other in the depth buffer.
                Rlgl.DisableDepthMask();
                DrawInstances(Meshes.Get(particles.Mesh, frame), buffer.Vbo, 0, buffer.Count, Rlgl.GetTextureIdDefault());
                Rlgl.EnableDepthMask();
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Raylib.EndMode3D();
        lighting.FogDensity = fog;
    }

    // A batch whose mesh has a coarser stand-in draws that one where even the member nearest to the
    // camera (at the nearest point of the batch's box) comes out under the stand-in's size on screen.
    private static Platform.Rendering.Mesh ShownMesh(RenderBatch batch, PlatformCamera camera, float pixelsPerUnit)
    {
        var mesh = batch.Mesh;
        if (mesh.Far is not { } far)
        {
            return mesh;
        }
        var size = mesh.LargestSide * pixelsPerUnit;
        if (!camera.Orthographic)
        {
            var eye = camera.Position;
            var nearest = System.Numerics.Vector3.Clamp(eye, batch.BoundsMin, batch.BoundsMax);
            size /= MathF.Max(System.Numerics.Vector3.Distance(nearest, eye), 0.001f);
        }
        return size < mesh.FarPixels ? far : mesh;
    }

    private void DrawBatch(RenderBatch batch, Platform.Rendering.Mesh shown)
    {
        var mesh = Meshes.Get(shown, frame);
        var buffer = instances.Get(batch, frame);
        buffer.Sync(batch);
        InstancesUploaded += buffer.LastRepacked;

        DrawInstances(mesh, buffer.Vbo, 0, buffer.Count, TextureOf(batch));
    }

    // Member by member pays where a batch is big and only partly in view, or reaches from where its mesh
    // is drawn in full to where its stand-in is.
    private static bool NeedsSorting(RenderBatch batch, in BatchViewBuffer.View view)
    {
        if (batch.Count < SortedBatchMinimum)
        {
            return false;
        }
        var mesh = batch.Mesh;
        if (mesh.Far is not null)
        {
            var sizeAtOne = mesh.LargestSide * view.PixelsPerUnit;
            if (!view.IsFar(sizeAtOne, batch.BoundsMin, batch.BoundsMax, mesh.FarPixels)
                && !view.IsNear(sizeAtOne, batch.BoundsMin, batch.BoundsMax, mesh.FarPixels))
            {
                return true;
            }
        }
        return !view.Contains(batch.BoundsMin, batch.BoundsMax);
    }

    private void DrawSorted(RenderBatch batch, in BatchViewBuffer.View view)
    {
        var buffer = sortedBatches.Get(batch, frame);
        buffer.Sync(batch, view);
        InstancesUploaded += buffer.LastRepacked;
        var texture = TextureOf(batch);
        if (buffer.NearCount > 0)
        {
            DrawInstances(Meshes.Get(batch.Mesh, frame), buffer.Vbo, 0, buffer.NearCount, texture);
        }
        if (buffer.FarCount > 0 && batch.Mesh.Far is { } far)
        {
            DrawInstances(Meshes.Get(far, frame), buffer.Vbo, buffer.FarStart, buffer.FarCount, texture);
        }
    }

    private uint TextureOf(RenderBatch batch) => batch.Texture is null ? Rlgl.GetTextureIdDefault() : Textures.Get(batch.Texture, frame).Id;

    private void DrawSource(IInstanceSource source, PlatformCamera camera, float aspect, int viewHeight, RenderSettings lighting, Platform.Rendering.Color fogColor, float pixelsPerUnit)
    {
        var drawer = sourceDrawers.Get(source, frame);
        drawer.MaxDistance = Options?.DetailDistance ?? float.MaxValue;
        var kinds = drawer.Gather(source, camera, aspect, viewHeight);
        InstancesUploaded += drawer.LastPacked;
        InstancesFar += drawer.LastFar;
        for (var k = 0; k < kinds; k++)
        {
            var buffer = drawer.Buffer(k);
            if (buffer.Count > 0)
            {
                DrawInstances(Meshes.Get(source.Kinds[k].Mesh, frame), buffer.Vbo, 0, buffer.Count, Rlgl.GetTextureIdDefault());
            }
        }
        if (drawer.Far.Count > 0)
        {
            // Points are sized in the pixels of the picture being drawn, which a reduced render scale makes smaller than the window.
            var pictureScale = camera.TargetTexture is null ? screenScale : 1f;
            drawer.Far.Draw(lighting, fogColor, camera.Position, camera.Forward, pixelsPerUnit * pictureScale);
            // Back to the scene shader for what follows (its uniforms stay as set).
            Rlgl.EnableShader(Shader.Shader.Id);
            DrawCalls++;
            InstancesDrawn += drawer.Far.Count;
        }
    }

    // Instances first .. first + count of the buffer, each drawing the whole mesh.
    private void DrawInstances(Raylib_cs.Mesh mesh, uint instanceVbo, int first, int count, uint textureId)
    {
        Rlgl.EnableTexture(textureId);

        // The mesh's vertex array already holds its vertex and index buffers; point its instance slots
        // at this buffer (a mesh can be in several batches, one per texture and layer).
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(instanceVbo);
        var location = (uint)Shader.InstanceLocation;
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute(location + column);
            Rlgl.SetVertexAttribute(location + column, 4, GlFloat, false, InstancePacking.Stride, (first * InstancePacking.Stride) + (int)(column * 16));
            Rlgl.SetVertexAttributeDivisor(location + column, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);

        DrawCalls++;
        InstancesDrawn += count;
        TrianglesDrawn += (long)mesh.TriangleCount * count;
    }

    private void ReleaseUnused(long olderThanFrame)
    {
        instances.ReleaseUnused(olderThanFrame);
        sortedBatches.ReleaseUnused(olderThanFrame);
        sourceDrawers.ReleaseUnused(olderThanFrame);
        Meshes.ReleaseUnused(olderThanFrame);
        Textures.ReleaseUnused(olderThanFrame);
    }
}
