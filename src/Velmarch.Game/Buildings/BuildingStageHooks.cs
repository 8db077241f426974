using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The building side of the game state's stage changes: selecting an object runs its select hook,
/// single deletion runs its delete with refund.
/// </summary>
public sealed class BuildingStageHooks : Component
{
    public static BuildingStageHooks Create() => new SceneObject(nameof(BuildingStageHooks)).AddComponent<BuildingStageHooks>();

    public override void Start()
    {
        if (GameGlobal.Instance() is { } global)
        {
            Bind(() => global.BuildingStageChanged += OnStageChanged, () => global.BuildingStageChanged -= OnStageChanged);
        }
    }

    private static void OnStageChanged(Stage stage, SceneObject? selected)
    {
        var building = selected.IsAlive() ? selected!.GetComponentInParent<BuildingMain>() : null;
        if (building is null)
        {
            return;
        }
        switch (stage)
        {
            case Stage.Select:
                building.OnSelect();
                break;
            case Stage.DeleteOne:
                building.OnDelete();
                break;
            default:
                break;
        }
    }
}
