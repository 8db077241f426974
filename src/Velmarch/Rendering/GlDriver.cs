using System.Runtime.InteropServices;

namespace Velmarch.Rendering;

/// <summary>
/// The OpenGL calls the renderer needs that raylib does not offer: the renderer's name, a full finish
/// (the frame report waits for each phase's drawing so its time lands in that phase) and drawing points
/// sized by their shader (far items).
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlPoints = 0x0000;
    private const uint GlProgramPointSize = 0x8642;

    private static bool looked;
    private static delegate* unmanaged<uint, byte*> getString;
    private static delegate* unmanaged<void> finish;
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, void> enable;
    private static delegate* unmanaged<uint, void> disable;

    /// <summary>The current context's renderer name, or empty when it cannot be read.</summary>
    public static string Renderer()
    {
        Find();
        if (getString is null)
        {
            return "";
        }
        var text = getString(GlRenderer);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>Waits until the driver has drawn everything submitted so far.</summary>
    public static void Finish()
    {
        Find();
        if (finish is not null)
        {
            finish();
        }
    }

    /// <summary>Draws the first <paramref name="count"/> vertices of the bound vertex array as points as wide as the shader says.</summary>
    public static void DrawPoints(int count)
    {
        Find();
        if (drawArrays is null || enable is null || disable is null || count <= 0)
        {
            return;
        }
        enable(GlProgramPointSize);
        drawArrays(GlPoints, 0, count);
        disable(GlProgramPointSize);
    }

    private static void Find()
    {
        if (looked)
        {
            return;
        }
        looked = true;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                continue;
            }
            if (NativeLibrary.TryGetExport(library, "glGetString", out var s) && NativeLibrary.TryGetExport(library, "glFinish", out var f))
            {
                getString = (delegate* unmanaged<uint, byte*>)s;
                finish = (delegate* unmanaged<void>)f;
                if (NativeLibrary.TryGetExport(library, "glDrawArrays", out var d)
                    && NativeLibrary.TryGetExport(library, "glEnable", out var e)
                    && NativeLibrary.TryGetExport(library, "glDisable", out var x))
                {
                    drawArrays = (delegate* unmanaged<uint, int, int, void>)d;
                    enable = (delegate* unmanaged<uint, void>)e;
                    disable = (delegate* unmanaged<uint, void>)x;
                }
                return;
            }
        }
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
        {
            return ["opengl32.dll"];
        }
        if (OperatingSystem.IsMacOS())
        {
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        }
        return ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
    }
}
