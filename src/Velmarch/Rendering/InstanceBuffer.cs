using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Rendering;
using RenderBatch = Velmarch.Platform.Rendering.RenderBatch;

namespace Velmarch.Rendering;

/// <summary>
/// One batch's instance data on the GPU. The packed copy is rebuilt and uploaded only when the batch's
/// version moves on, so a still batch costs one attribute setup and one draw call per frame.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private Matrix4x4[] packed = [];
    private int version = int.MinValue;
    private int gpuCapacity;

    public uint Vbo { get; private set; }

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
        EnsureCapacity(n);
        InstancePacking.PackAll(batch.Matrices.AsSpan(0, n), batch.Colors.AsSpan(0, n), packed);
        Upload(n);
        version = batch.Version;
        LastRepacked = n;
    }

    /// <summary>
    /// Room for <paramref name="count"/> packed instances, for callers that fill <see cref="Packed"/>
    /// themselves and then call <see cref="Upload"/> (particles, which change every frame).
    /// </summary>
    public Matrix4x4[] EnsureCapacity(int count)
    {
        if (packed.Length < count || packed.Length == 0)
        {
            packed = new Matrix4x4[Math.Max(Math.Max(count, 16), packed.Length * 2)];
        }
        return packed;
    }

    public Matrix4x4[] Packed => packed;

    /// <summary>Sends the first <paramref name="count"/> packed instances to the GPU.</summary>
    public void Upload(int count)
    {
        fixed (Matrix4x4* data = packed)
        {
            if (Vbo == 0 || packed.Length > gpuCapacity)
            {
                if (Vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(Vbo);
                }
                gpuCapacity = packed.Length;
                Vbo = Rlgl.LoadVertexBuffer(data, gpuCapacity * InstancePacking.Stride, true);
            }
            else if (count > 0)
            {
                Rlgl.UpdateVertexBuffer(Vbo, data, count * InstancePacking.Stride, 0);
            }
        }
        Count = count;
        // Anything uploaded this way is not a batch's data any more.
        version = int.MinValue;
    }

    public void Dispose()
    {
        if (Vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            Vbo = 0;
        }
    }
}
