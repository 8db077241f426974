using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// A centred panel about one building, titled with its name. It closes by itself when the building is
/// gone; Esc closes an open chooser first when there is a choice to fall back on.
/// </summary>
public abstract class BuildingWindow : PanelWindow
{
    public BuildingMain? buildingMain;
    public BuildingStorage? buildingStorage;

    /// <summary>A chooser stands over the panel and the panel has something to show without it.</summary>
    protected virtual bool ChooserOpenWithChoice => false;

    protected override PanelClose CloseRequest(InputState input) => PanelKeys.CloseRequest(input, buildingMain, ChooserOpenWithChoice);

    protected override void OnClosed() => Forget();

    /// <summary>Takes the building and its storage, and writes its name as the title.</summary>
    protected void Take(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        buildingMain = building;
        buildingStorage = building.buildingStorage ?? building.GetComponent<BuildingStorage>();
        var catalogue = building.CatalogueBuilding;
        title.Text = catalogue is null ? string.Empty : Database.Instance().GetLocaleText(catalogue.nameId);
    }

    protected void Forget()
    {
        buildingMain = null;
        buildingStorage = null;
    }
}
