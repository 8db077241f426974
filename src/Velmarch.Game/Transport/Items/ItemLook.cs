using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Transport.Items;

/// <summary>
/// How bodies of one item template are drawn: the mesh and tint of the template's model and the model's
/// pose inside the body, taken once from the template itself so a belt shows what the template shows.
/// </summary>
public sealed class ItemLook
{
    public ItemLook(string key, Mesh mesh, Color color, Matrix4x4 model, int layer)
    {
        Key = key;
        Mesh = mesh;
        Color = color;
        Model = model;
        Layer = layer;
    }

    /// <summary>The item template the look was taken from.</summary>
    public string Key { get; }

    public Mesh Mesh { get; }

    public Color Color { get; }

    /// <summary>The model's transform relative to the body.</summary>
    public Matrix4x4 Model { get; }

    /// <summary>The layer the template puts its model on, which a new body starts with.</summary>
    public int Layer { get; }
}
