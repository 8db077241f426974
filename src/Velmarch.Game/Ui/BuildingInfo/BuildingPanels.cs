using Velmarch.Game.Core;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// The panels of a selected building (recipe, storage, deposits, buyer), the recipe browser and the
/// stall hint, in every game scene, answering the game panel's building buttons.
/// </summary>
public static class BuildingPanels
{
    /// <summary>Adds the panels to every game scene built from now on; call once at start-up.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameSceneParts.Building += Create;
    }

    public static void Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UIBuildingStorage.Create();
        UIBuildingDepositInfo.Create();
        UIBuildingInfoPanel.Create();
        UIBuyerInfoPanel.Create();
        UICargoRocketPanel.Create();
        UIRecipeList.Create();
        StallTooltip.Create();
        new SceneObject(nameof(BuildingPanelHooks)).AddComponent<BuildingPanelHooks>();
    }

    /// <summary>A panel that takes the keys and the pointer from build mode is open.</summary>
    public static bool IsModalOpen() =>
        (UIBuildingInfoPanel.Instance()?.IsOpen ?? false)
        || (UIBuyerInfoPanel.Instance()?.IsOpen ?? false)
        || (UICargoRocketPanel.Instance()?.IsOpen ?? false)
        || (UIRecipeList.Instance()?.IsOpen ?? false);
}
