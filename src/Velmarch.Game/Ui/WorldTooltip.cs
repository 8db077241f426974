/*
 * Names the world object under the pointer in a card beside it, once the pointer has stayed on
 * that object for Delay seconds. Update drives it every frame: Hovered casts a ray and picks the
 * nearest hit that Subject can tie to a building, map object or parcel marker, and Describe turns
 * that object into text. The fields hovered and rest carry the target and its waiting time from
 * frame to frame. The text is composed once per showing, while the card is placed anew each frame
 * to follow the pointer.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Ui.Build;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Game.World;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// Hovering the pointer over the world tells what is under it after a short rest: a building's name,
/// price and power needs; a deposit's kind and what is left in it; a tree's, rock's or rock block's
/// clearing price; a parcel marker's price.
/// </summary>
public sealed class WorldTooltip : Component
{
    /// <summary>Seconds the pointer rests on one thing before its tooltip shows.</summary>
    public const float Delay = 0.35f;

    private const float RayLength = 2000f;
    private const float LineHeight = 32f;
    private static readonly Vector2 Offset = new(24f, 28f);
    private static readonly Vector2 CardSize = new(480f, 150f);
    private static readonly int Mask = Layers.Mask("Building", "BuildingNeedElectricity", "Tree", "Wall", "Fluid", "Ore", "UnderGroundWall", "UI");

    public UiGroup root = null!;
    public UiImage card = null!;
    public UiText text = null!;

    private readonly List<RaycastHit> hits = new();
    private SceneObject? hovered;
    private float rest;
    /// <summary>
    /// Line count of the text on the card; Size reads it, so it has to be set before the card is
    /// placed.
    /// </summary>
    private int lines = 1;

    public static WorldTooltip? Instance() => GameRuntime.Current.Instances.Get<WorldTooltip>();

    public static WorldTooltip Create() => new SceneObject(nameof(WorldTooltip)).AddComponent<WorldTooltip>();

    public bool IsShown => root.IsShown;

    public override void Awake()
    {
        root = Runtime.Ui.Root.AddChild(new UiGroup("WorldTooltip"));
        card = PanelStyle.Card(root, "Card", UiAnchor.TopLeft, Vector2.Zero, CardSize);
        // If the card took the pointer, IsPointerOverUi could turn true because of the tooltip
        // itself, and Update would hide it again.
        card.BlocksPointer = false;
        text = PanelStyle.Label(card, "Text", "", 24f);
        text.Stretch(new UiPadding(18f, 12f));
        root.Hide();
    }

    /// <summary>
    /// The group hangs under the shared UI root, not under this component's scene object, so it has
    /// to be taken out by hand.
    /// </summary>
    public override void OnDestroy() => root.RemoveFromParent();

    public override void Update()
    {
        var input = Runtime.Input;
        var global = GameGlobal.Instance();
        if (global is null || input.TouchCount > 0 || input.IsPointerOverUi || input.GetMouseButton(Velmarch.Platform.Input.MouseButton.Left)
            || global.stage is not (Stage.None or Stage.DeleteOne or Stage.DeleteMore))
        {
            Forget();
            return;
        }
        var under = Hovered(global.isUnderGround);
        // A new target, or none, hides the card and restarts the wait, so moving from one tree
        // straight to the next takes the full Delay again.
        if (!ReferenceEquals(under, hovered))
        {
            hovered = under;
            rest = 0f;
            root.Hide();
            return;
        }
        if (hovered is null)
        {
            return;
        }
        // Unscaled time keeps the wait running when game time is slowed or stopped.
        rest += Time.UnscaledDeltaTime;
        if (rest < Delay)
        {
            return;
        }
        // The text is fetched only while the card is hidden, so figures stay as they were when it
        // opened. A null description leaves it hidden, and the question is asked again next frame.
        if (!root.IsShown)
        {
            var description = Describe(hovered, global);
            if (description is null)
            {
                return;
            }
            text.Text = description;
            // Starts at one because n line breaks make n + 1 lines: a name and a price give 2, and
            // a height of 28 + 2 * 32 = 92.
            lines = 1;
            foreach (var c in description)
            {
                lines += c == '\n' ? 1 : 0;
            }
            root.Show();
            root.SetAsLastSibling();
        }
        // Pointer and screen are divided by the UI scale so that they share units with CardSize
        // and Offset.
        var scale = Runtime.Ui.Scale;
        var at = (input.MousePosition / scale) + Offset;
        var screen = input.ScreenSize / scale;
        // A card that would cross the right edge flips to the pointer's left. With the pointer at
        // 1800 on a width of 1920, 1824 + 480 is too far, so X becomes 1824 - 528 = 1296 and the
        // card ends at 1776, again 24 from the pointer.
        if (at.X + CardSize.X > screen.X)
        {
            at.X -= CardSize.X + (2f * Offset.X);
        }
        if (at.Y + Size.Y > screen.Y)
        {
            at.Y -= Size.Y + (2f * Offset.Y);
        }
        card.Place(UiAnchor.TopLeft, at, Size);
    }

    // As tall as its lines.
    private Vector2 Size => new(CardSize.X, 28f + (lines * LineHeight));

    private void Forget()
    {
        hovered = null;
        rest = 0f;
        if (root.IsShown)
        {
            root.Hide();
        }
    }

    // The nearest thing the pointer's ray meets on the layer shown: a building (by its root), a map
    // object or a parcel marker.
    private SceneObject? Hovered(bool underGround)
    {
        var camera = PointerInput.ViewCamera(Runtime);
        if (!PointerInput.TryRay(camera, Runtime.Input, out var ray))
        {
            return null;
        }
        var count = Runtime.Physics.RaycastAll(ray, RayLength, Mask, hits);
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            if (hit.Distance >= bestDistance)
            {
                continue;
            }
            var obj = Subject(hit.SceneObject);
            // Hits on the layer not shown are passed over without touching bestDistance, so
            // something farther away on the shown layer can still win. A hit exactly at
            // LayerBorder counts for neither.
            if (obj is null || (underGround ? hit.Point.Y >= DragAndDrop.LayerBorder : hit.Point.Y <= DragAndDrop.LayerBorder))
            {
                continue;
            }
            best = obj;
            bestDistance = hit.Distance;
        }
        // The list is reused every frame; emptying it keeps it from holding on to scene objects in
        // between.
        hits.Clear();
        return best;
    }

    /// <summary>
    /// The building test comes first and searches the parents, so a hit on any part of a building
    /// yields its root.
    /// </summary>
    private static SceneObject? Subject(SceneObject hit)
    {
        var building = hit.GetComponentInParent<BuildingMain>();
        if (building is not null)
        {
            return building.SceneObject;
        }
        if (hit.GetComponent<ObjectIndetificator>() is not null)
        {
            return hit;
        }
        var parcel = hit.GetComponentInParent<BuyParcel>();
        return parcel?.SceneObject;
    }

    /// <summary>The tooltip text of <paramref name="obj"/>, or null for something with nothing to tell.</summary>
    public static string? Describe(SceneObject obj, GameGlobal global)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(global);
        var db = Database.Instance();
        var building = obj.GetComponent<BuildingMain>();
        if (building is not null)
        {
            var entry = building.CatalogueBuilding;
            return entry is null ? null : BuildTooltip.Text(entry, building.needElectricity);
        }
        var parcel = obj.GetComponent<BuyParcel>();
        if (parcel is not null)
        {
            return db.GetLocaleText(TextIds.HoverParcel) + "\n" + Format(db, TextIds.HoverParcelPrice, MoneyFormat.Format(parcel.currentPrice));
        }
        var id = obj.GetComponent<ObjectIndetificator>();
        if (id is null)
        {
            return null;
        }
        // MapGenerator gives both sorts of rock ID -1, with secondID 1 for a block and 0 for the
        // wall around a fluid. They are answered here because -1 is no index into
        // objectGenerations.
        if (id.ID == -1)
        {
            // A rock block of the underground is cleared for a price; the rock around a fluid is not.
            return id.secondID == 1
                ? db.GetLocaleText(TextIds.HoverRock) + "\n" + Format(db, TextIds.HoverClearing, MoneyFormat.Format(global.GetUnderGroundWallPrice()))
                : db.GetLocaleText(TextIds.HoverRock);
        }
        var planets = db.planets;
        if (id.planetID < 0 || id.planetID >= planets.Count || id.ID >= planets[id.planetID].objectGenerations.Count)
        {
            return null;
        }
        var kind = planets[id.planetID].objectGenerations[id.ID];
        var name = db.GetLocaleText(kind.nameId);
        var vein = obj.GetComponent<Vein>();
        // A Vein marks a deposit, which tells its remaining amount; other kinds tell their
        // clearing price.
        if (vein is not null)
        {
            return name + "\n" + Format(db, TextIds.HoverDepositLeft, vein.amount.ToString(CultureInfo.InvariantCulture));
        }
        return name + "\n" + Format(db, TextIds.HoverClearing, MoneyFormat.Format(global.GetTreePrice()));
    }

    private static string Format(Database db, int id, string value) =>
        string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(id), value);
}
