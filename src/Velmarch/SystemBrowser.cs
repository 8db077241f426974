using System.ComponentModel;
using System.Diagnostics;
using Velmarch.Platform.Links;

namespace Velmarch;

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open, open, or the Windows shell's URL handler).
/// The address goes as one argument to that program, never through a command shell, so nothing in it
/// can run as a command.
/// </summary>
internal sealed class SystemBrowser : ILinkOpener
{
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var text = address.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(text) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(text);
        }
        try
        {
            using var process = Process.Start(start);
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            return false;
        }
    }
}
