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

    /// <summary>Frames of this length: the longest a frame counts in full, five physics steps.</summary>
    public const float FrameSeconds = 0.1f;

    /// <summary>
    /// Advances game time in 0.1 s frames and checks that all of it became fixed steps: the physics
    /// clock must end where the frame clock does, or the test would run less of the world than it says.
    /// </summary>
    public void RunSeconds(float seconds)
    {
        var time = Runtime.Time;
        var startFixed = time.FixedTime;
        var frames = (int)MathF.Round(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameSeconds);
        }
        Assert.Equal(time.FrameTime, time.FixedTime, 9);
        if (time.TimeScale == 1f)
        {
            Assert.Equal(frames * (double)FrameSeconds, time.FixedTime - startFixed, 3);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
