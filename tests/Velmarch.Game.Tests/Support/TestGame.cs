using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Scenes;
using Velmarch.Game.Ui;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Support;

/// <summary>
/// A headless game on the shipped catalogue: its own runtime, the game scene's controllers, and helpers
/// to advance game time. The catalogue file is read once per test run; every game gets a fresh working copy.
/// </summary>
public sealed class TestGame : IDisposable
{
    private static readonly Lazy<CatalogueAsset> Shipped = new(CatalogueLoader.LoadShipped);

    public TestGame(bool sandbox = false, bool tutorial = false, bool isNew = true, int slot = 0, Action<GameRuntime>? beforeStart = null)
    {
        Runtime = new GameRuntime();
        Shipped.Value.Install(Runtime, Runtime.Settings);
        var settings = GameMapSettings.GetOrCreate();
        settings.SetGameMapSettings(tutorial ? -1 : slot, 0, isNew, tutorial);
        settings.isSandbox = sandbox;
        beforeStart?.Invoke(Runtime);
        Global = GameScene.CreateControllers();
        // One frame runs every Start, the game state's start sequence included.
        Runtime.Frame(0f);
    }

    public GameRuntime Runtime { get; }

    public GameGlobal Global { get; }

    public Database Db => Database.Instance();

    public TimeTickSystem Clock => TimeTickSystem.Instance()!;

    public UIMessageBox Box => UIMessageBox.Instance()!;

    /// <summary>Advances game time in 0.2 s frames, one tick each.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Round(seconds / TimeTickSystem.TICK_TIMER_MAX);
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(TimeTickSystem.TICK_TIMER_MAX);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
