using System.Globalization;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>
/// The purchase marker of a parcel that can be bought: knows its cell, prices it by its ring around the
/// grid centre, asks for confirmation, takes the money and hands the parcel to the world generator.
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

    public override void Start()
    {
        var manager = Runtime.Scenes.FindWithTag(GameManagerTag);
        mapGenerator = manager?.GetComponent<MapGenerator>() ?? MapGenerator.Instance();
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

    public void BuyParcelButton()
    {
        var db = Database.Instance();
        var message = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.BuyParcelMessage), currentPrice);
        var global = GameGlobal.Instance();
        var canPay = global is null || global.isEnoughtMoney(currentPrice);
        if (!canPay)
        {
            message += "\n" + string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.NotEnoughMoneyMessage), MathF.Ceiling(global!.MoneyDiference(currentPrice)));
        }
        var box = UIMessageBox.Instance();
        box?.CreateYesNoMessageBox(
            db.GetLocaleText(TextIds.BuyParcelTitle),
            message,
            db.GetLocaleText(TextIds.BuyParcelYes),
            ConfirmBuyParcel,
            "",
            null);
        if (!canPay)
        {
            // Buy stays in view but cannot be pressed; the message tells what is missing.
            box?.DisableYes();
        }
    }

    public void ConfirmBuyParcel()
    {
        var global = GameGlobal.Instance();
        if (global is null || SceneObject.IsDestroyed || SceneObject.IsDestroyPending)
        {
            return;
        }
        var db = Database.Instance();
        if (global.isEnoughtMoney(currentPrice))
        {
            global.UpdateMoney(-currentPrice, db.GetLocaleText(TextIds.ParcelPurchase));
            (mapGenerator.IsAlive() ? mapGenerator : MapGenerator.Instance())?.CalculateSector(planet, pos);
            return;
        }
        var missing = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.NotEnoughMoneyMessage), global.MoneyDiference(currentPrice));
        UIMessageBox.Instance()?.CreateOkMessageBox(
            db.GetLocaleText(TextIds.NotEnoughMoneyTitle),
            missing,
            db.GetLocaleText(TextIds.Ok),
            null);
    }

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
