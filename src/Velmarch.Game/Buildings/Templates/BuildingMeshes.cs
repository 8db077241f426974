using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// The meshes of building and item models, built once per run and shared by every object that shows
/// them, so each kind of belt, item or machine draws as one instanced batch.
/// </summary>
internal sealed class BuildingMeshes
{
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private readonly MeshBuilder builder = new();

    public static BuildingMeshes Current => GameRuntime.Current.Service<BuildingMeshes>();

    public int Count => meshes.Count;

    public Mesh Get(string name, Action<MeshBuilder> build)
    {
        if (!meshes.TryGetValue(name, out var mesh))
        {
            builder.Clear();
            build(builder);
            mesh = builder.ToMesh(name);
            builder.Clear();
            meshes.Add(name, mesh);
        }
        return mesh;
    }
}
