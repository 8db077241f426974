using System.Numerics;
using Velmarch.Game.Core.State;
using Velmarch.Game.World;
using Velmarch.Platform.Input;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>
/// Turns a click or tap on a purchase marker into its <see cref="BuyParcel.BuyParcelButton"/>: a press and
/// release close together (not a drag of the view), not on a panel, while the player is idle or in the
/// mini-map. One ray per click, cast from the camera in use.
/// </summary>
public sealed class BuyParcelPicker : Component
{
    /// <summary>How far the pointer may travel between press and release and still count as a click.</summary>
    public float clickTolerance = 12f;

    private static readonly int MarkerMask = Layers.MaskOf(WorldLayers.Ui);
    private static readonly int GroundMask = Layers.Mask("Ground", "UnderGround");

    // Objects below this height belong to the underground layer.
    private const float UnderGroundLevel = -2.5f;

    private readonly List<Velmarch.Platform.Physics.RaycastHit> hits = new();

    private Vector2 pressPosition;
    private bool pressed;
    private Vector2 touchTravel;

    public override void Update()
    {
        var input = Runtime.Input;
        if (input.TouchCount > 0)
        {
            HandleTouch(input);
            return;
        }
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            pressed = !input.IsPointerOverUi;
            pressPosition = input.MousePosition;
        }
        if (input.GetMouseButtonUp(MouseButton.Left) && pressed)
        {
            pressed = false;
            if (Vector2.Distance(pressPosition, input.MousePosition) <= clickTolerance && !input.IsPointerOverUi)
            {
                Pick(input.MousePosition);
            }
        }
    }

    /// <summary>The marker under a screen point, if any, is asked to offer its parcel. True when one was hit.</summary>
    public bool Pick(Vector2 screenPoint)
    {
        var stage = GameGlobal.Instance()?.stage ?? Stage.None;
        if (stage is not (Stage.None or Stage.InMiniMap))
        {
            return false;
        }
        var camera = CameraMovement.Instance()?.currentCamera ?? Runtime.Renderers.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return false;
        }
        var ray = camera.ScreenPointToRay(screenPoint, Runtime.Input.ScreenSize);
        Runtime.Physics.RaycastAll(ray, camera.FarClip, MarkerMask | GroundMask, hits);
        // Only the markers of the level in view count: a ray from the surface goes on down to the
        // underground markers below owned land, and those must not offer their parcel.
        var underground = GameGlobal.Instance()?.isUnderGround ?? false;
        foreach (var hit in hits)
        {
            if (Layers.Contains(GroundMask, hit.SceneObject.Layer) && (hit.Point.Y < UnderGroundLevel) == underground)
            {
                // Land of the level in view comes first: the pointer is on the ground, not on a marker.
                return false;
            }
            if ((hit.Point.Y < UnderGroundLevel) != underground)
            {
                continue;
            }
            var marker = hit.Collider.SceneObject.GetComponentInParent<BuyParcel>();
            if (marker is null)
            {
                continue;
            }
            marker.BuyParcelButton();
            return true;
        }
        return false;
    }

    private void HandleTouch(InputState input)
    {
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                pressed = input.TouchCount == 1 && !input.IsPointerOverUi;
                touchTravel = Vector2.Zero;
                break;
            case TouchPhase.Moved:
                touchTravel += touch.DeltaPosition;
                break;
            case TouchPhase.Ended:
                if (pressed && input.TouchCount == 1 && touchTravel.Length() <= clickTolerance)
                {
                    Pick(touch.Position);
                }
                pressed = false;
                break;
            case TouchPhase.Canceled:
                pressed = false;
                break;
        }
        if (input.TouchCount > 1)
        {
            pressed = false;
        }
    }
}
