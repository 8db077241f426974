/*
 * Turns a platform colour into raylib's from its byte channels, alpha last.
 */
using PlatformColor = Velmarch.Platform.Rendering.Color;
using RaylibColor = Raylib_cs.Color;

namespace Velmarch.Rendering;

internal static class ColorConversion
{
    public static RaylibColor ToRaylib(PlatformColor c) => new(c.RByte, c.GByte, c.BByte, c.AByte);
}
