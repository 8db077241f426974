using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Input;
using PlatformMouseButton = Velmarch.Platform.Input.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Velmarch.Input;

/// <summary>Fills the game's input model from the window once per frame, before the frame runs.</summary>
internal sealed class RaylibInput
{
    private readonly bool[] keyDown = new bool[(int)Key.Count];

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.BeginFrame();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.SetMousePosition(Raylib.GetMousePosition());
        input.SetMouseButton(PlatformMouseButton.Left, Raylib.IsMouseButtonDown(RaylibMouseButton.Left));
        input.SetMouseButton(PlatformMouseButton.Right, Raylib.IsMouseButtonDown(RaylibMouseButton.Right));
        input.SetMouseButton(PlatformMouseButton.Middle, Raylib.IsMouseButtonDown(RaylibMouseButton.Middle));
        input.MouseWheel = Raylib.GetMouseWheelMove();

        // Several raylib keys can map to one game key (numpad twins): it is down when any of them is.
        Array.Clear(keyDown);
        foreach (var (raylibKey, key) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                keyDown[(int)key] = true;
            }
        }
        for (var k = 1; k < keyDown.Length; k++)
        {
            input.SetKey((Key)k, keyDown[k]);
        }

        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            AddCodepoint(input, codepoint);
        }
        // No touches: the desktop window system reports none, and raylib's touch points there only
        // mirror the mouse, which would make every click count twice.
    }

    private static void AddCodepoint(InputState input, int codepoint)
    {
        if (codepoint < 0x20 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
        {
            return;
        }
        if (codepoint <= 0xFFFF)
        {
            input.AddTypedCharacter((char)codepoint);
            return;
        }
        var text = char.ConvertFromUtf32(codepoint);
        input.AddTypedCharacter(text[0]);
        input.AddTypedCharacter(text[1]);
    }
}
