using System.Numerics;

namespace Velmarch.Platform.Rendering;

/// <summary>How every instance of one kind is drawn: one mesh and tint, posed by a fixed model transform inside the instance.</summary>
public class InstanceKind
{
    public InstanceKind(Mesh mesh, Color color, Matrix4x4 model)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Mesh = mesh;
        Color = color;
        Model = model;
    }

    public Mesh Mesh { get; }

    public Color Color { get; }

    /// <summary>The model's transform relative to the instance.</summary>
    public Matrix4x4 Model { get; }
}
