using Velmarch.Game.World.Templates;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>
/// The land under a planet's whole parcel grid, lower than owned ground and grey with the parcel grid
/// drawn on it, so locked parcels read as land not yet yours; its twin lies under the underground layer.
/// </summary>
public sealed class LockedLand : Component
{
    public const string SurfaceChild = "Surface";
    public const string UnderGroundChild = "UnderGround";

    /// <summary>Sizes the land to a grid of <paramref name="gridSide"/> parcels of <paramref name="parcelCells"/> cells.</summary>
    public void Fit(int gridSide, int parcelCells, bool withUnderGround)
    {
        var models = Runtime.Service<WorldModels>();
        Show(SurfaceChild, models.LockedLand(gridSide, parcelCells, underground: false), true);
        Show(UnderGroundChild, models.LockedLand(gridSide, parcelCells, underground: true), withUnderGround);
    }

    private void Show(string child, Mesh mesh, bool visible)
    {
        var obj = SceneObject.FindChild(child);
        if (obj is null)
        {
            return;
        }
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Mesh = mesh;
        }
        obj.SetActive(visible);
    }
}
