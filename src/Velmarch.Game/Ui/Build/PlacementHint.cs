/*
 * Keeps a card next to the pointer that follows what the player is about to build. Update runs the
 * whole decision each frame: it hides the card when nothing applies, otherwise picks the line or
 * the single-building text and then places the card. The shown fields remember what the texts were
 * last written for, so ShowLine and ShowGhost run only when the building, the piece count or the
 * problem changes. Hide clears that memory, which forces fresh texts the next time the card
 * appears.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>
/// A small card beside the pointer while something is in hand: the picked building's name and price
/// with how to put it down, or in red why it cannot stand where it is; while a line is drawn, how many
/// pieces it has and what they cost together.
/// </summary>
public sealed class PlacementHint : Component
{
    private static readonly Vector2 Offset = new(28f, 28f);
    private static readonly Vector2 CardSize = new(520f, 96f);

    public UiGroup root = null!;
    public UiImage card = null!;
    public UiText title = null!;
    public UiText detail = null!;

    /// <summary>
    /// -1 can never equal a real count, so the first comparison after a reset always rewrites the
    /// text.
    /// </summary>
    private int shownPieces = -1;
    private PlacementProblem shownProblem = (PlacementProblem)(-1);
    private Building? shownBuilding;

    public static PlacementHint? Instance() => GameRuntime.Current.Instances.Get<PlacementHint>();

    public static PlacementHint Create() => new SceneObject(nameof(PlacementHint)).AddComponent<PlacementHint>();

    public bool IsShown => root.IsShown;

    public override void Awake()
    {
        root = Runtime.Ui.Root.AddChild(new UiGroup("PlacementHint"));
        card = PanelStyle.Card(root, "Card", UiAnchor.TopLeft, Vector2.Zero, CardSize);
        // The card sits close to the pointer and is there only to be read, so it must not take
        // clicks meant for the world beneath.
        card.BlocksPointer = false;
        title = PanelStyle.Label(card, "Title", "", 26f, UiFontStyle.Bold);
        title.Place(UiAnchor.TopLeft, new Vector2(18f, 10f), new Vector2(CardSize.X - 36f, 36f));
        title.BestFit = true;
        title.MinFontSize = 16f;
        title.MaxFontSize = 26f;
        detail = PanelStyle.Label(card, "Detail", "", 22f);
        detail.Place(UiAnchor.TopLeft, new Vector2(18f, 50f), new Vector2(CardSize.X - 36f, 34f));
        detail.BestFit = true;
        detail.MinFontSize = 14f;
        detail.MaxFontSize = 22f;
        root.Hide();
    }

    public override void OnDestroy() => root.RemoveFromParent();

    public override void Update()
    {
        var global = GameGlobal.Instance();
        var system = BuildingSystem.Instance();
        var building = global?.pickedBuilding.building;
        // The card also stays away while a touch is active, as there is then no hovering pointer
        // to follow.
        if (global is null || system is null || building is null || global.stage is not (Stage.Create or Stage.Created) || Runtime.Input.TouchCount > 0)
        {
            Hide();
            return;
        }
        var ghost = system.Ghost;
        if (building.typeOfBuild == TypeOfBuild.Line)
        {
            var pieces = PlaceablePieces(system);
            // Tests the pieces drawn, not the placeable ones: a line whose pieces are all blocked
            // keeps its card and reads 0 pieces at a price of 0.
            if (system.tempBuildings.Count == 0)
            {
                Hide();
                return;
            }
            if (pieces != shownPieces || !ReferenceEquals(building, shownBuilding))
            {
                ShowLine(building, pieces);
            }
        }
        else if (ghost is not null)
        {
            // A ghost without a BuildingMain counts as having no problem and gets the ordinary
            // placing hint.
            var problem = ghost.GetComponent<BuildingMain>()?.placementProblem ?? PlacementProblem.None;
            if (problem != shownProblem || !ReferenceEquals(building, shownBuilding))
            {
                ShowGhost(building, problem);
            }
        }
        else
        {
            Hide();
            return;
        }
        root.Show();
        root.SetAsLastSibling();
        var scale = Runtime.Ui.Scale;
        // Mouse and screen are divided by the interface scale so that they share units with
        // CardSize and Offset. At a scale of 2, a mouse x of 600 becomes 300 and the card starts
        // at 328.
        var at = (Runtime.Input.MousePosition / scale) + Offset;
        var screen = Runtime.Input.ScreenSize / scale;
        // Kept inside the window: to the left of the pointer near the right edge, above it near the bottom.
        if (at.X + CardSize.X > screen.X)
        {
            // Removing the width and both offsets leaves the card's right edge 28 before the
            // pointer. With a screen 1920 wide and the pointer at 1500, 1528 + 520 passes the
            // edge, so x becomes 952 and the card ends at 1472.
            at.X -= CardSize.X + (2f * Offset.X);
        }
        if (at.Y + CardSize.Y > screen.Y)
        {
            at.Y -= CardSize.Y + (2f * Offset.Y);
        }
        card.Place(UiAnchor.TopLeft, at, CardSize);
    }

    private static int PlaceablePieces(BuildingSystem system)
    {
        var count = 0;
        foreach (var piece in system.tempBuildings)
        {
            // The alive check comes first, so a piece already destroyed but still in the list is
            // skipped, not queried.
            var main = piece.IsAlive() ? piece.GetComponent<BuildingMain>() : null;
            if (main is not null && main.canBePlaced)
            {
                count++;
            }
        }
        return count;
    }

    private void ShowLine(Building building, int pieces)
    {
        var db = Database.Instance();
        shownBuilding = building;
        shownPieces = pieces;
        // Each of the two writers resets the other's marker, so switching between line and ghost
        // cannot match a stale value and keep the wrong text.
        shownProblem = (PlacementProblem)(-1);
        title.Text = db.GetLocaleText(building.nameId);
        title.Color = UiTheme.Text;
        detail.Text = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.LinePrice), pieces, MoneyFormat.Format(pieces * building.price));
        detail.Color = UiTheme.Accent;
    }

    private void ShowGhost(Building building, PlacementProblem problem)
    {
        var db = Database.Instance();
        shownBuilding = building;
        shownProblem = problem;
        shownPieces = -1;
        title.Text = db.GetLocaleText(building.nameId) + "  ·  " + MoneyFormat.Format(building.price);
        title.Color = UiTheme.Text;
        if (problem == PlacementProblem.None)
        {
            detail.Text = db.GetLocaleText(TextIds.PlaceHint);
            detail.Color = UiTheme.TextMuted;
        }
        else
        {
            detail.Text = db.GetLocaleText(BuildingSystem.ProblemText(problem));
            detail.Color = UiTheme.Danger;
        }
    }

    private void Hide()
    {
        if (root.IsShown)
        {
            root.Hide();
        }
        // With no remembered building the reference check in Update fails for whichever building
        // comes next, so shownProblem can keep its old value.
        shownBuilding = null;
        shownPieces = -1;
    }
}
