using System.Numerics;

namespace Velmarch.Platform.Rendering;

/// <summary>
/// Every enabled renderer with one mesh, texture and layer, kept as packed arrays of world matrices and
/// colours ready for one instanced draw. <see cref="Version"/> moves on whenever the arrays change.
/// </summary>
public sealed class RenderBatch
{
    private MeshRenderer[] members = new MeshRenderer[16];

    internal RenderBatch(Mesh mesh, Texture? texture, int layer, (int X, int Z) chunk)
    {
        Mesh = mesh;
        Texture = texture;
        Layer = layer;
        Chunk = chunk;
    }

    /// <summary>The ground square its members stand in, so a camera can skip whole squares it cannot see.</summary>
    public (int X, int Z) Chunk { get; }

    /// <summary>
    /// A world box around every member (it grows and never shrinks; the chunk keeps it small), for the
    /// renderer's view test.
    /// </summary>
    public Vector3 BoundsMin { get; private set; } = new(float.MaxValue);

    public Vector3 BoundsMax { get; private set; } = new(float.MinValue);

    public Mesh Mesh { get; }

    public Texture? Texture { get; }

    public int Layer { get; }

    public int Count { get; private set; }

    public Matrix4x4[] Matrices { get; private set; } = new Matrix4x4[16];

    public Color[] Colors { get; private set; } = new Color[16];

    public int Version { get; private set; }

    public MeshRenderer Member(int slot) => members[slot];

    internal void Add(MeshRenderer renderer)
    {
        if (Count == members.Length)
        {
            var size = members.Length * 2;
            Array.Resize(ref members, size);
            var matrices = Matrices;
            Array.Resize(ref matrices, size);
            Matrices = matrices;
            var colors = Colors;
            Array.Resize(ref colors, size);
            Colors = colors;
        }
        renderer.batch = this;
        renderer.batchSlot = Count;
        members[Count] = renderer;
        Write(Count, renderer);
        Count++;
        Version++;
    }

    internal void Remove(MeshRenderer renderer)
    {
        var slot = renderer.batchSlot;
        var last = Count - 1;
        if (slot != last)
        {
            var moved = members[last];
            members[slot] = moved;
            moved.batchSlot = slot;
            Matrices[slot] = Matrices[last];
            Colors[slot] = Colors[last];
        }
        members[last] = null!;
        Count--;
        renderer.batch = null;
        renderer.batchSlot = -1;
        Version++;
    }

    internal void Refresh(MeshRenderer renderer)
    {
        Write(renderer.batchSlot, renderer);
        Version++;
    }

    private void Write(int slot, MeshRenderer renderer)
    {
        var world = renderer.SceneObject.WorldMatrix;
        Matrices[slot] = world;
        Colors[slot] = renderer.Color;
        Grow(world);
    }

    private void Grow(in Matrix4x4 m)
    {
        Mesh.WorldBounds(m, out var min, out var max);
        BoundsMin = Vector3.Min(BoundsMin, min);
        BoundsMax = Vector3.Max(BoundsMax, max);
    }
}
