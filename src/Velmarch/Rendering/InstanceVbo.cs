using System.Numerics;
using Raylib_cs;

namespace Velmarch.Rendering;

/// <summary>
/// Packed instance data and its vertex buffer on the GPU. The packed array grows as needed; a new or
/// outgrown buffer takes the whole array at once, otherwise only the ranges in use are sent.
/// </summary>
internal sealed unsafe class InstanceVbo : IDisposable
{
    private int gpuCapacity;

    public Matrix4x4[] Packed { get; private set; } = [];

    public uint Id { get; private set; }

    /// <summary>Room for <paramref name="count"/> packed instances; what it held is kept only while it had room.</summary>
    public Matrix4x4[] Reserve(int count)
    {
        if (Packed.Length < count || Packed.Length == 0)
        {
            Packed = new Matrix4x4[Math.Max(Math.Max(count, 16), Packed.Length * 2)];
        }
        return Packed;
    }

    /// <summary>Sends the first <paramref name="count"/> instances and, when asked, a second range further on.</summary>
    public void Send(int count, int secondStart = 0, int secondCount = 0)
    {
        fixed (Matrix4x4* data = Packed)
        {
            if (Id == 0 || Packed.Length > gpuCapacity)
            {
                if (Id != 0)
                {
                    Rlgl.UnloadVertexBuffer(Id);
                }
                gpuCapacity = Packed.Length;
                Id = Rlgl.LoadVertexBuffer(data, gpuCapacity * InstancePacking.Stride, true);
                return;
            }
            if (count > 0)
            {
                Rlgl.UpdateVertexBuffer(Id, data, count * InstancePacking.Stride, 0);
            }
            if (secondCount > 0)
            {
                Rlgl.UpdateVertexBuffer(Id, data + secondStart, secondCount * InstancePacking.Stride, secondStart * InstancePacking.Stride);
            }
        }
    }

    public void Dispose()
    {
        if (Id != 0)
        {
            Rlgl.UnloadVertexBuffer(Id);
            Id = 0;
        }
    }
}
