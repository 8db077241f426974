using System.Numerics;
using Velmarch.Game.Content;
using Velmarch.Game.Scenes;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Ui.Settings;

/// <summary>Runtimes booted as the program boots them, with settings chosen before the start, and a pointer to drive controls.</summary>
public static class SettingsRuntime
{
    private static readonly Lazy<CatalogueAsset> Shipped = new(CatalogueLoader.LoadShipped);

    /// <summary>A runtime after the program's start-up, its settings filled by <paramref name="before"/> first.</summary>
    public static GameRuntime Booted(Action<StoredSettings>? before = null, StoredSettings? settings = null)
    {
        var runtime = new GameRuntime();
        if (settings is not null)
        {
            runtime.Settings = settings;
        }
        runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
        before?.Invoke(runtime.Settings);
        GameBoot.Install(runtime, Shipped.Value);
        return runtime;
    }

    /// <summary>The menu scene started on a booted runtime.</summary>
    public static GameRuntime Menu(Action<StoredSettings>? before = null)
    {
        var runtime = Booted(before);
        runtime.Scenes.LoadScene(GameScenes.Menu);
        for (var i = 0; i < 3; i++)
        {
            runtime.Frame(0f);
        }
        return runtime;
    }

    public static void Frame(GameRuntime runtime, Vector2 at, bool down)
    {
        var input = runtime.Input;
        input.BeginFrame();
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, down);
        runtime.Frame(0.05f);
    }

    public static Vector2 ScreenPoint(GameRuntime runtime, Vector2 reference) => reference * runtime.Ui.Scale;

    /// <summary>A real click, pointer down and up over the middle of the element.</summary>
    public static void Click(GameRuntime runtime, UiElement element)
    {
        var at = ScreenPoint(runtime, element.Rect.Center);
        Frame(runtime, at, true);
        Frame(runtime, at, false);
    }

    /// <summary>The player presses the slider at a fraction of its travel and lets go.</summary>
    public static void Drag(GameRuntime runtime, UiSlider slider, float fraction)
    {
        var (left, right) = slider.Travel;
        var at = ScreenPoint(runtime, new Vector2(left + ((right - left) * fraction), slider.Rect.Center.Y));
        Frame(runtime, at, true);
        Frame(runtime, at, false);
    }

    public static void Press(GameRuntime runtime, Key key)
    {
        var input = runtime.Input;
        input.BeginFrame();
        input.SetKey(key, true);
        runtime.Frame(0.05f);
        input.BeginFrame();
        input.SetKey(key, false);
        runtime.Frame(0.05f);
    }
}
