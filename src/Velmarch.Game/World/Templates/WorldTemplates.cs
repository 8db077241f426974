using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World.Templates;

/// <summary>
/// Scene templates of the map: ground and underground tiles, the purchase marker, the land around the
/// parcels and every map-object kind the content names. Each map object is a root on its collision
/// layer carrying the collider and identity, with its model as the first child on a drawing layer.
/// </summary>
public static class WorldTemplates
{
    /// <summary>Cells per parcel side the tiles, blocks and markers are made for.</summary>
    public const int ParcelCells = 50;

    public const string GroundTile = "world/ground-tile";
    public const string UnderGroundTile = "world/underground-tile";
    public const string BuyParcelMarker = "world/buy-parcel";
    public const string LockedLand = "world/locked-land";

    public const string TreePine = "mapobject/tree-pine";
    public const string TreeOak = "mapobject/tree-oak";
    public const string TreeBirch = "mapobject/tree-birch";
    public const string Rock1 = "mapobject/rock-1";
    public const string Rock2 = "mapobject/rock-2";
    public const string Bush1 = "mapobject/bush-1";
    public const string Bush2 = "mapobject/bush-2";
    public const string BasaltColumn1 = "mapobject/basalt-column-1";
    public const string BasaltColumn2 = "mapobject/basalt-column-2";
    public const string CrystalCluster1 = "mapobject/crystal-cluster-1";
    public const string CrystalCluster2 = "mapobject/crystal-cluster-2";
    public const string FluidWall = "mapobject/fluid-wall";
    public const string UnderGroundWall = "mapobject/underground-wall";

    /// <summary>Units in a fresh deposit tile.</summary>
    public const int OreDepositAmount = 600;
    public const int FluidDepositAmount = 8000;

    /// <summary>How far above its floor the map dot of a deposit lies.</summary>
    public const float MapDotLift = 0.15f;

    /// <summary>Scenery keys: trees, bushes, rocks and the like, removable as trees.</summary>
    public static readonly IReadOnlyList<string> SceneryKeys =
    [
        TreePine, TreeOak, TreeBirch, Rock1, Rock2, Bush1, Bush2, BasaltColumn1, BasaltColumn2, CrystalCluster1, CrystalCluster2,
    ];

