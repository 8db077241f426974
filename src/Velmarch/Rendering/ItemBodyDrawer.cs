using System.Numerics;
using Velmarch.Game.Transport.Items;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;

namespace Velmarch.Rendering;

/// <summary>
/// Draws loose item bodies straight from their scene's <see cref="ItemBodies"/>: one instance buffer a
/// look, filled every frame with the bodies a camera can see (belts move them every physics step, so
/// there is nothing to keep between frames). Bodies are culled by 50-unit cells, each cell tested
/// against the view once a frame, like the renderer's batches are by their ground squares.
/// </summary>
internal sealed class ItemBodyDrawer : IDisposable
{
    private const float CellSize = Velmarch.Platform.Rendering.RenderRegistry.ChunkSize;

    // Item models are about a third of a tile; a cell's box is padded so one on its edge is not lost.
    private const float CellPadding = 1f;

    private readonly List<InstanceBuffer> buffers = new();
    private readonly Dictionary<(int X, int Y, int Z), bool> cellVisible = new();
    private int[] counts = [];
    private int[] drawnLook = [];
    private Matrix4x4[] baseMatrices = [];
    private int[] baseVersions = [];

    /// <summary>Bodies packed by the last <see cref="Gather"/>.</summary>
    public int LastPacked { get; private set; }

    /// <summary>Cells the last <see cref="Gather"/> found out of view.</summary>
    public int CellsCulled { get; private set; }

    /// <summary>The instances of look <paramref name="look"/> gathered last.</summary>
    public InstanceBuffer Buffer(int look) => buffers[look];

    /// <summary>Packs and uploads every body the camera sees; returns how many looks have a buffer.</summary>
    /// <summary>Cells farther than this from the camera are not drawn (the level-of-detail distance).</summary>
    public float MaxDistance { get; set; } = float.MaxValue;

    public int Gather(ItemBodies bodies, PlatformCamera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        ArgumentNullException.ThrowIfNull(camera);
        var slots = bodies.Slots;
        var looksOf = bodies.SlotLooks;
        var layers = bodies.SlotLayers;
        var hidden = bodies.SlotHidden;
        var looks = bodies.Looks;
        Prepare(slots.Length, looks.Count);

        // First pass: which bodies this camera draws, and how many of each look.
        cellVisible.Clear();
        CellsCulled = 0;
        var lastCell = (X: int.MinValue, Y: int.MinValue, Z: int.MinValue);
        var lastVisible = false;
        for (var s = 0; s < slots.Length; s++)
        {
            ref readonly var slot = ref slots[s];
            var look = looksOf[s];
            drawnLook[s] = -1;
            if ((slot.Version & 1) == 0 || look < 0 || hidden[s] || !camera.Draws(layers[s]))
            {
                continue;
            }
            var p = slot.Position;
            var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));
            // Bodies made one after another mostly ride the same belts, so the last cell is usually the one.
            if (cell != lastCell)
            {
                lastCell = cell;
                if (!cellVisible.TryGetValue(cell, out lastVisible))
                {
                    var min = new Vector3(cell.Item1, cell.Item2, cell.Item3) * CellSize - new Vector3(CellPadding);
                    var max = min + new Vector3(CellSize + (2f * CellPadding));
                    // Distance to the nearest point of the cell, so a cell is kept while any of it is near enough.
                    var nearest = Vector3.Clamp(camera.Position, min, max);
                    lastVisible = Vector3.Distance(nearest, camera.Position) <= MaxDistance && camera.CanSee(min, max, aspect);
                    cellVisible.Add(cell, lastVisible);
                    if (!lastVisible)
                    {
                        CellsCulled++;
                    }
                }
            }
            if (!lastVisible)
            {
                continue;
            }
            drawnLook[s] = look;
            counts[look]++;
        }

        // Second pass: the instance data, look by look.
        for (var k = 0; k < looks.Count; k++)
        {
            buffers[k].EnsureCapacity(counts[k]);
            counts[k] = 0;
        }
        var rotations = bodies.SlotRotations;
        var packedTotal = 0;
        for (var s = 0; s < slots.Length; s++)
        {
            var look = drawnLook[s];
            if (look < 0)
            {
                continue;
            }
            ref readonly var slot = ref slots[s];
            if (baseVersions[s] != slot.Version)
            {
                // The model's pose in the body turned by the body's rotation; fixed for a body's life.
                baseMatrices[s] = looks[look].Model * Matrix4x4.CreateFromQuaternion(rotations[s]);
                baseVersions[s] = slot.Version;
            }
            var world = baseMatrices[s];
            world.Translation += slot.Position;
            buffers[look].Packed[counts[look]++] = InstancePacking.Pack(world, looks[look].Color);
            packedTotal++;
        }
        for (var k = 0; k < looks.Count; k++)
        {
            buffers[k].Upload(counts[k]);
        }
        LastPacked = packedTotal;
        return looks.Count;
    }

    public void Dispose()
    {
        foreach (var buffer in buffers)
        {
            buffer.Dispose();
        }
        buffers.Clear();
    }

    private void Prepare(int slotCount, int lookCount)
    {
        while (buffers.Count < lookCount)
        {
            buffers.Add(new InstanceBuffer());
        }
        if (counts.Length < lookCount)
        {
            counts = new int[Math.Max(lookCount, 2 * counts.Length)];
        }
        Array.Clear(counts, 0, lookCount);
        if (drawnLook.Length < slotCount)
        {
            var size = Math.Max(slotCount, 2 * drawnLook.Length);
            drawnLook = new int[size];
            Array.Resize(ref baseMatrices, size);
            var versions = new int[size];
            // Version 0 is never a living body's, so every new slot is worked out on first sight.
            Array.Copy(baseVersions, versions, baseVersions.Length);
            baseVersions = versions;
        }
    }
}
