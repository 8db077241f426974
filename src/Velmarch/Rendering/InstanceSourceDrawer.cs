using System.Numerics;
using Velmarch.Platform.Rendering;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;
using PlatformColor = Velmarch.Platform.Rendering.Color;
using PlatformMesh = Velmarch.Platform.Rendering.Mesh;

namespace Velmarch.Rendering;

/// <summary>
/// Draws the instances of one <see cref="IInstanceSource"/> (the items on belts): instance buffers a
/// kind, filled every frame with the instances a camera can see (their owner moves them every physics
/// step, so there is nothing to keep between frames). Instances are culled by small cells, each cell
/// tested against the view once a frame. An instance that would come out smaller than
/// <see cref="FarPixels"/> on the screen is drawn as a small square of its colour turned to the camera
/// (one point, all of them in one draw, see <see cref="FarSquares"/>): at that size the model's shape
/// cannot be told apart, and a screen full of distant belts costs a fraction of the models.
/// </summary>
internal sealed class InstanceSourceDrawer : IDisposable
{
    /// <summary>Side of a culling cell: a few belt pieces, so a cell seen at the edge draws little outside the view.</summary>
    public const float CellSize = 8f;

    /// <summary>Bodies whose model would be drawn smaller than this, in pixels, are drawn as a square.</summary>
    public const float FarPixels = 7f;

    // A model fills less than its bounds' largest side; a square of this share of it covers about as much.
    private const float FarSquareShare = 0.75f;

    // Item models are about a third of a tile; a cell's box is padded so one on its edge is not lost.
    private const float CellPadding = 1f;

    private readonly List<InstanceBuffer> buffers = new();
    private readonly List<PlatformColor> farColours = new();
    private readonly List<float> lookSizes = new();
    private readonly List<Vector3> lookCentres = new();
    private readonly Dictionary<(int X, int Y, int Z), bool> cellVisible = new();
    private int[] counts = [];
    private int[] drawnLook = [];
    private Matrix4x4[] baseMatrices = [];
    private int[] baseVersions = [];

    /// <summary>Bodies packed by the last <see cref="Gather"/>.</summary>
    public int LastPacked { get; private set; }

    /// <summary>Bodies the last <see cref="Gather"/> packed as squares.</summary>
    public int LastFar { get; private set; }

    /// <summary>Cells the last <see cref="Gather"/> found out of view.</summary>
    public int CellsCulled { get; private set; }

    /// <summary>The near instances of look <paramref name="look"/> gathered last.</summary>
    public InstanceBuffer Buffer(int look) => buffers[look];

    /// <summary>Cells farther than this from the camera are not drawn (the level-of-detail distance).</summary>
    public float MaxDistance { get; set; } = float.MaxValue;

    /// <summary>The far instances gathered last, as squares facing the camera.</summary>
    public FarSquares Far { get; } = new();

    /// <summary>
    /// Packs and uploads every body the camera sees, for a picture <paramref name="viewHeight"/> pixels
    /// high; returns how many looks have buffers.
    /// </summary>
    public int Gather(IInstanceSource bodies, PlatformCamera camera, float aspect, int viewHeight)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        ArgumentNullException.ThrowIfNull(camera);
        var slots = bodies.Slots;
        var looksOf = bodies.SlotKinds;
        var layers = bodies.SlotLayers;
        var hidden = bodies.SlotHidden;
        var looks = bodies.Kinds;
        Prepare(slots.Length, looks);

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

        // Second pass: near or far by the size on screen, then the instance data, look by look.
        // Perspective: pixels = size * height / (2 * distance * tan(fov / 2)), so a look turns far
        // beyond the distance where that falls under FarPixels; orthographic: the same for every body.
        var eye = camera.Position;
        var pixelsPerUnitAtOne = camera.Orthographic
            ? viewHeight / (2f * MathF.Max(0.001f, camera.OrthographicSize))
            : viewHeight / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
        for (var k = 0; k < looks.Count; k++)
        {
            // Room for every body of the look on either side: which side each takes is known only below.
            buffers[k].EnsureCapacity(counts[k]);
            counts[k] = 0;
        }
        Far.Clear();
        var rotations = bodies.SlotRotations;
        var packedTotal = 0;
        var farTotal = 0;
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
            var sizeOnScreen = lookSizes[look] * pixelsPerUnitAtOne;
            bool far;
            if (camera.Orthographic)
            {
                far = sizeOnScreen < FarPixels;
            }
            else
            {
                var reach = sizeOnScreen / FarPixels;
                far = Vector3.DistanceSquared(world.Translation, eye) > reach * reach;
            }
            if (far)
            {
                Far.Add(Vector3.Transform(lookCentres[look], world), lookSizes[look] * FarSquareShare, farColours[look]);
                farTotal++;
            }
            else
            {
                buffers[look].Packed[counts[look]++] = InstancePacking.Pack(world, looks[look].Color);
            }
            packedTotal++;
        }
        for (var k = 0; k < looks.Count; k++)
        {
            buffers[k].Upload(counts[k]);
        }
        LastPacked = packedTotal;
        LastFar = farTotal;
        return looks.Count;
    }

    public void Dispose()
    {
        foreach (var buffer in buffers)
        {
            buffer.Dispose();
        }
        buffers.Clear();
        Far.Dispose();
    }

    /// <summary>The colour a far square of <paramref name="mesh"/> shows: its average vertex colour, so it keeps the model's overall colour.</summary>
    public static PlatformColor AverageColour(PlatformMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.Colors is not { Length: > 0 } colours)
        {
            return PlatformColor.White;
        }
        var sum = Vector4.Zero;
        foreach (var c in colours)
        {
            sum += new Vector4(c.R, c.G, c.B, c.A);
        }
        sum /= colours.Length;
        return new PlatformColor(sum.X, sum.Y, sum.Z, sum.W);
    }

    private void Prepare(int slotCount, IReadOnlyList<InstanceKind> looks)
    {
        var lookCount = looks.Count;
        while (buffers.Count < lookCount)
        {
            var look = looks[buffers.Count];
            buffers.Add(new InstanceBuffer());
            farColours.Add(AverageColour(look.Mesh) * look.Color);
            lookCentres.Add((look.Mesh.BoundsMin + look.Mesh.BoundsMax) * 0.5f);
            // The model's largest side as the body carries it.
            var extent = look.Mesh.BoundsMax - look.Mesh.BoundsMin;
            var scale = new Vector3(
                new Vector3(look.Model.M11, look.Model.M12, look.Model.M13).Length(),
                new Vector3(look.Model.M21, look.Model.M22, look.Model.M23).Length(),
                new Vector3(look.Model.M31, look.Model.M32, look.Model.M33).Length());
            var size = extent * scale;
            lookSizes.Add(MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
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
