using System.Numerics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Physics;

/// <summary>
/// Scene queries over every enabled box collider of one runtime. Colliders are filed in a uniform hash
/// of squares on the ground plane; a moved collider is only marked and is re-filed just before the next
/// query, so a hundred thousand standing buildings cost nothing per frame. All queries take a layer
/// mask, skip disabled colliders, inactive and destroyed objects, and allocate nothing once their
/// buffers have grown (results go into the caller's list, which is cleared first).
/// </summary>
/// <remarks>
/// Contact rules, chosen so that buildings on neighbouring tiles may touch: boxes overlap only when
/// they reach into each other by more than <see cref="TouchTolerance"/>; a capsule meets a box that
/// comes within its radius, touching included; a ray hits a box it enters at or after its origin, so a
/// 1-unit ray from a tile centre reaches a box filling the next tile. A ray that starts inside a box
/// does not hit that box unless <see cref="QueriesHitStartInside"/> is set, which lets a conveyor look
/// for its neighbour with its own collider switched on.
/// </remarks>
public sealed class PhysicsWorld
{
    public const float DefaultCellSize = 4f;

    /// <summary>How far two boxes must reach into each other before an overlap query counts them.</summary>
    public const float TouchTolerance = 1e-4f;

    // Ground plates and other colliders spanning more squares than this sit in a short list that every
    // query checks, instead of flooding the hash.
    private const int MaxCellsPerCollider = 1024;

    private static readonly Comparison<BoxCollider> CreationOrder = CompareCreation;
    private static readonly Comparison<RaycastHit> HitOrder = CompareHits;

    private readonly Dictionary<long, SpatialCell> cells = new();
    private readonly Stack<SpatialCell> spareCells = new();
    private readonly List<BoxCollider> registered = new();
    private readonly List<BoxCollider> oversized = new();
    private readonly List<BoxCollider> dirty = new();
    private readonly List<RaycastHit> hitScratch = new();
    private readonly float inverseCellSize;
    private int stamp;
    private long sequenceCounter;

    // Squares (and heights) ever filed since the hash was last empty; bounds long rays and big boxes.
    private bool populated;
    private int populatedMinX;
    private int populatedMinZ;
    private int populatedMaxX;
    private int populatedMaxZ;
    private float populatedMinY;
    private float populatedMaxY;

    public PhysicsWorld(float cellSize = DefaultCellSize)
    {
        CellSize = float.IsFinite(cellSize) && cellSize > 0f ? cellSize : DefaultCellSize;
        inverseCellSize = 1f / CellSize;
    }

    /// <summary>Side of one square of the hash in world units.</summary>
    public float CellSize { get; }

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => registered.Count;

    /// <summary>When set, a ray whose origin lies inside a box hits it at distance 0.</summary>
    public bool QueriesHitStartInside { get; set; }

