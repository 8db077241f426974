using Raylib_cs;

namespace Velmarch.Audio;

/// <summary>
/// The sound card, if there is one. Opening never fails loudly: on a machine without audio raylib only
/// logs a warning, <see cref="IsReady"/> stays false and every sound call is skipped.
/// </summary>
internal sealed class RaylibAudioDevice : IDisposable
{
    private bool opened;

    public bool IsReady { get; private set; }

    /// <summary>Tries to open the default output device; returns whether sound is available.</summary>
    public bool Open()
    {
        if (opened)
        {
            return IsReady;
        }
        opened = true;
        AlsaErrorSilencer.Install();
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        return IsReady;
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
        IsReady = false;
    }
}
