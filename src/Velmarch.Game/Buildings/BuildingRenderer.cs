using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Buildings;

/// <summary>
/// One renderer of a building with its materials in order. A material here is a mesh renderer of its
/// own, because a mesh renderer carries one tint; the colouring rules treat the first material of a
/// major renderer differently from the others.
/// </summary>
public sealed class BuildingRenderer
{
    public BuildingRenderer(params MeshRenderer[] materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        this.materials = new List<MeshRenderer>(materials);
    }

    public readonly List<MeshRenderer> materials;
}