    // ---- rays ------------------------------------------------------------------------------------

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> (infinity allowed).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        Cast(ray.Origin, ray.Direction, maxDistance, layerMask, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        if (!IsUsableDirection(direction))
        {
            hit = default;
            return false;
        }
        return Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);
    }

    /// <summary>Every collider along the ray, nearest first; equal distances in creation order.</summary>
    public int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Cast(ray.Origin, ray.Direction, maxDistance, layerMask, results, out _);
        results.Sort(HitOrder);
        return results.Count;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsUsableDirection(direction))
        {
            results.Clear();
            return 0;
        }
        return RaycastAll(new Ray(origin, direction), maxDistance, layerMask, results);
    }

    /// <summary>As the list form, into a new array: for code that is not on a hot path.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        RaycastAll(ray, maxDistance, layerMask, hitScratch);
        var array = hitScratch.ToArray();
        hitScratch.Clear();
        return array;
    }

    // ---- overlaps --------------------------------------------------------------------------------

    /// <summary>
    /// Colliders that reach into the box, in creation order. The box may have any orientation (the
    /// colliders themselves stand upright); boxes that only touch do not count.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<BoxCollider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        QueryBox(center, halfExtents, orientation, layerMask, results);
        results.Sort(CreationOrder);
        return results.Count;
    }

    /// <summary>Whether any collider reaches into the box, by the same rule as <see cref="OverlapBox"/>.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask) =>
        QueryBox(center, halfExtents, orientation, layerMask, null);

    /// <summary>Colliders within <paramref name="radius"/> of the segment from point0 to point1, in creation order.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, List<BoxCollider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!IsFinite(point0) || !IsFinite(point1) || float.IsNaN(radius))
        {
            return 0;
        }
        var r = MathF.Max(0f, radius);
        var reach = new Vector3(r);
        var min = Vector3.Min(point0, point1) - reach;
        var max = Vector3.Max(point0, point1) + reach;
        var rSq = r * r;

        Flush();
        var visit = NextStamp();
        var buffer = new CandidateBuffer(this, min, max);
        while (buffer.MoveNext(out var c))
        {
            if (Accept(c, layerMask, visit) && AabbTouches(c, min, max) && BoxGeometry.SegmentDistanceSquared(c, point0, point1) <= rSq)
            {
                results.Add(c);
            }
        }
        results.Sort(CreationOrder);
        return results.Count;
    }

    // ---- collider bookkeeping --------------------------------------------------------------------

    internal void Register(BoxCollider c)
    {
        if (c.registryIndex >= 0)
        {
            if (ReferenceEquals(c.world, this))
            {
                return;
            }
            c.world?.Unregister(c);
        }
        c.world = this;
        c.registryIndex = registered.Count;
        registered.Add(c);
        c.stamp = 0;
        if (c.sequence == 0)
        {
            c.sequence = ++sequenceCounter;
        }
        c.shapeDirty = true;
        MarkDirty(c);
    }

    internal void Unregister(BoxCollider c)
    {
        if (c.registryIndex < 0 || !ReferenceEquals(c.world, this))
        {
            return;
        }
        Unfile(c);
        var last = registered.Count - 1;
        var moved = registered[last];
        registered[c.registryIndex] = moved;
        moved.registryIndex = c.registryIndex;
        registered.RemoveAt(last);
        c.registryIndex = -1;
    }

    internal void MarkDirty(BoxCollider c)
    {
        if (c.registryIndex < 0 || c.queued)
        {
            return;
        }
        c.queued = true;
        dirty.Add(c);
    }

    /// <summary>Re-files every collider that moved, resized or joined since the last query.</summary>
    private void Flush()
    {
        if (dirty.Count == 0)
        {
            return;
        }
        for (var i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.queued = false;
            if (c.registryIndex < 0 || !ReferenceEquals(c.world, this))
            {
                continue;
            }
            c.RefreshShape();
            File(c);
        }
        dirty.Clear();
    }

    private void File(BoxCollider c)
    {
        var minX = CellOf(c.aabbMin.X);
        var minZ = CellOf(c.aabbMin.Z);
        var maxX = CellOf(c.aabbMax.X);
        var maxZ = CellOf(c.aabbMax.Z);
        if (c.filed && c.cellMinX == minX && c.cellMinZ == minZ && c.cellMaxX == maxX && c.cellMaxZ == maxZ)
        {
            return;
        }
        Unfile(c);
        c.cellMinX = minX;
        c.cellMinZ = minZ;
        c.cellMaxX = maxX;
        c.cellMaxZ = maxZ;
        c.filed = true;
        var span = ((long)maxX - minX + 1) * ((long)maxZ - minZ + 1);
        if (span > MaxCellsPerCollider)
        {
            c.oversized = true;
            oversized.Add(c);
            return;
        }
        c.oversized = false;
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var cell))
                {
                    cell = spareCells.Count > 0 ? spareCells.Pop() : new SpatialCell();
                    cells.Add(key, cell);
                }
                cell.Add(c);
            }
        }
        if (!populated)
        {
            populated = true;
            populatedMinX = minX;
            populatedMinZ = minZ;
            populatedMaxX = maxX;
            populatedMaxZ = maxZ;
            populatedMinY = c.aabbMin.Y;
            populatedMaxY = c.aabbMax.Y;
        }
        else
        {
            populatedMinX = Math.Min(populatedMinX, minX);
            populatedMinZ = Math.Min(populatedMinZ, minZ);
            populatedMaxX = Math.Max(populatedMaxX, maxX);
            populatedMaxZ = Math.Max(populatedMaxZ, maxZ);
            populatedMinY = MathF.Min(populatedMinY, c.aabbMin.Y);
            populatedMaxY = MathF.Max(populatedMaxY, c.aabbMax.Y);
        }
    }

    private void Unfile(BoxCollider c)
    {
        if (!c.filed)
        {
            return;
        }
        c.filed = false;
        if (c.oversized)
        {
            c.oversized = false;
            oversized.Remove(c);
            return;
        }
        for (var x = c.cellMinX; x <= c.cellMaxX; x++)
        {
            for (var z = c.cellMinZ; z <= c.cellMaxZ; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var cell))
                {
                    continue;
                }
                cell.Remove(c);
                if (cell.Count == 0)
                {
                    cells.Remove(key);
                    spareCells.Push(cell);
                }
            }
        }
        if (cells.Count == 0)
        {
            populated = false;
        }
    }

    // ---- query internals -------------------------------------------------------------------------

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit>? all, out RaycastHit nearest)
    {
        nearest = default;
        if (float.IsNaN(maxDistance) || maxDistance < 0f || !IsFinite(origin) || !IsUsableDirection(direction))
        {
            return false;
        }
        Flush();
        var ray = new RayCursor(origin, direction, maxDistance, layerMask, NextStamp(), all);
        for (var i = 0; i < oversized.Count; i++)
        {
            Test(ref ray, oversized[i]);
        }
        if (populated)
        {
            Walk(ref ray);
        }
        nearest = ray.Best;
        return ray.HasBest;
    }

    /// <summary>Steps through the squares the ray crosses on the ground plane, nearest first.</summary>
    private void Walk(ref RayCursor ray)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        var tStart = 0f;
        var tEnd = ray.MaxDistance;
        var minX = populatedMinX * CellSize;
        var maxX = (populatedMaxX + 1) * CellSize;
        var minZ = populatedMinZ * CellSize;
        var maxZ = (populatedMaxZ + 1) * CellSize;
        // Pointer rays come from high above; only the stretch near the ground crosses anything.
        if (!Clip(o.X, d.X, minX, maxX, ref tStart, ref tEnd) || !Clip(o.Z, d.Z, minZ, maxZ, ref tStart, ref tEnd) ||
            !Clip(o.Y, d.Y, populatedMinY, populatedMaxY, ref tStart, ref tEnd))
        {
            return;
        }

        var cx = Math.Clamp(CellOf(o.X + (d.X * tStart)), populatedMinX, populatedMaxX);
        var cz = Math.Clamp(CellOf(o.Z + (d.Z * tStart)), populatedMinZ, populatedMaxZ);
        var stepX = d.X > 0f ? 1 : -1;
        var stepZ = d.Z > 0f ? 1 : -1;
        var tMaxX = BorderCrossing(cx, o.X, d.X);
        var tMaxZ = BorderCrossing(cz, o.Z, d.Z);

        // A straight line crosses each column and row of the populated area at most once.
        var guard = (populatedMaxX - populatedMinX) + (populatedMaxZ - populatedMinZ) + 2;
        for (var steps = 0; steps <= guard; steps++)
        {
            if (cells.TryGetValue(Key(cx, cz), out var cell))
            {
                for (var i = 0; i < cell.Count; i++)
                {
                    Test(ref ray, cell[i]);
                }
            }
            var tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext > tEnd || (ray.All is null && ray.HasBest && tNext > ray.Best.Distance))
            {
                return;
            }
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX = BorderCrossing(cx, o.X, d.X);
                if (cx < populatedMinX || cx > populatedMaxX)
                {
                    return;
                }
            }
            else
            {
                cz += stepZ;
                tMaxZ = BorderCrossing(cz, o.Z, d.Z);
                if (cz < populatedMinZ || cz > populatedMaxZ)
                {
                    return;
                }
            }
        }
    }

    // Where the ray leaves a column (or row) of squares; worked out afresh each step so that long
    // rays do not pile up rounding.
    private float BorderCrossing(int cell, float origin, float direction) =>
        direction > 0f ? (((cell + 1) * CellSize) - origin) / direction
        : direction < 0f ? ((cell * CellSize) - origin) / direction
        : float.PositiveInfinity;

    private void Test(ref RayCursor ray, BoxCollider c)
    {
        if (!AabbTouches(c, ray.ReachMin, ray.ReachMax) || !Accept(c, ray.LayerMask, ray.Stamp))
        {
            return;
        }
        if (!BoxGeometry.Ray(c, ray.Origin, ray.Direction, ray.MaxDistance, QueriesHitStartInside, out var distance, out var normal))
        {
            return;
        }
        var hit = new RaycastHit(c, ray.Origin + (ray.Direction * distance), normal, distance);
        if (ray.All is not null)
        {
            ray.All.Add(hit);
            return;
        }
        if (!ray.HasBest || CompareHits(hit, ray.Best) < 0)
        {
            ray.Best = hit;
            ray.HasBest = true;
        }
    }

    private bool QueryBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<BoxCollider>? results)
    {
        if (!IsFinite(center) || !IsFinite(halfExtents) || !float.IsFinite(orientation.LengthSquared()))
        {
            return false;
        }
        var rotation = orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        var box = OrientedBox.FromRotation(center, halfExtents, rotation);
        var extents = box.AabbExtents();
        var min = center - extents;
        var max = center + extents;

        Flush();
        var visit = NextStamp();
        var found = false;
        var buffer = new CandidateBuffer(this, min, max);
        while (buffer.MoveNext(out var c))
        {
            if (!Accept(c, layerMask, visit) || !AabbTouches(c, min, max) || !OrientedBox.Interpenetrate(OrientedBox.Of(c), box, TouchTolerance))
            {
                continue;
            }
            if (results is null)
            {
                return true;
            }
            results.Add(c);
            found = true;
        }
        return found;
    }

    private static bool Accept(BoxCollider c, int layerMask, int visit)
    {
        if (c.stamp == visit)
        {
            return false;
        }
        c.stamp = visit;
        var obj = c.SceneObject;
        if (c.IsDestroyed || obj.IsDestroyed)
        {
            return false;
        }
        var layer = obj.Layer;
        return (uint)layer < 32u && (layerMask & (1 << layer)) != 0;
    }

    private static bool AabbTouches(BoxCollider c, Vector3 min, Vector3 max) =>
        c.aabbMin.X <= max.X && c.aabbMax.X >= min.X &&
        c.aabbMin.Y <= max.Y && c.aabbMax.Y >= min.Y &&
        c.aabbMin.Z <= max.Z && c.aabbMax.Z >= min.Z;

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            for (var i = 0; i < registered.Count; i++)
            {
                registered[i].stamp = 0;
            }
            stamp = 1;
        }
        return stamp;
    }

    private int CellOf(float coordinate)
    {
        var cell = MathF.Floor(coordinate * inverseCellSize);
        return cell >= 1e9f ? 1_000_000_000 : cell <= -1e9f ? -1_000_000_000 : (int)cell;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static bool Clip(float origin, float direction, float min, float max, ref float tStart, ref float tEnd)
    {
        if (direction == 0f)
        {
            return origin >= min && origin <= max;
        }
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        tStart = MathF.Max(tStart, t1);
        tEnd = MathF.Min(tEnd, t2);
        return tStart <= tEnd;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsUsableDirection(Vector3 d) => IsFinite(d) && d.LengthSquared() > 0f;

    private static int CompareCreation(BoxCollider a, BoxCollider b)
    {
        var order = a.SceneObject.CreationIndex.CompareTo(b.SceneObject.CreationIndex);
        return order != 0 ? order : a.sequence.CompareTo(b.sequence);
    }

    private static int CompareHits(RaycastHit a, RaycastHit b)
    {
        var order = a.Distance.CompareTo(b.Distance);
        return order != 0 ? order : CompareCreation(a.Collider, b.Collider);
    }

    /// <summary>The state of one ray query as it walks the hash.</summary>
    private struct RayCursor
    {
        public RayCursor(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, int stamp, List<RaycastHit>? all)
        {
            Origin = origin;
            Direction = direction;
            MaxDistance = maxDistance;
            LayerMask = layerMask;
            Stamp = stamp;
            All = all;

            // The box around the whole ray, a hair wider against rounding; cheap to test before the exact one.
            var end = float.IsPositiveInfinity(maxDistance)
                ? new Vector3(Far(origin.X, direction.X), Far(origin.Y, direction.Y), Far(origin.Z, direction.Z))
                : origin + (direction * maxDistance);
            var margin = new Vector3(1e-3f);
            ReachMin = Vector3.Min(origin, end) - margin;
            ReachMax = Vector3.Max(origin, end) + margin;
        }

        public Vector3 Origin { get; }

        public Vector3 Direction { get; }

        public float MaxDistance { get; }

        public int LayerMask { get; }

        public int Stamp { get; }

        public List<RaycastHit>? All { get; }

        public Vector3 ReachMin { get; }

        public Vector3 ReachMax { get; }

        public RaycastHit Best { get; set; }

        public bool HasBest { get; set; }
    }

    private static float Far(float origin, float direction) =>
        direction > 0f ? float.PositiveInfinity : direction < 0f ? float.NegativeInfinity : origin;

    /// <summary>
    /// The colliders an area query must look at: the oversized list, then either the hash squares the
    /// area covers or, when that area spans more squares than there are colliders, every collider.
    /// May yield a collider more than once; the visit stamp filters repeats.
    /// </summary>
    private struct CandidateBuffer
    {
        private const int Oversized = 0;
        private const int Squares = 1;
        private const int Everyone = 2;
        private const int Done = 3;

        private readonly PhysicsWorld world;
        private readonly int minX;
        private readonly int minZ;
        private readonly int maxX;
        private readonly int maxZ;
        private readonly int afterOversized;
        private int phase;
        private int index;
        private int x;
        private int z;
        private SpatialCell? cell;

        public CandidateBuffer(PhysicsWorld world, Vector3 min, Vector3 max)
        {
            this.world = world;
            minX = Math.Max(world.CellOf(min.X), world.populatedMinX);
            minZ = Math.Max(world.CellOf(min.Z), world.populatedMinZ);
            maxX = Math.Min(world.CellOf(max.X), world.populatedMaxX);
            maxZ = Math.Min(world.CellOf(max.Z), world.populatedMaxZ);
            var span = minX > maxX || minZ > maxZ ? 0L : ((long)maxX - minX + 1) * ((long)maxZ - minZ + 1);
            afterOversized = !world.populated || span == 0 ? Done : span > world.registered.Count ? Everyone : Squares;
            phase = Oversized;
            index = 0;
            x = minX;
            z = minZ - 1;
            cell = null;
        }

        public bool MoveNext(out BoxCollider collider)
        {
            while (true)
            {
                switch (phase)
                {
                    case Oversized:
                        if (index < world.oversized.Count)
                        {
                            collider = world.oversized[index++];
                            return true;
                        }
                        index = 0;
                        phase = afterOversized;
                        break;
                    case Squares:
                        if (cell is not null && index < cell.Count)
                        {
                            collider = cell[index++];
                            return true;
                        }
                        index = 0;
                        if (!NextSquare())
                        {
                            phase = Done;
                        }
                        break;
                    case Everyone:
                        if (index < world.registered.Count)
                        {
                            collider = world.registered[index++];
                            return true;
                        }
                        phase = Done;
                        break;
                    default:
                        collider = null!;
                        return false;
                }
            }
        }

        private bool NextSquare()
        {
            cell = null;
            z++;
            if (z > maxZ)
            {
                z = minZ;
                x++;
                if (x > maxX)
                {
                    return false;
                }
            }
            if (world.cells.TryGetValue(Key(x, z), out var next))
            {
                cell = next;
            }
            return true;
        }
    }
}
