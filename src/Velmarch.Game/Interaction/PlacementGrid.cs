using System.Numerics;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>
/// The tile lines shown while a building is placed or moved: one patch of lines on the surface's grid
/// layer and one on the underground's, which the cameras draw only while the grid is on. The patch
/// follows the middle of the view in whole tiles, so it costs one move per tile the view crosses.
/// </summary>
public sealed class PlacementGrid : Component
{
    /// <summary>Tiles along each side of the patch.</summary>
    public const int Tiles = 64;

    public static readonly Color LineColor = new(0.78f, 0.83f, 0.76f);

    public SceneObject? surface;
    public SceneObject? underGround;

    private Vector3 placedAt = new(float.NaN);

    public override void Awake()
    {
        var mesh = LineMesh();
        surface = Patch("SurfaceGrid", "Grid", mesh);
        underGround = Patch("UnderGroundGrid", "GridUnderGround", mesh);
    }

    public override void OnDestroy()
    {
        surface?.Destroy();
        underGround?.Destroy();
    }

    public override void Update()
    {
        if (!(GameGlobal.Instance()?.isShowingGrid ?? false))
        {
            return;
        }
        var pivot = CameraMovement.Instance()?.cameraMovePivot;
        var center = pivot.IsAlive() ? pivot!.Position : Vector3.Zero;
        var at = new Vector3(PointerInput.Round(center.X), 0f, PointerInput.Round(center.Z));
        if (at == placedAt)
        {
            return;
        }
        placedAt = at;
        if (surface.IsAlive())
        {
            surface!.Position = at + new Vector3(0f, 0.02f, 0f);
        }
        if (underGround.IsAlive())
        {
            underGround!.Position = at + new Vector3(0f, BuildingRemover.UnderGroundHeight + 0.02f, 0f);
        }
    }

    private static SceneObject Patch(string name, string layer, Mesh mesh)
    {
        var patch = new SceneObject(name) { Layer = Layers.Of(layer) };
        var renderer = patch.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = LineColor;
        renderer.ShadowCaster = false;
        return patch;
    }

    // Lines on the tile borders: tiles are centred on whole coordinates, so borders lie on halves.
    private static Mesh LineMesh()
    {
        var builder = new MeshBuilder();
        var half = Tiles / 2f;
        for (var i = 0; i <= Tiles; i++)
        {
            var offset = i - half - 0.5f;
            builder.Box(new Vector3(0.03f, 0.01f, Tiles), new Vector3(offset, 0f, -0.5f), Color.White);
            builder.Box(new Vector3(Tiles, 0.01f, 0.03f), new Vector3(-0.5f, 0f, offset), Color.White);
        }
        return builder.ToMesh("PlacementGrid");
    }
}
