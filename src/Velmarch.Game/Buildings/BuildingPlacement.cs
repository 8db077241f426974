using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The few scene steps build mode needs around <see cref="BuildingMain"/>: which model a catalogue
/// building spawns, where it lands on the grid, and moving and turning a building being placed (each
/// followed by its placement check).
/// </summary>
public static class BuildingPlacement
{
    /// <summary>The template of a building: its raised or second model when asked for and present, else its normal one.</summary>
    public static string TemplateKey(Building building, bool lvl1)
    {
        ArgumentNullException.ThrowIfNull(building);
        return lvl1 && building.buildingLvl1.Length > 0 ? building.buildingLvl1 : building.buildingLvl0;
    }

    /// <summary>The grid point a pointer ground point rounds to (halves to even), less the building's spawn offset.</summary>
    public static Vector3 SpawnPoint(Vector3 groundPoint, Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        return new Vector3(
            MathF.Round(groundPoint.X, MidpointRounding.ToEven) - building.spawnOffset.X,
            MathF.Round(groundPoint.Y, MidpointRounding.ToEven) - building.spawnOffset.Y,
            MathF.Round(groundPoint.Z, MidpointRounding.ToEven) - building.spawnOffset.Z);
    }

    /// <summary>
    /// Creates catalogue building (<paramref name="categoryId"/>, <paramref name="buildingId"/>) at a
    /// point with a heading and gives it its ids. Returns null for ids outside the catalogue or a model
    /// no template builds, so a bad pick never throws in front of the player.
    /// </summary>
    public static BuildingMain? Spawn(int categoryId, int buildingId, Vector3 position, float heading, SceneObject? parent = null, bool lvl1 = false)
    {
        var categories = Database.Instance().buildingCategories;
        if (categoryId < 0 || categoryId >= categories.Count || buildingId < 0 || buildingId >= categories[categoryId].building.Count)
        {
            return null;
        }
        var building = categories[categoryId].building[buildingId];
        var key = TemplateKey(building, lvl1);
        var templates = GameRuntime.Current.Templates;
        if (!templates.Contains(key))
        {
            return null;
        }
        var root = templates.Instantiate(key, position, Rotations.Yaw(Headings.Snap(heading)), parent);
        var main = root.GetComponent<BuildingMain>();
        if (main is null)
        {
            root.Destroy();
            return null;
        }
        main.SetID(categoryId, buildingId);
        main.isBuildingHighLvl1 = lvl1 && building.buildingLvl1.Length > 0;
        return main;
    }

    /// <summary>Moves a building being placed and re-runs its placement check.</summary>
    public static bool MoveTo(BuildingMain building, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(building);
        building.SceneObject.Position = position;
        building.OnMove();
        return building.canBePlaced;
    }

    /// <summary>Turns a building about the vertical axis by whole quarter turns and re-runs its placement check.</summary>
    public static bool Rotate(BuildingMain building, float degrees)
    {
        ArgumentNullException.ThrowIfNull(building);
        Headings.Set(building.SceneObject, Headings.Of(building.SceneObject) + degrees);
        building.OnMove();
        return building.canBePlaced;
    }

    /// <summary>The conveyor segment of a free conveyor piece (on its first child), or none.</summary>
    public static ConveyorSystem? Segment(SceneObject building)
    {
        ArgumentNullException.ThrowIfNull(building);
        return building.GetComponentInChildren<ConveyorSystem>(includeInactive: true);
    }
}
