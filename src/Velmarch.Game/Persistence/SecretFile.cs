using System.Text;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence;

/// <summary>
/// A password kept in a file of its own beside the settings, readable and writable by the user only
/// (mode 0600 on Unix), so it is never part of settings.json, a save or a report. It is replaced
/// atomically and made private before it holds anything.
/// </summary>
public static class SecretFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The secret, or "" when none is stored or the file cannot be read.</summary>
    public static string Read(DataFolder files, string name)
    {
        ArgumentNullException.ThrowIfNull(files);
        try
        {
            var path = files.FullPath(name);
            if (!File.Exists(path))
            {
                return "";
            }
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                // Someone widened the file's rights: close them again before the secret is used.
                File.SetUnixFileMode(path, OwnerOnly);
            }
            return File.ReadAllText(path, Encoding.UTF8).TrimEnd('\r', '\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>Stores the secret; an empty one removes the file.</summary>
    public static void Write(DataFolder files, string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(secret);
        var path = files.FullPath(name);
        if (secret.Length == 0)
        {
            File.Delete(path);
            return;
        }
        var folder = Path.GetDirectoryName(path)!;
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                if (!OperatingSystem.IsWindows())
                {
                    // A file left by an earlier attempt keeps its old mode on create; set it anyway.
                    File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
                }
                var bytes = new UTF8Encoding(false).GetBytes(secret);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
