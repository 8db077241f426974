using System.Runtime.InteropServices;

namespace Velmarch.Rendering;

/// <summary>
/// The two OpenGL calls the renderer needs that raylib does not offer: the renderer's name and a full
/// finish (the frame report waits for each phase's drawing so its time lands in that phase).
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    private static bool looked;
    private static delegate* unmanaged<uint, byte*> getString;
    private static delegate* unmanaged<void> finish;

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
