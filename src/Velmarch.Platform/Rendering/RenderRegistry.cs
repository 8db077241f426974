using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Rendering;

/// <summary>
/// The renderers the runtime draws, grouped into batches by mesh, texture and layer. Renderers that
/// changed since the last frame wait in a queue; <see cref="Sync"/> refreshes only those.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>Side of the ground squares batches are split by: one parcel of the world.</summary>
    public const float ChunkSize = 50f;

    private readonly Dictionary<BatchKey, RenderBatch> byKey = new();
    private readonly List<RenderBatch> batches = new();
    private readonly List<MeshRenderer> dirty = new();
    private readonly List<Camera> cameras = new();

    public IReadOnlyList<RenderBatch> Batches => batches;

    /// <summary>Enabled cameras, in the order they were enabled; the program draws them by depth.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public int RendererCount { get; private set; }

    /// <summary>Renderers refreshed by the last <see cref="Sync"/>, a figure for the benchmarks.</summary>
    public int LastSyncCount { get; private set; }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.batch is not null || renderer.Mesh is null || renderer.IsDestroyed)
        {
            return;
        }
        var chunk = ChunkOf(renderer.SceneObject.WorldMatrix.Translation);
        var key = new BatchKey(renderer.Mesh, renderer.Texture, renderer.SceneObject.Layer, chunk);
        if (!byKey.TryGetValue(key, out var batch))
        {
            batch = new RenderBatch(renderer.Mesh, renderer.Texture, renderer.SceneObject.Layer, chunk);
            byKey.Add(key, batch);
            batches.Add(batch);
        }
        batch.Add(renderer);
        renderer.registry = this;
        RendererCount++;
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderer.batch is null)
        {
            return;
        }
        renderer.batch.Remove(renderer);
        renderer.registry = null;
        RendererCount--;
    }

    internal void MarkDirty(MeshRenderer renderer)
    {
        if (!renderer.queuedForRefresh)
        {
            renderer.queuedForRefresh = true;
            dirty.Add(renderer);
        }
    }

    /// <summary>Writes the current matrix and colour of every renderer that changed. Called once before drawing.</summary>
    public void Sync()
    {
        LastSyncCount = dirty.Count;
        for (var i = 0; i < dirty.Count; i++)
        {
            var r = dirty[i];
            r.queuedForRefresh = false;
            if (r.batch is null)
            {
                continue;
            }
            if (r.batch.Chunk != ChunkOf(r.SceneObject.WorldMatrix.Translation))
            {
                // Moved into another square: it joins that square's batch.
                Remove(r);
                Add(r);
            }
            else
            {
                r.batch.Refresh(r);
            }
        }
        dirty.Clear();
    }

    internal void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    /// <summary>The camera with the highest depth that draws into the main view, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.TargetTexture is null && (best is null || c.Depth >= best.Depth))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    public static (int X, int Z) ChunkOf(System.Numerics.Vector3 position) =>
        ((int)MathF.Floor(position.X / ChunkSize), (int)MathF.Floor(position.Z / ChunkSize));

    private readonly record struct BatchKey(Mesh Mesh, Texture? Texture, int Layer, (int X, int Z) Chunk)
    {
        public bool Equals(BatchKey other) =>
            ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Texture, other.Texture) && Layer == other.Layer && Chunk == other.Chunk;

        public override int GetHashCode() =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), Texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Texture), Layer, Chunk);
    }
}
