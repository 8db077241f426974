using Velmarch.Game.Core.State;
using Velmarch.Game.Core;
using Velmarch.Game.Ui.Money;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Ui.Research;

/// <summary>The research panel, the money overview and the money history they chart, in every game scene.</summary>
public static class ProgressionPanels
{
    /// <summary>Adds the panels to every game scene built from now on; call once at start-up.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameSceneParts.Building += Create;
    }

    /// <summary>Creates the history and both panels in the scene being built.</summary>
    public static void Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        new SceneObject(nameof(MoneyHistory)).AddComponent<MoneyHistory>();
        UIResearchPanel.Create();
        UIMoneyOverview.Create();
        // The parcel purchase box goes with the other purchases (signing up again changes nothing).
        ParcelPurchaseBox.Install(runtime);
    }
}
