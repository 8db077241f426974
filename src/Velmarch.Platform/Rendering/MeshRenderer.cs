using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Rendering;

/// <summary>
/// Shows a mesh at its object's world transform, tinted by <see cref="Color"/>. While enabled on an
/// active object it sits in the runtime's render registry; moving, recolouring or re-layering it marks
/// only this renderer for refresh, so still scenery costs nothing per frame.
/// </summary>
public sealed class MeshRenderer : Component, ITransformObserver
{
    private Mesh? mesh;
    private Texture? texture;
    private Color color = Color.White;
    private bool shadowCaster = true;

    internal RenderBatch? batch;
    internal RenderRegistry? registry;
    internal int batchSlot = -1;
    internal bool queuedForRefresh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value))
            {
                return;
            }
            mesh = value;
            Rebatch();
        }
    }

    public Texture? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value))
            {
                return;
            }
            texture = value;
            Rebatch();
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
            {
                return;
            }
            color = value;
            MarkDirty();
        }
    }

    /// <summary>Small or flat things (items on belts, icons) skip shadows to keep drawing cheap.</summary>
    public bool ShadowCaster
    {
        get => shadowCaster;
        set => shadowCaster = value;
    }

    public bool IsRegistered => batch is not null;

    public override void OnEnable() => Runtime.Renderers.Add(this);

    public override void OnDisable() => Runtime.Renderers.Remove(this);

    void ITransformObserver.OnTransformChanged() => MarkDirty();

    void ITransformObserver.OnLayerChanged() => Rebatch();

    // Called on every move of the object: the registry is remembered so no ambient lookup is needed.
    private void MarkDirty() => registry?.MarkDirty(this);

    private void Rebatch()
    {
        // Not drawn yet: only a renderer that is on (AddComponent, then the mesh) joins a batch here.
        if (batch is null && !IsActiveAndEnabled)
        {
            return;
        }
        var registry = Runtime.Renderers;
        registry.Remove(this);
        registry.Add(this);
    }
}
