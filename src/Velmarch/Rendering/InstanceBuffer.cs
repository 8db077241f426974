using System.Numerics;
using Velmarch.Platform.Rendering;
using RenderBatch = Velmarch.Platform.Rendering.RenderBatch;

namespace Velmarch.Rendering;

/// <summary>
/// One batch's instance data on the GPU. The packed copy is rebuilt and uploaded only when the batch's
/// version moves on, so a still batch costs one attribute setup and one draw call per frame.
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    private readonly InstanceVbo gpu = new();
    private int version = int.MinValue;

    public uint Vbo => gpu.Id;

    public int Count { get; private set; }

    /// <summary>Instances re-packed by the last <see cref="Sync"/> (0 when nothing changed).</summary>
    public int LastRepacked { get; private set; }

    public void Sync(RenderBatch batch)
    {
        LastRepacked = 0;
        if (batch.Version == version && Vbo != 0)
        {
            return;
        }
        var n = batch.Count;
        var packed = gpu.Reserve(n);
        InstancePacking.PackAll(batch.Matrices.AsSpan(0, n), batch.Colors.AsSpan(0, n), packed);
        Upload(n);
        version = batch.Version;
        LastRepacked = n;
    }

    /// <summary>
    /// Room for <paramref name="count"/> packed instances, for callers that fill <see cref="Packed"/>
    /// themselves and then call <see cref="Upload"/> (particles, which change every frame).
    /// </summary>
    public Matrix4x4[] EnsureCapacity(int count) => gpu.Reserve(count);

    public Matrix4x4[] Packed => gpu.Packed;

    /// <summary>Sends the first <paramref name="count"/> packed instances to the GPU.</summary>
    public void Upload(int count)
    {
        gpu.Send(count);
        Count = count;
        // Anything uploaded this way is not a batch's data any more.
        version = int.MinValue;
    }

    public void Dispose() => gpu.Dispose();
}
