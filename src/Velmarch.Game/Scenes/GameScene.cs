using System.Collections;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Settings;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Scenes;

/// <summary>
/// The game scene: the clock first (it empties the tick channels), then the services and panels, and
/// the game state last, whose start runs the new, tutorial or continued world.
/// </summary>
public static class GameScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        CreateControllers();
        context.ReportProgress(1f);
        yield break;
    }

    /// <summary>Creates every controller of the game scene in the current creation scene.</summary>
    public static GameGlobal CreateControllers()
    {
        var runtime = GameRuntime.Current;
        GameMapSettings.GetOrCreate();
        new SceneObject(nameof(TimeTickSystem)).AddComponent<TimeTickSystem>();
        new SceneObject(nameof(GameSpeed)).AddComponent<GameSpeed>();
        UIGamePanel.Create();
        new SceneObject(nameof(SaveLoadSystem)).AddComponent<SaveLoadSystem>();
        GameSceneParts.Raise(runtime);
        HelpOverlay.Create();
        SalePopups.Create();
        Ui.Build.PlacementHint.Create();
        WorldTooltip.Create();
        UIPausePanel.Create();
        UiGameRunningStats.Create();
        WorldInfoBadge.Create();
        UIGameSettings.Create();
        UIMessageBox.Create();
        return new SceneObject(nameof(GameGlobal)).AddComponent<GameGlobal>();
    }
}
