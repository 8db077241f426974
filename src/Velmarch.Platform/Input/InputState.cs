using System.Numerics;

namespace Velmarch.Platform.Input;

/// <summary>
/// What the player did this frame. The desktop program fills it from the window at the start of
/// every frame; tests script it the same way. Positions are window pixels with the origin top-left.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];
    private readonly bool[] released = new bool[ButtonCount];
    private readonly bool[] keyHeld = new bool[(int)Key.Count];
    private readonly bool[] keyPressed = new bool[(int)Key.Count];
    private readonly bool[] keyReleased = new bool[(int)Key.Count];
    private readonly List<Touch> touches = new();
    private readonly List<char> typed = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame, positive away from the player.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Size of the window in pixels, so screen-space code can scale.</summary>
    public Vector2 ScreenSize { get; set; } = new(1600, 900);

    /// <summary>True while the pointer is over a screen control that blocks the pointer; set by the screen-control system.</summary>
    public bool IsPointerOverUi { get; set; }

    /// <summary>True when the window has keyboard focus in a text field, so game shortcuts stay quiet.</summary>
    public bool IsTextInputActive { get; set; }

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>Clears the one-frame flags; called before the backend reports this frame's events.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        MouseWheel = 0;
        MouseDelta = Vector2.Zero;
        typed.Clear();
        touches.Clear();
    }

    public void SetMousePosition(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        var i = (int)button;
        if (down && !held[i])
        {
            pressed[i] = true;
        }
        else if (!down && held[i])
        {
            released[i] = true;
        }
        held[i] = down;
    }

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (i <= 0 || i >= keyHeld.Length)
        {
            return;
        }
        if (down && !keyHeld[i])
        {
            keyPressed[i] = true;
        }
        else if (!down && keyHeld[i])
        {
            keyReleased[i] = true;
        }
        keyHeld[i] = down;
    }

    public void AddTouch(Touch touch) => touches.Add(touch);

    public void AddTypedCharacter(char c) => typed.Add(c);

    public bool GetMouseButton(MouseButton button) => held[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => pressed[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => released[(int)button];

    public bool GetKey(Key key) => key > Key.None && key < Key.Count && keyHeld[(int)key];
    public bool GetKeyDown(Key key) => key > Key.None && key < Key.Count && keyPressed[(int)key];
    /// <summary>Drops this frame's press of <paramref name="key"/>, so later readers do not see it (a control that is switched off).</summary>
    public void ConsumeKeyDown(Key key)
    {
        if (key > Key.None && key < Key.Count)
        {
            keyPressed[(int)key] = false;
        }
    }

    public bool GetKeyUp(Key key) => key > Key.None && key < Key.Count && keyReleased[(int)key];

    public Touch GetTouch(int index) => touches[index];
}