    /// <summary>Registers every world template in <paramref name="registry"/>; models come from the current run's <see cref="WorldModels"/>.</summary>
    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var models = GameRuntime.Current.Service<WorldModels>();
        registry.Register(GroundTile, root => BuildGroundTile(root, models));
        registry.Register(UnderGroundTile, root => BuildUnderGroundTile(root, models));
        registry.Register(BuyParcelMarker, root => BuildMarker(root, models));
        registry.Register(LockedLand, root => BuildLockedLand(root));
        foreach (var key in SceneryKeys)
        {
            var k = key;
            registry.Register(k, root => BuildScenery(root, models, k));
        }
        foreach (var key in DepositLooks.Keys)
        {
            var k = key;
            registry.Register(k, root => BuildDeposit(root, models, k));
        }
        registry.Register(FluidWall, root => BuildFluidWall(root, models));
        registry.Register(UnderGroundWall, root => BuildUnderGroundWall(root, models));
    }

    private static void BuildGroundTile(SceneObject root, WorldModels models)
    {
        root.Layer = WorldLayers.Ground;
        root.Tag = "Ground";
        AddBox(root, new Vector3(0f, -0.1f, 0f), new Vector3(ParcelCells, 0.2f, ParcelCells));
        var model = Model(root, "Model", WorldLayers.Ground, models.GroundTile);
        model.GetComponent<MeshRenderer>()!.ShadowCaster = false;
    }

    private static void BuildUnderGroundTile(SceneObject root, WorldModels models)
    {
        root.Layer = WorldLayers.UnderGround;
        root.Tag = "UnderGround";
        AddBox(root, new Vector3(0f, -0.1f, 0f), new Vector3(ParcelCells, 0.2f, ParcelCells));
        var model = Model(root, "Model", WorldLayers.UnderGround, models.UnderGroundTile);
        var renderer = model.GetComponent<MeshRenderer>()!;
        renderer.Texture = models.UnderGroundTexture;
        renderer.ShadowCaster = false;
    }

    private static void BuildMarker(SceneObject root, WorldModels models)
    {
        // Clicks land on the colliders (surface and underground); the price label is filled in by SetPos.
        root.Layer = WorldLayers.Ui;
        AddBox(root, new Vector3(0f, 0.2f, 0f), new Vector3(ParcelCells, 0.4f, ParcelCells));
        MarkerLayer(root, WorldLayers.ModelOnGround, WorldLayers.MinimapIcon, models);
        var under = Child(root, BuyParcel.UnderGroundChild, WorldLayers.Ui);
        under.LocalPosition = new Vector3(0f, MapGenerator.UnderGroundHeight, 0f);
        AddBox(under, new Vector3(0f, 0.2f, 0f), new Vector3(ParcelCells, 0.4f, ParcelCells));
        MarkerLayer(under, WorldLayers.ModelOnUnderGround, WorldLayers.MinimapIconUnderGround, models);
        root.AddComponent<BuyParcel>();
        root.AddComponent<ParcelLabelMask>();
    }

    private static void MarkerLayer(SceneObject parent, int modelLayer, int minimapLayer, WorldModels models)
    {
        Model(parent, "Plate", modelLayer, models.MarkerPlate).GetComponent<MeshRenderer>()!.ShadowCaster = false;
        Model(parent, BuyParcel.LabelChild, modelLayer, null).GetComponent<MeshRenderer>()!.ShadowCaster = false;
        Model(parent, "MinimapPlate", minimapLayer, models.MarkerPlate).GetComponent<MeshRenderer>()!.ShadowCaster = false;
        Model(parent, BuyParcel.LabelChild, minimapLayer, null).GetComponent<MeshRenderer>()!.ShadowCaster = false;
    }

    private static void BuildLockedLand(SceneObject root)
    {
        var surface = Child(root, World.LockedLand.SurfaceChild, WorldLayers.Ground);
        surface.LocalPosition = new Vector3(0f, -WorldModels.LockedDrop, 0f);
        surface.AddComponent<MeshRenderer>().ShadowCaster = false;
        var under = Child(root, World.LockedLand.UnderGroundChild, WorldLayers.UnderGround);
        under.LocalPosition = new Vector3(0f, MapGenerator.UnderGroundHeight - WorldModels.LockedDrop, 0f);
        under.AddComponent<MeshRenderer>().ShadowCaster = false;
        root.AddComponent<World.LockedLand>();
    }

    private static void BuildScenery(SceneObject root, WorldModels models, string key)
    {
        root.Layer = WorldLayers.Tree;
        // The generator scales scenery to 0.4-0.7; the box stays inside the object's own cell.
        AddBox(root, new Vector3(0f, 2f, 0f), new Vector3(1.4f, 4f, 1.4f));
        root.AddComponent<ObjectIndetificator>();
        Model(root, "Model", WorldLayers.ModelOnGround, models.Scenery(key));
    }

    private static void BuildDeposit(SceneObject root, WorldModels models, string key)
    {
        var look = DepositLooks.Of(key)!.Value;
        root.Layer = look.IsFluid ? WorldLayers.Fluid : WorldLayers.Ore;
        AddBox(root, new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.2f, 0.9f));
        root.AddComponent<ObjectIndetificator>();
        var vein = root.AddComponent<Vein>();
        vein.vein = look.IsFluid ? 0 : 1;
        vein.amount = look.IsFluid ? FluidDepositAmount : OreDepositAmount;
        Model(root, "Model", WorldLayers.ModelLayerAt(root.Position.Y), models.Scenery(key)).GetComponent<MeshRenderer>()!.ShadowCaster = false;
        // The map shows where deposits lie in their own colour: on the surface map just above the
        // ground (an underground deposit is planned from above too), and on the underground map.
        MapDot(root, "MapDotSurface", WorldLayers.MinimapIcon, models, look.Accent, -root.Position.Y + MapDotLift);
        MapDot(root, "MapDotUnderGround", WorldLayers.MinimapIconUnderGround, models, look.Accent, MapDotLift);
    }

    private static void MapDot(SceneObject root, string name, int layer, WorldModels models, Color color, float localY)
    {
        var dot = Model(root, name, layer, models.MapDot);
        dot.LocalPosition = new Vector3(0f, localY, 0f);
        var renderer = dot.GetComponent<MeshRenderer>()!;
        renderer.Color = color;
        renderer.ShadowCaster = false;
    }

    private static void BuildFluidWall(SceneObject root, WorldModels models)
    {
        root.Layer = WorldLayers.Wall;
        AddBox(root, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
        root.AddComponent<ObjectIndetificator>();
        Model(root, "Model", WorldLayers.ModelLayerAt(root.Position.Y), models.FluidWall);
    }

    private static void BuildUnderGroundWall(SceneObject root, WorldModels models)
    {
        root.Layer = WorldLayers.UnderGroundWall;
        AddBox(root, new Vector3(0f, 2f, 0f), new Vector3(9.98f, 4f, 9.98f));
        root.AddComponent<ObjectIndetificator>();
        var model = Model(root, "Model", WorldLayers.ModelOnUnderGround, models.UnderGroundWall);

        // A shade per block from its position (not the game's generator), so the rock does not read as a tiled floor.
        var p = root.Position;
        var shade = 0.72f + (0.45f * Velmarch.Platform.Randomness.PerlinNoise.Sample((p.X * 0.043f) + 0.37f, (p.Z * 0.043f) + 0.61f));
        model.GetComponent<MeshRenderer>()!.Color = new Color(shade, shade, shade);
    }

    private static SceneObject Model(SceneObject parent, string name, int layer, Mesh? mesh)
    {
        var child = Child(parent, name, layer);
        child.AddComponent<MeshRenderer>().Mesh = mesh;
        return child;
    }

    private static SceneObject Child(SceneObject parent, string name, int layer)
    {
        var child = new SceneObject(name) { Layer = layer };
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }

    private static void AddBox(SceneObject obj, Vector3 center, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }
}
