using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Transport.Items;

/// <summary>
/// How bodies of one item template are drawn: the mesh and tint of the template's model and the model's
/// pose inside the body, taken once from the template itself so a belt shows what the template shows.
/// </summary>
public sealed class ItemLook : InstanceKind
{
    public ItemLook(string key, Mesh mesh, Color color, Matrix4x4 model, int layer)
        : base(mesh, color, model)
    {
        Key = key;
        Layer = layer;
    }

    /// <summary>The item template the look was taken from.</summary>
    public string Key { get; }

    /// <summary>The layer the template puts its model on, which a new body starts with.</summary>
    public int Layer { get; }
}
