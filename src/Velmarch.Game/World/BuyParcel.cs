using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>
/// The purchase marker of a parcel that can be bought: knows its cell and prices it by its ring around
/// the grid centre. A click offers the parcel (<see cref="BuyParcelOffers"/>); the purchase itself, with
/// its money and its undo, is a player command above the world.
/// </summary>
public sealed class BuyParcel : Component
{
    public const string GameManagerTag = "GameManager";
    public const string LabelChild = "Label";
    public const string UnderGroundChild = "UnderGround";

    public (int x, int y) pos;
    public int planet;
    public MapGenerator? mapGenerator;
    public float currentPrice;
    public int row;

    private float labelYaw;

    public override void Start()
    {
        var manager = Runtime.Scenes.FindWithTag(GameManagerTag);
        mapGenerator = manager?.GetComponent<MapGenerator>() ?? MapGenerator.Instance();
    }

    // The painted price turns in quarter turns with the view, so it always reads upright and never
    // backwards, whichever way the camera faces.
    public override void Update()
    {
        var camera = Runtime.Renderers.MainCamera;
        if (camera is null)
        {
            return;
        }
        var view = camera.SceneObject;
        var f = view.Forward;
        if (MathF.Abs(f.X) + MathF.Abs(f.Z) < 1e-3f)
        {
            // Looking straight down, the top of the screen is the way to read towards.
            f = view.Up;
        }
        var quarter = MathF.Round(MathF.Atan2(f.X, f.Z) * (180f / MathF.PI) / 90f) * 90f;
        if (quarter == labelYaw)
        {
            return;
        }
        labelYaw = quarter;
        TurnLabels(SceneObject, quarter);
        var under = SceneObject.FindChild(UnderGroundChild);
        if (under is not null)
        {
            TurnLabels(under, quarter);
        }
    }

    private static void TurnLabels(SceneObject parent, float yaw)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Name == LabelChild && (child.Layer == WorldLayers.ModelOnGround || child.Layer == WorldLayers.ModelOnUnderGround))
            {
                child.LocalRotation = Rotations.Yaw(yaw);
            }
        }
    }

    /// <summary>Stores the cell and computes the price; <paramref name="mapSize"/> is the planet's grid side.</summary>
    public void SetPos(int planet, (int x, int y) pos, int mapSize)
    {
        this.planet = planet;
        this.pos = pos;
        var c = (mapSize / 2) - 0.5f;
        var d = MathF.Max(MathF.Abs(c - pos.x), MathF.Abs(c - pos.y));
        row = (int)MathF.Floor(d);
        if (row < 2)
        {
            row = 1;
        }
        currentPrice = BasePrice() * row;
        ShowPrice();
    }

    /// <summary>Offers this parcel to the player: whoever shows the purchase box listens to <see cref="BuyParcelOffers"/>.</summary>
    public void BuyParcelButton() => Runtime.Service<BuyParcelOffers>().Offer(this);

    /// <summary>True while the marker stands in the world and its cell is still for sale.</summary>
    public bool IsForSale
    {
        get
        {
            if (SceneObject.IsDestroyed || SceneObject.IsDestroyPending)
            {
                return false;
            }
            var generator = Generator;
            if (generator is null || planet < 0 || planet >= generator.sectorMaps.Count)
            {
                return false;
            }
            var sector = generator.sectorMaps[planet];
            var (x, y) = pos;
            return x >= 0 && y >= 0 && x < sector.GetLength(0) && y < sector.GetLength(1) && sector[x, y] == MapGenerator.Purchasable;
        }
    }

    /// <summary>The generator that owns this marker's planet (the scene's one if the marker was made before it knew).</summary>
    public MapGenerator? Generator => mapGenerator.IsAlive() ? mapGenerator : MapGenerator.Instance();

    private static float BasePrice()
    {
        var global = GameGlobal.Instance();
        return global is not null ? global.GetParcelPrice() : Database.Instance().gameSettings.parcelPrice;
    }

    // The price is painted on the marker (surface, underground and mini-map copies); the underground copy
    // only where the planet has an underground to look at.
    private void ShowPrice()
    {
        var label = Runtime.Service<WorldModels>().PriceLabel(currentPrice);
        SetLabels(SceneObject, label);
        var under = SceneObject.FindChild(UnderGroundChild);
        if (under is not null)
        {
            SetLabels(under, label);
            var planets = Database.Instance().planets;
            under.SetActive(planet >= 0 && planet < planets.Count && (planets[planet].hasUnderGround || planets[planet].isMainPlanet));
        }
    }

    private static void SetLabels(SceneObject parent, Mesh label)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Name == LabelChild && child.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Mesh = label;
            }
        }
    }
}
