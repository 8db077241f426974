using System.Diagnostics;

namespace Velmarch.Tests;

/// <summary>
/// A display for tests that start the real program: the one the tests run under, or else a private
/// Xvfb started here and stopped on dispose. Null display means none can be had, and why.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process? server;

    private VirtualScreen(string? display, string reason, Process? server)
    {
        Display = display;
        Reason = reason;
        this.server = server;
    }

    /// <summary>The value for DISPLAY, or null.</summary>
    public string? Display { get; }

    public string Reason { get; }

    public static VirtualScreen Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing))
        {
            return new VirtualScreen(existing, string.Empty, null);
        }
        if (!OperatingSystem.IsLinux())
        {
            return new VirtualScreen(null, "no DISPLAY is set and virtual screens are only started on Linux", null);
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            return new VirtualScreen(null, "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)", null);
        }
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd makes Xvfb pick a free display and print its number once it accepts clients.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(process);
            return new VirtualScreen(null, "Xvfb did not start within 15 seconds", null);
        }
        return new VirtualScreen(":" + line.Result.Trim(), string.Empty, process);
    }

    public void Dispose()
    {
        if (server is not null)
        {
            Stop(server);
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}
