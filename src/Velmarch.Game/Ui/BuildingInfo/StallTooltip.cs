/*
 * Finds the building under the mouse each frame and, once the pointer has stayed on a stalled one
 * long enough, shows the reason in a card beside the pointer. Awake builds the card hidden, and
 * Update drives the rest: it drops everything when the mouse is not free for hints, otherwise
 * casts a ray, compares the result with hovered and asks MachineStatus for the stall. The wait is
 * counted in hoverTime, which restarts when the building changes. shownStall remembers which
 * reason the text holds, so Hide and Show must keep it in step with the layer's alpha.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// When the mouse rests on a machine that stands still, a small card beside the pointer says why:
/// no power, no deposit, output full or a wrong item blocking an input.
/// </summary>
public sealed class StallTooltip : Component
{
    /// <summary>Seconds the pointer rests on the building before the card shows, as for screen tooltips.</summary>
    public const float Delay = 0.5f;
    public const float Width = 480f;
    public const float Height = 128f;
    private const float TapDistance = 1000f;

    private static readonly int BuildingMask = Layers.Mask("Building", "BuildingNeedElectricity");

    public UiGroup layer = null!;
    public UiImage card = null!;
    public UiText titleText = null!;
    public UiText reasonText = null!;

    /// <summary>The building under the pointer, stalled or not.</summary>
    public BuildingMain? hovered;
    public MachineStall shownStall;
    /// <summary>
    /// Reused by each ray cast to avoid a new list per frame; Hovered leaves it empty.
    /// </summary>
    private readonly List<RaycastHit> hits = new();
    private float hoverTime;

    public static StallTooltip? Instance() => GameRuntime.Current.Instances.Get<StallTooltip>();

    public static StallTooltip Create() => new SceneObject(nameof(StallTooltip)).AddComponent<StallTooltip>();

    public bool IsShown => layer.Alpha > 0f;

    public override void Awake()
    {
        var db = Database.Instance();
        // Over the panels, and never in the pointer's way.
        layer = Runtime.Ui.Root.AddChild(new UiGroup("StallTooltip") { Interactable = false, BlocksPointer = false });
        card = PanelStyle.Card(layer, "Card", UiAnchor.TopLeft, Vector2.Zero, new Vector2(Width, Height));
        card.BlocksPointer = false;
        card.OutlineColor = UiTheme.Danger.WithAlpha(0.55f);
        card.OutlineThickness = 2f;
        card.CornerRadius = 14f;
        var mark = card.AddChild(new UiImage(UiTheme.Danger, "Mark") { CornerRadius = 4f, BlocksPointer = false });
        mark.Place(UiAnchor.TopLeft, new Vector2(18f, 20f), new Vector2(8f, 28f));
        titleText = ProgressionStyle.TextAt(card, "Title", db.GetLocaleText(TextIds.StallTitle), 26f, UiFontStyle.Bold, UiTheme.Danger, 38f, 16f, Width - 56f, 36f);
        reasonText = ProgressionStyle.TextAt(card, "Reason", string.Empty, 22f, UiFontStyle.Regular, UiTheme.Text, 20f, 58f, Width - 40f, Height - 70f);
        reasonText.Wrap = true;
        reasonText.MinFontSize = 15f;
        reasonText.VerticalAlign = UiVerticalAlignment.Top;
        Hide();
    }

    /// <summary>
    /// The layer hangs under the UI root and not under this component's scene object, so it is
    /// removed separately.
    /// </summary>
    public override void OnDestroy() => layer.RemoveFromParent();

    public override void Update()
    {
        var input = Runtime.Input;
        var global = GameGlobal.Instance();
        // A hint for the mouse: touches, screen controls, open dialogs and placement go first.
        if (input.TouchCount > 0 || input.IsPointerOverUi || global is null || global.stage is not (Stage.None or Stage.Select)
            || global.pickedBuilding.isCreating || BuildingPanels.IsModalOpen())
        {
            Forget();
            return;
        }
        var building = Hovered(global.isUnderGround);
        // Moving to another building, or to none, restarts the wait and hides the old reason at
        // once.
        if (!ReferenceEquals(building, hovered))
        {
            hovered = building;
            hoverTime = 0f;
            Hide();
        }
        var stall = MachineStatus.Of(hovered);
        if (stall == MachineStall.None)
        {
            // Only hides: hoverTime is kept, so time already counted on this building still
            // applies if it stalls again under the same pointer.
            Hide();
            return;
        }
        // Reached only in stalled frames, so time over a working machine does not count. Unscaled
        // time keeps the wait independent of the game's speed.
        hoverTime += Time.UnscaledDeltaTime;
        if (hoverTime >= Delay)
        {
            // Converts the mouse position to the UI's own units, in which the card is placed: at
            // scale 2, pixel 800 becomes 400. Running this each frame makes the card follow the
            // pointer.
            Show(stall, input.MousePosition / Runtime.Ui.Scale);
        }
    }

    private void Forget()
    {
        hovered = null;
        hoverTime = 0f;
        Hide();
    }

    private void Hide()
    {
        // Must be reset with the alpha, so that the next Show sees a different stall and writes
        // its text.
        shownStall = MachineStall.None;
        layer.Alpha = 0f;
    }

    private void Show(MachineStall stall, Vector2 pointer)
    {
        if (stall != shownStall)
        {
            shownStall = stall;
            reasonText.Text = Database.Instance().GetLocaleText(BuildingInfoText.StallTextId(stall));
        }
        var screen = Runtime.Ui.RootRect;
        // Keeps the right edge 8 units inside the screen: at width 1920 and pointer 1500, x is the
        // smaller of 1518 and 1432.
        var x = MathF.Min(pointer.X + 18f, screen.Width - Width - 8f);
        var y = pointer.Y + 28f;
        // Too low to fit, the card flips above the pointer: at height 1080 and pointer 950, 978 +
        // 128 passes 1072, so y becomes 950 - 128 - 12 = 810.
        if (y + Height > screen.Height - 8f)
        {
            y = pointer.Y - Height - 12f;
        }
        card.AnchoredPosition = new Vector2(MathF.Max(8f, x), MathF.Max(8f, y));
        // True only on the first frame of each appearance, so the layer is raised over its
        // siblings once and not every frame.
        if (layer.Alpha < 1f)
        {
            layer.Alpha = 1f;
            layer.SetAsLastSibling();
        }
    }

    /// <summary>The nearest building the pointer ray meets on the level shown.</summary>
    private BuildingMain? Hovered(bool underGround)
    {
        if (!PointerInput.TryRay(PointerInput.ViewCamera(Runtime), Runtime.Input, out var ray))
        {
            return null;
        }
        BuildingMain? found = null;
        var count = Runtime.Physics.RaycastAll(ray, TapDistance, BuildingMask, hits);
        for (var i = 0; i < count; i++)
        {
            // The collider that was hit may belong to a child object, so the building is looked up
            // through the parents.
            var building = hits[i].SceneObject.GetComponentInParent<BuildingMain>();
            if (building is null)
            {
                continue;
            }
            var y = building.SceneObject.Position.Y;
            // Underground view accepts buildings below the border, surface view those above it;
            // one exactly on the border matches neither. The first match in hit order wins, so the
            // hits must come nearest first.
            if (underGround ? y < DragAndDrop.LayerBorder : y > DragAndDrop.LayerBorder)
            {
                found = building;
                break;
            }
        }
        hits.Clear();
        return found;
    }
}
