/*
 * Drives a UiSystem frame by frame from scripted input, with no real window or mouse. A frame
 * happens only in Step, which begins the input frame, lets the script fill the input and then
 * updates the UI; the other input helpers are small scripts passed to it. Ui and Input live as
 * long as the rig, so a pointer position or held button lasts until a later step changes it.
 */
using System.Numerics;
using Velmarch.Platform.Input;
using Velmarch.Platform.Ui;

namespace Velmarch.Platform.Tests.Ui;

/// <summary>A screen-control system with a scripted mouse; positions are window pixels.</summary>
internal sealed class UiRig
{
    public const float Frame = 1f / 60f;

    public UiRig(float width = 1920f, float height = 1080f)
    {
        Input.ScreenSize = new Vector2(width, height);
        Ui.SetScreenSize(width, height);
    }

    public UiSystem Ui { get; } = new();

    public InputState Input { get; } = new();

    public UiElement Root => Ui.Root;

    /// <summary>Runs one frame; <paramref name="script"/> fills the input as the backend would.</summary>
    public void Step(Action<InputState>? script = null, float dt = Frame, float? scaledDt = null)
    {
        Input.BeginFrame();
        script?.Invoke(Input);
        Ui.Update(Input, dt, scaledDt ?? dt);
    }

    public void MoveTo(float x, float y) => Step(i => i.SetMousePosition(new Vector2(x, y)));

    public void Press(float x, float y) => Step(i =>
    {
        i.SetMousePosition(new Vector2(x, y));
        i.SetMouseButton(MouseButton.Left, true);
    });

    public void Release(float x, float y) => Step(i =>
    {
        i.SetMousePosition(new Vector2(x, y));
        i.SetMouseButton(MouseButton.Left, false);
    });

    /// <summary>
    /// Takes three frames, so the control is already hovered when the press arrives, and press and
    /// release are seen separately.
    /// </summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Press(x, y);
        Release(x, y);
    }

    public void Click(UiElement e)
    {
        // Rect is in UI units while the mouse works in window pixels, hence the conversion.
        var c = Ui.UiToScreen(e.Rect.Center);
        Click(c.X, c.Y);
    }

    public void Type(string text) => Step(i =>
    {
        foreach (var c in text)
        {
            i.AddTypedCharacter(c);
        }
    });

    public void Key(Key key)
    {
        Step(i => i.SetKey(key, true));
        Step(i => i.SetKey(key, false));
    }

    /// <summary>An element placed by its top-left corner in reference units.</summary>
    public static T At<T>(T element, float x, float y, float w, float h)
        where T : UiElement
    {
        element.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(w, h));
        return element;
    }
}
