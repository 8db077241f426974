using System.Numerics;
using Velmarch.Platform.Rendering;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;
using RenderBatch = Velmarch.Platform.Rendering.RenderBatch;

namespace Velmarch.Rendering;

/// <summary>
/// One batch's members as the screen camera sees them, for a batch the camera sees only in part: the
/// members in view and near enough for the full model first, then those in view that are small enough
/// on the screen for the batch mesh's coarse stand-in; members out of view are left out. A ground square
/// of belts or buildings reaches from under the camera to the horizon and past the edges of the picture,
/// so sorting it member by member saves most of its triangles. The sorting is kept until the batch or
/// the view changes, so a still camera pays for it once.
/// </summary>
internal sealed class BatchViewBuffer : IDisposable
{
    private readonly InstanceVbo gpu = new();
    private int version = int.MinValue;
    private View sortedFor;

    public uint Vbo => gpu.Id;

    /// <summary>Members drawn with the full mesh, at the start of the buffer.</summary>
    public int NearCount { get; private set; }

    /// <summary>Members drawn with the coarse stand-in, at the end of the buffer.</summary>
    public int FarCount { get; private set; }

    /// <summary>Where the coarse members start in the buffer.</summary>
    public int FarStart { get; private set; }

    /// <summary>Members sorted and uploaded by the last <see cref="Sync"/> (0 when nothing changed).</summary>
    public int LastRepacked { get; private set; }

    /// <summary>Sorts the batch's members for <paramref name="view"/> unless they already are, and uploads them.</summary>
    public void Sync(RenderBatch batch, in View view)
    {
        ArgumentNullException.ThrowIfNull(batch);
        LastRepacked = 0;
        if (batch.Version == version && Vbo != 0 && sortedFor.Equals(view))
        {
            return;
        }
        var n = batch.Count;
        var packed = gpu.Reserve(n);
        var mesh = batch.Mesh;
        var sizeAtOne = mesh.LargestSide * view.PixelsPerUnit;
        var hasFar = mesh.Far is not null;
        var matrices = batch.Matrices;
        var colors = batch.Colors;
        var near = 0;
        var far = 0;
        for (var i = 0; i < n; i++)
        {
            ref readonly var m = ref matrices[i];
            mesh.WorldBounds(m, out var min, out var max);
            if (!view.Sees(min, max))
            {
                continue;
            }
            if (hasFar && view.IsFar(sizeAtOne, min, max, mesh.FarPixels))
            {
                far++;
                packed[n - far] = InstancePacking.Pack(m, colors[i]);
            }
            else
            {
                packed[near++] = InstancePacking.Pack(m, colors[i]);
            }
        }
        gpu.Send(near, n - far, far);
        NearCount = near;
        FarStart = n - far;
        FarCount = far;
        version = batch.Version;
        sortedFor = view;
        LastRepacked = near + far;
    }

    public void Dispose() => gpu.Dispose();

    /// <summary>What a camera sees of the world in one frame: its view volume and how big things come out on its picture.</summary>
    public readonly record struct View(
        Vector3 Eye,
        bool Orthographic,
        float PixelsPerUnit,
        Vector4 Plane0,
        Vector4 Plane1,
        Vector4 Plane2,
        Vector4 Plane3,
        Vector4 Plane4,
        Vector4 Plane5)
    {
        public static View Of(PlatformCamera camera, float aspect, float pixelsPerUnit)
        {
            ArgumentNullException.ThrowIfNull(camera);
            Span<Vector4> planes = stackalloc Vector4[PlatformCamera.ViewPlaneCount];
            camera.ViewPlanes(aspect, planes);
            return new View(camera.Position, camera.Orthographic, pixelsPerUnit, planes[0], planes[1], planes[2], planes[3], planes[4], planes[5]);
        }

        /// <summary>Whether any of the box can be in view (conservative at the edges).</summary>
        public bool Sees(Vector3 min, Vector3 max) =>
            PlatformCamera.Reaches(Plane0, min, max) && PlatformCamera.Reaches(Plane1, min, max) && PlatformCamera.Reaches(Plane2, min, max)
            && PlatformCamera.Reaches(Plane3, min, max) && PlatformCamera.Reaches(Plane4, min, max) && PlatformCamera.Reaches(Plane5, min, max);

        /// <summary>Whether all of the box is in view.</summary>
        public bool Contains(Vector3 min, Vector3 max) =>
            Holds(Plane0, min, max) && Holds(Plane1, min, max) && Holds(Plane2, min, max)
            && Holds(Plane3, min, max) && Holds(Plane4, min, max) && Holds(Plane5, min, max);

        /// <summary>
        /// Whether a mesh <paramref name="sizeAtOne"/> pixels across at one unit away comes out under
        /// <paramref name="belowPixels"/> even at the box's point nearest the eye.
        /// </summary>
        public bool IsFar(float sizeAtOne, Vector3 min, Vector3 max, float belowPixels)
        {
            if (Orthographic)
            {
                return sizeAtOne < belowPixels;
            }
            var nearest = Vector3.Clamp(Eye, min, max);
            return sizeAtOne < belowPixels * Vector3.Distance(nearest, Eye);
        }

        /// <summary>Whether the mesh comes out at <paramref name="belowPixels"/> or more even at the box's point farthest from the eye.</summary>
        public bool IsNear(float sizeAtOne, Vector3 min, Vector3 max, float belowPixels)
        {
            if (Orthographic)
            {
                return sizeAtOne >= belowPixels;
            }
            var farthest = Vector3.Max(Vector3.Abs(Eye - min), Vector3.Abs(max - Eye));
            return sizeAtOne >= belowPixels * farthest.Length();
        }

        // All of the box is on the inner side: even its corner least along the normal is.
        private static bool Holds(Vector4 plane, Vector3 min, Vector3 max)
        {
            var x = plane.X >= 0f ? min.X : max.X;
            var y = plane.Y >= 0f ? min.Y : max.Y;
            var z = plane.Z >= 0f ? min.Z : max.Z;
            return (plane.X * x) + (plane.Y * y) + (plane.Z * z) + plane.W >= 0f;
        }
    }
}
