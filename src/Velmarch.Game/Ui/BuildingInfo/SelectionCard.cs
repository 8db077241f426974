using Velmarch.Game.Buildings;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// A card at the left about the selected building: it opens when a placed building is selected,
/// follows it every frame and closes by itself when the selection ends (confirmed, cancelled, deleted).
/// Subclasses make the <see cref="side"/> card in Awake and fill its rows.
/// </summary>
public abstract class SelectionCard : Component
{
    public SidePanel side = null!;
    public BuildingMain? buildingMain;

    /// <summary>Set up for a building; the rows follow it.</summary>
    public bool isSetup;

    /// <summary>Rows in use, and the next free one.</summary>
    public int currentPanel;

    protected GameGlobal? global;

    /// <summary>Set up with at least one row, so the card is on screen.</summary>
    public bool IsOpen => isSetup && currentPanel > 0;

    public override void Start()
    {
        global = GameGlobal.Instance();
        if (global is { } g)
        {
            Bind(() => g.BuildingStageChanged += OnBuildingStageChanged, () => g.BuildingStageChanged -= OnBuildingStageChanged);
        }
    }

    public override void OnDestroy() => side.cg.RemoveFromParent();

    public void Close()
    {
        isSetup = false;
        side.Hide();
    }

    public override void Update()
    {
        if (!isSetup)
        {
            return;
        }
        var selected = global?.pickedBuilding.selectedBuilding;
        if (!buildingMain.IsAlive() || buildingMain!.IsDeleted || global is null || global.stage != Stage.Select
            || !ReferenceEquals(selected, buildingMain.SceneObject))
        {
            Close();
            return;
        }
        Follow();
        Refresh();
    }

    /// <summary>Fills the rows for a newly selected building (from the first row on).</summary>
    protected abstract void OpenFor(BuildingMain building);

    /// <summary>Writes the live amounts of the rows in use.</summary>
    protected abstract void Refresh();

    /// <summary>Moves the card where it belongs this frame; it stays put by default.</summary>
    protected virtual void Follow()
    {
    }

    /// <summary>After the rows are filled: shows the card with them, or hides it when there are none.</summary>
    protected void ShowRows()
    {
        isSetup = true;
        if (currentPanel > 0)
        {
            Follow();
            side.FadeIn(currentPanel);
            Refresh();
        }
        else
        {
            side.Hide();
        }
    }

    // A placed building the player selects shows its card; one being created does not.
    private void OnBuildingStageChanged(Stage stage, SceneObject? selected)
    {
        if (SidePanel.SelectedPlacedBuilding(global, stage, selected) is { } main)
        {
            OpenFor(main);
        }
    }
}
