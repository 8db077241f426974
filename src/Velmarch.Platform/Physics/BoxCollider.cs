using System.Numerics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Physics;

/// <summary>
/// A box on its object's layer that scene queries can find. Centre and size are in the object's local
/// space; in the world the box follows the object's position, world scale and heading only, because
/// everything in this game stands upright (any tilt is ignored). Enabled and on an active object, it
/// is in the physics world; moving it only marks it, and the world re-files it before its next query.
/// </summary>
public sealed class BoxCollider : Component, ITransformObserver
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    // World shape, refreshed lazily from the transform.
    internal Vector3 worldCenter;
    internal Vector3 halfExtents;
    internal float cosYaw = 1f;
    internal float sinYaw;
    internal Vector3 aabbMin;
    internal Vector3 aabbMax;
    internal bool shapeDirty = true;

    // Bookkeeping owned by the physics world.
    internal PhysicsWorld? world;
    internal int registryIndex = -1;
    internal bool queued;
    internal bool filed;
    internal bool oversized;
    internal int cellMinX;
    internal int cellMinZ;
    internal int cellMaxX;
    internal int cellMaxZ;
    internal int stamp;
    internal long sequence;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkMoved();
        }
    }

    /// <summary>Full size along the local axes; negative values count as their magnitude.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkMoved();
        }
    }

    /// <summary>The world axis-aligned box around the collider, current even if it moved this frame.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(aabbMin, aabbMax);
        }
    }

    /// <summary>Centre of the box in world space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            RefreshShape();
            return worldCenter;
        }
    }

    /// <summary>The box's local X axis in the world: it turns with the object's heading.</summary>
    public Vector3 WorldRight
    {
        get
        {
            RefreshShape();
            return new Vector3(cosYaw, 0f, -sinYaw);
        }
    }

    /// <summary>The box's local Z axis in the world.</summary>
    public Vector3 WorldForward
    {
        get
        {
            RefreshShape();
            return new Vector3(sinYaw, 0f, cosYaw);
        }
    }

    /// <summary>Half the box's size in world units (local size times world scale).</summary>
    public Vector3 WorldHalfExtents
    {
        get
        {
            RefreshShape();
            return halfExtents;
        }
    }

    public override void OnEnable() => SceneObject.Scene.Runtime.Physics.Register(this);

    public override void OnDisable() => world?.Unregister(this);

    public void OnTransformChanged() => MarkMoved();

    // Queries read the layer from the object itself, so there is nothing cached to refresh.
    public void OnLayerChanged()
    {
    }

    private void MarkMoved()
    {
        shapeDirty = true;
        world?.MarkDirty(this);
    }

    internal void RefreshShape()
    {
        if (!shapeDirty)
        {
            return;
        }
        shapeDirty = false;
        var obj = SceneObject;
        worldCenter = obj.TransformPoint(center);
        halfExtents = Vector3.Abs(size * obj.LossyScale) * 0.5f;

        // Heading from the object's right axis projected onto the ground; fall back to forward when
        // the object is rolled onto its side.
        var rotation = obj.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var c = right.X;
        var s = -right.Z;
        var length = MathF.Sqrt((c * c) + (s * s));
        if (length < 1e-4f)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            s = forward.X;
            c = forward.Z;
            length = MathF.Sqrt((c * c) + (s * s));
        }
        if (length < 1e-4f)
        {
            c = 1f;
            s = 0f;
            length = 1f;
        }
        cosYaw = Snap(c / length);
        sinYaw = Snap(s / length);

        var ex = (MathF.Abs(cosYaw) * halfExtents.X) + (MathF.Abs(sinYaw) * halfExtents.Z);
        var ez = (MathF.Abs(sinYaw) * halfExtents.X) + (MathF.Abs(cosYaw) * halfExtents.Z);
        var extents = new Vector3(ex, halfExtents.Y, ez);
        aabbMin = worldCenter - extents;
        aabbMax = worldCenter + extents;
    }

    // Quarter turns come out of quaternions a hair off; snapping keeps the boxes of right-angled
    // buildings exact, so neighbours meet face to face.
    private static float Snap(float v)
    {
        if (MathF.Abs(v) < 1e-6f)
        {
            return 0f;
        }
        if (MathF.Abs(MathF.Abs(v) - 1f) < 1e-6f)
        {
            return MathF.CopySign(1f, v);
        }
        return v;
    }
}
