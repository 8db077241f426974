using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>
/// Builds the camera rig of the game scene: the move pivot (the point looked at), the rotate pivot
/// turning about it with the main camera on a 45° line behind and above and the top-down camera over
/// it, the sound listener, and the mini-map camera high over the move pivot, north up.
/// </summary>
public static class CameraRig
{
    public const float StartZoom = 30f;
    public const float TopDownHeight = 150f;
    public const float MinimapHeight = 80f;
    public const float MinimapStartSize = 220f;

    public static CameraMovement Create(string name = "CameraRig")
    {
        var root = new SceneObject(name);
        var move = Child(root, "MovePivot");
        var turn = Child(move, "RotatePivot");

        var main = Child(turn, "MainCamera");
        main.LocalPosition = new Vector3(0f, StartZoom, -StartZoom);
        main.LocalRotation = Rotations.FromEuler(45f, 0f, 0f);
        var mainCamera = main.AddComponent<Camera>();
        mainCamera.FieldOfView = 55f;
        mainCamera.NearClip = 0.5f;
        mainCamera.FarClip = 420f;
        mainCamera.Depth = 0f;

        var top = Child(turn, "TopDownCamera");
        top.LocalPosition = new Vector3(0f, TopDownHeight, 0f);
        top.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        var topCamera = top.AddComponent<Camera>();
        topCamera.Orthographic = true;
        topCamera.OrthographicSize = StartZoom;
        topCamera.NearClip = 1f;
        topCamera.FarClip = TopDownHeight + 60f;
        topCamera.Enabled = false;

        var listener = Child(turn, "AudioListener");

        var mini = Child(move, "MinimapCamera");
        mini.LocalPosition = new Vector3(0f, MinimapHeight, 0f);
        mini.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        var miniCamera = mini.AddComponent<Camera>();
        miniCamera.Orthographic = true;
        miniCamera.OrthographicSize = MinimapStartSize;
        miniCamera.NearClip = 1f;
        miniCamera.FarClip = MinimapHeight + 60f;
        miniCamera.BackgroundColor = new Color(0.08f, 0.1f, 0.14f);
        miniCamera.Enabled = false;

        var movement = root.AddComponent<CameraMovement>();
        movement.cameraMovePivot = move;
        movement.cameraRotatePivot = turn;
        movement.mainCamera = mainCamera;
        movement.topDownCamera = topCamera;
        movement.minimapCamera = miniCamera;
        movement.audioListener = listener;
        movement.currentCamera = mainCamera;
        movement.pos = StartZoom;
        return movement;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }
}
