/*
 * Starts the menu scene over a given data folder and lets tests step it frame by frame. The
 * constructor installs the game, runs the caller's hook, loads the scene and runs three frames;
 * Menu and Box look up their current instances on each access.
 */
using Velmarch.Game.Content;
using Velmarch.Game.Persistence;
using Velmarch.Game.Scenes;
using Velmarch.Game.Ui;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Tests.Persistence;

/// <summary>The real menu scene over a data folder, started as the program starts it.</summary>
public sealed class MenuGame : IDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by each menu started in the test run.
    /// </summary>
    private static readonly Lazy<CatalogueAsset> Shipped = new(CatalogueLoader.LoadShipped);

    public MenuGame(string folder, Action<GameRuntime>? beforeStart = null)
    {
        Runtime = new GameRuntime { Files = new DataFolder(folder) };
        Runtime.Service<SaveIndexClock>().Now = static () => SaveGame.Now;
        GameBoot.Install(Runtime, Shipped.Value);
        // Runs after the install and before the scene loads, so settings replaced here are already
        // in place when the menu's objects start.
        beforeStart?.Invoke(Runtime);
        Runtime.Scenes.LoadScene(GameScenes.Menu);
        // The scene is built and swapped in, then its objects start.
        Runtime.Frame(0f);
        Runtime.Frame(0f);
        Runtime.Frame(0f);
    }

    public GameRuntime Runtime { get; }

    public Menu Menu => Menu.Instance()!;

    public UIMessageBox Box => UIMessageBox.Instance()!;

    public string Text(int id) => Velmarch.Game.Core.Catalogue.Database.Instance().GetLocaleText(id);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(0.1f);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
