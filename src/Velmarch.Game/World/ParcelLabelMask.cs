using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>
/// Keeps a purchase marker's painted price out from under the screen controls: the big digits showed
/// through the translucent buttons and between them, reading as part of the HUD. A price whose
/// outline reaches under a control is not drawn until the view moves it clear; the plate stays.
/// </summary>
public sealed class ParcelLabelMask : Component
{
    /// <summary>Points tested across the label's length and height (its outline and a line through it).</summary>
    private const int Across = 7;
    private const int Down = 3;

    private readonly List<MeshRenderer> labels = new();

    public override void Start()
    {
        Collect(SceneObject);
        if (SceneObject.FindChild(BuyParcel.UnderGroundChild) is { } under)
        {
            Collect(under);
        }
    }

    public override void Update()
    {
        var camera = Runtime.Renderers.MainCamera;
        var screen = Runtime.Ui.ScreenSize;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Mesh is not { } mesh)
            {
                continue;
            }
            label.Enabled = camera is null || screen.X <= 0f || !UnderControls(label.SceneObject, mesh, camera, screen);
        }
    }

    /// <summary>True when any tested point of the label's outline lands on a control that catches the pointer.</summary>
    private bool UnderControls(SceneObject label, Mesh mesh, Camera camera, Vector2 screen)
    {
        if (!label.ActiveInHierarchy)
        {
            return false;
        }
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        var y = max.Y;
        for (var a = 0; a < Across; a++)
        {
            var x = min.X + ((max.X - min.X) * a / (Across - 1));
            for (var d = 0; d < Down; d++)
            {
                var z = min.Z + ((max.Z - min.Z) * d / (Down - 1));
                var p = camera.WorldToScreenPoint(label.TransformPoint(new Vector3(x, y, z)), screen);
                if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= screen.X || p.Y >= screen.Y)
                {
                    continue;
                }
                if (Runtime.Ui.HitTest(new Vector2(p.X, p.Y)) is not null)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void Collect(SceneObject parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Name == BuyParcel.LabelChild
                && (child.Layer == WorldLayers.ModelOnGround || child.Layer == WorldLayers.ModelOnUnderGround)
                && child.GetComponent<MeshRenderer>() is { } renderer)
            {
                labels.Add(renderer);
            }
        }
    }
}
