using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmarch.Audio;

/// <summary>
/// On Linux machines without a sound card the ALSA library prints a screenful of errors to standard
/// error while the audio device is probed. The game copes without sound, so those lines are noise: this
/// gives ALSA a handler that drops them. Without ALSA it does nothing.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to silence.
        }
    }

    // ALSA's handler is variadic; a handler that reads only the fixed arguments is safe to call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
