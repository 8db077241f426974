using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Input;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Interaction;

/// <summary>
/// A headless game in build mode: the real game panel, placement, dragging and removal, the building
/// and map-object templates, flat ground (surface top at y = 0, underground top at y = -50) and a
/// camera looking straight down at the origin, so a world point has one screen point. The pointer is
/// scripted through the input model in a 1920x1080 window, as the player would move it.
/// </summary>
public sealed class BuildWorld : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public BuildWorld(bool sandbox = false, bool tutorial = false, Action<GameRuntime>? beforeStart = null)
    {
        Game = new TestGame(sandbox, tutorial, beforeStart: runtime =>
        {
            runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
            BuildingsSetup.Install(runtime);
            WorldTemplates.Register(runtime.Templates);
            Velmarch.Game.Core.GameSceneParts.Building += BuildModeSetup.Create;
            Plate("Ground", "Ground", 0f);
            Plate("UnderGround", "UnderGround", -50f);
            var eye = new SceneObject("TestCamera") { Position = new Vector3(0f, 40f, 0f), Rotation = Rotations.FromEuler(90f, 0f, 0f) };
            Camera = eye.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = 20f;
            Camera.FarClip = 200f;
            beforeStart?.Invoke(runtime);
        });
        Frame();
    }

    public TestGame Game { get; }

    public GameRuntime Runtime => Game.Runtime;

    public GameGlobal Global => Game.Global;

    public UIGamePanel Panel => UIGamePanel.Instance()!;

    public BuildingSystem System => BuildingSystem.Instance()!;

    public DragAndDrop Drag => DragAndDrop.Instance()!;

    public BuildingRemover Remover => BuildingRemover.Instance()!;

    public Camera Camera { get; private set; } = null!;

    public InputState Input => Runtime.Input;

    private static void Plate(string layer, string tag, float top)
    {
        var plate = new SceneObject(tag) { Layer = Layers.Of(layer), Tag = tag, Position = new Vector3(0f, top - 0.5f, 0f) };
        plate.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    /// <summary>A bare collider standing on a tile, as a foreign obstacle on a collision layer.</summary>
    public SceneObject Blocker(Vector3 tile, string layer = "Wall")
    {
        var obj = new SceneObject("Blocker") { Layer = Layers.Of(layer), Position = tile + new Vector3(0f, 0.5f, 0f) };
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 1f, 0.9f);
        return obj;
    }

    /// <summary>A catalogue building spawned and confirmed where it stands, as if built earlier.</summary>
    public BuildingMain Place(int category, int building, Vector3 position, float heading = 0f)
    {
        var main = BuildingPlacement.Spawn(category, building, position, heading)!;
        main.OnSelectMove();
        main.OnConfirm();
        Frame();
        return main;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world, Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(FrameSeconds);
        }
    }

    /// <summary>One frame with the pointer at a window point and the left button held or not.</summary>
    public void Pointer(Vector2 at, bool down, MouseButton button = MouseButton.Left)
    {
        Input.BeginFrame();
        Input.SetMousePosition(at);
        Input.SetMouseButton(button, down);
        Runtime.Frame(FrameSeconds);
    }

    public void Pointer(Vector3 world, bool down) => Pointer(ScreenOf(world), down);

    /// <summary>Press at one ground point, move to the next ones a frame each, release at the last.</summary>
    public void DragOver(params Vector3[] points)
    {
        for (var i = 0; i < points.Length; i++)
        {
            Pointer(points[i], true);
        }
        Pointer(points[^1], false);
    }

    /// <summary>A click on a screen control where the player would click it: press and release over its middle.</summary>
    public void Click(UiElement element)
    {
        var scale = Runtime.Ui.Scale;
        var at = element.Rect.Center * scale;
        Pointer(at, true);
        Pointer(at, false);
    }

    public void Key(Key key, bool shift = false)
    {
        Input.BeginFrame();
        if (shift)
        {
            Input.SetKey(Velmarch.Platform.Input.Key.LeftShift, true);
        }
        Input.SetKey(key, true);
        Runtime.Frame(FrameSeconds);
        Input.BeginFrame();
        Input.SetKey(key, false);
        Input.SetKey(Velmarch.Platform.Input.Key.LeftShift, false);
        Runtime.Frame(FrameSeconds);
    }

    /// <summary>Opens a category and picks one of its buildings through the panel's handlers.</summary>
    public void Pick(int category, int building)
    {
        Panel.OpenCloseBuildingCategory(category);
        Panel.PickBuilding(category, building);
    }

    public void Dispose() => Game.Dispose();
}
