using Velmarch.Game.Buildings.Templates;
using Velmarch.Game.Core;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// Signs the buildings up with a runtime once, before the first game scene: every building and item
/// template, and the controller that carries out the building side of stage changes in each game scene.
/// </summary>
public static class BuildingsSetup
{
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Templates.Contains(ConveyorTemplates.Conveyor))
        {
            return;
        }
        BuildingTemplates.Register(runtime.Templates);
        GameSceneParts.Building += static _ => BuildingStageHooks.Create();
    }
}
