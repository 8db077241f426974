using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>
/// The build-mode switches that change what the player looks at: surface or underground, which planet,
/// the mini-map, and the camera buttons. The game panel's buttons call these and follow the events for
/// their looks; on the desktop the keys E (layer), M (mini-map) and P (planet) call them too.
/// </summary>
public sealed class MapView : Component
{
    /// <summary>Surface / underground. Q and E turn the view, so the layer switch has its own key.</summary>
    public const Key LayerKey = Key.U;

    /// <summary>The surface or underground is now shown; placement and dragging switch their ground layer by it.</summary>
    public event Action<bool>? LayerChanged;

    /// <summary>The planet now shown and whether the layer switch can be used on it.</summary>
    public event Action<int, bool>? PlanetChanged;

    /// <summary>The mini-map was opened (true) or closed: the panel hides or shows its groups.</summary>
    public event Action<bool>? MiniMapChanged;

    /// <summary>Top-down, lock or rotate-instead-of-zoom changed: the camera buttons redraw.</summary>
    public event Action? CameraButtonsChanged;

    public bool isTopDown;
    public bool isCameraLocked;
    public bool isCameraRotateDisabled;

    /// <summary>The desktop keys; off for scripted play that must not react to keys.</summary>
    public bool keysEnabled = true;

    public static MapView? Instance() => GameRuntime.Current.Instances.Get<MapView>();

    public override void Update()
    {
        var input = Runtime.Input;
        if (!keysEnabled || input.IsTextInputActive)
        {
            return;
        }
        if (KeyBindings.Current.Pressed(input, KeyActions.Underground))
        {
            ChangeMap(false);
        }
        if (KeyBindings.Current.Pressed(input, KeyActions.Map))
        {
            OpenMiniMap();
        }
        if (KeyBindings.Current.Pressed(input, KeyActions.OtherPlanet) && (GameGlobal.Instance()?.stage ?? Stage.None) == Stage.None)
        {
            ChangePlanet();
        }
    }

    /// <summary>Switches between surface and underground; only on a planet with an underground, and unless forced only while idle, creating or in the mini-map.</summary>
    public void ChangeMap(bool forced)
    {
        var global = GameGlobal.Instance();
        if (global is null || !PlanetHasUnderGround(global.pickedPlanet))
        {
            return;
        }
        var stage = global.stage;
        if (!forced && stage is not (Stage.None or Stage.Create or Stage.Picking or Stage.InMiniMap))
        {
            return;
        }
        global.isUnderGround = !global.isUnderGround;
        global.ChangeLightShadows();
        var camera = CameraMovement.Instance();
        camera?.SetCameraMask();
        LayerChanged?.Invoke(global.isUnderGround);
        camera?.SetCameraUnderGround(global.isUnderGround);
    }

    /// <summary>Switches between planet 0 and planet 1, coming up to the surface first.</summary>
    public void ChangePlanet()
    {
        var global = GameGlobal.Instance();
        if (global is null)
        {
            return;
        }
        if (global.isUnderGround)
        {
            ChangeMap(true);
        }
        var count = Database.Instance().planets.Count;
        global.pickedPlanet = global.pickedPlanet == 0 && count > 1 ? 1 : 0;
        PlanetChanged?.Invoke(global.pickedPlanet, PlanetHasUnderGround(global.pickedPlanet));
        CameraMovement.Instance()?.SetCameraPlanet();
    }

    /// <summary>Opens the mini-map from idle or a deletion mode; closes it back to the camera used before.</summary>
    public void OpenMiniMap()
    {
        var global = GameGlobal.Instance();
        if (global is null)
        {
            return;
        }
        var camera = CameraMovement.Instance();
        if (global.stage is Stage.None or Stage.DeleteOne or Stage.DeleteMore)
        {
            global.stage = Stage.InMiniMap;
            camera?.ChangeCamera(CameraMovement.Cameras.Minimap);
            MiniMapChanged?.Invoke(true);
        }
        else if (global.stage == Stage.InMiniMap)
        {
            global.stage = Stage.None;
            camera?.ChangeCamera(CameraMovement.Cameras.Previous);
            MiniMapChanged?.Invoke(false);
        }
    }

    public void CameraTopDownBtn()
    {
        if (InMiniMap())
        {
            return;
        }
        isTopDown = !isTopDown;
        CameraMovement.Instance()?.ChangeCamera(isTopDown ? CameraMovement.Cameras.TopDown : CameraMovement.Cameras.Main);
        CameraButtonsChanged?.Invoke();
    }

    public void CameraLockBtn()
    {
        if (InMiniMap())
        {
            return;
        }
        CameraLock(!isCameraLocked);
    }

    /// <summary>
    /// The Tilt button switches the stored "zoom and turn" choice: with it the wheel also turns the
    /// view, without it the wheel only zooms (the desktop's default).
    /// </summary>
    public void CameraRotateDisableBtn()
    {
        if (InMiniMap())
        {
            return;
        }
        var turns = isCameraRotateDisabled;
        Runtime.Settings.SetInt(CameraMovement.ZoomRotateKey, turns ? 1 : 0);
        isCameraRotateDisabled = !turns;
        CameraMovement.Instance()?.CameraRotateDisable(isCameraRotateDisabled);
        CameraButtonsChanged?.Invoke();
    }

    public override void Start()
    {
        // The button shows the stored choice from the start.
        isCameraRotateDisabled = Runtime.Settings.GetInt(CameraMovement.ZoomRotateKey, 0) != 1;
        CameraMovement.Instance()?.CameraRotateDisable(isCameraRotateDisabled);
        CameraButtonsChanged?.Invoke();
    }

    /// <summary>Locks or frees the camera (panels and placement call this too).</summary>
    public void CameraLock(bool isLocked)
    {
        isCameraLocked = isLocked;
        CameraMovement.Instance()?.CameraLocked(isLocked);
        CameraButtonsChanged?.Invoke();
    }

    private static bool InMiniMap() => GameGlobal.Instance()?.stage == Stage.InMiniMap;

    private static bool PlanetHasUnderGround(int planet)
    {
        var planets = Database.Instance().planets;
        return planet >= 0 && planet < planets.Count && planets[planet].hasUnderGround;
    }
}
