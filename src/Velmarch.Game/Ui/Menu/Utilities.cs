using System.Collections;
using System.Globalization;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Menu;

/// <summary>The scene change with its progress text, and the small show and hide helpers of the panels.</summary>
public static class Utilities
{
    /// <summary>Opens the loading overlay and changes scene in the background, showing the progress.</summary>
    public static void LoadScene(Component owner, int sceneIndex)
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.StartCoroutine(LoadSceneRoutine(sceneIndex));
    }

    private static IEnumerator LoadSceneRoutine(int sceneIndex)
    {
        UIMessageBox.Instance()?.StartLoading(ProgressText(0));
        yield return null;
        var runtime = GameRuntime.Current;
        var load = runtime.Scenes.LoadScene(sceneIndex);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            var percent = (int)MathF.Round(load.Progress * 100f, MidpointRounding.ToEven);
            UIMessageBox.Instance()?.RefreshLoading(ProgressText(percent));
            if (load.Progress >= 0.9f)
            {
                load.AllowSceneActivation = true;
            }
            yield return null;
        }
    }

    private static string ProgressText(int percent) =>
        string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(TextIds.LoadingProgress), percent);

    public static void EnablePanel(UiGroup panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.SetActive(true);
        EnableCG(panel);
    }

    /// <summary>Deactivates the panel but leaves its group shown, so activating it again shows it fully.</summary>
    public static void DisablePanel(UiGroup panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.SetActive(false);
        EnableCG(panel);
    }

    public static void EnableCG(UiGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Show();
    }

    public static void DisableCG(UiGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Hide();
    }
}
