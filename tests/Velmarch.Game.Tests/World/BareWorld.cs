using Velmarch.Game.Content;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.World;

/// <summary>
/// The world generator on its own: the shipped catalogue and the world templates, but no game state,
/// so a test can hand it planets of its own and drive the starts (including a continued world) directly.
/// </summary>
public sealed class BareWorld : IDisposable
{
    private static readonly Lazy<CatalogueAsset> Shipped = new(CatalogueLoader.LoadShipped);

    public BareWorld(int parcelSize = WorldScene.ParcelSize, int seed = 42)
    {
        Runtime = new GameRuntime();
        Shipped.Value.Install(Runtime, Runtime.Settings);
        WorldTemplates.Register(Runtime.Templates);
        Db.MapSeed = seed;
        var manager = new SceneObject(nameof(MapGenerator));
        Generator = manager.AddComponent<MapGenerator>();
        Generator.parcelSize = parcelSize;
        Generator.mapParent = new SceneObject("Map");
        Generator.objectsParent = new SceneObject("MapObjects");
        Generator.mapUnderGroundParent = new SceneObject("MapUnderGround");
    }

    public GameRuntime Runtime { get; }

    public Database Db => Database.Instance();

    public MapGenerator Generator { get; }

    public List<SceneObject> Objects() => Children(Generator.objectsParent!);

    public static List<SceneObject> Children(SceneObject parent)
    {
        var list = new List<SceneObject>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            list.Add(parent.GetChild(i));
        }
        return list;
    }

    /// <summary>A planet with no underground and the given kinds, each placing scenery from the shipped rock templates.</summary>
    public static Planets Planet(bool main, int mapSize, params ObjectGeneration[] kinds)
    {
        var planet = new Planets { isMainPlanet = main, mapSize = mapSize };
        planet.regions.Add(new TerrainType { height = 0.5f, color = new Velmarch.Platform.Rendering.Color(0f, 1f, 0f), oreColor = new Velmarch.Platform.Rendering.Color(1f, 0f, 0f) });
        planet.regions.Add(new TerrainType { height = 2f, color = new Velmarch.Platform.Rendering.Color(0f, 0f, 1f), oreColor = new Velmarch.Platform.Rendering.Color(1f, 1f, 0f) });
        planet.objectGenerations.AddRange(kinds);
        return planet;
    }

    public static ObjectGeneration Kind(TypeOfMapObject type, float noise, string template, bool isDefault = false, int density = 1) => new()
    {
        typeOfMapObject = type,
        noise = noise,
        frequency = 3f,
        density = density,
        isDefault = isDefault,
        templates = [template],
        oreID = type == TypeOfMapObject.Ore ? 0 : -1,
        fluidID = type == TypeOfMapObject.Fluid ? 0 : -1,
    };

    public void Dispose() => Runtime.Dispose();
}
