using System.Runtime.InteropServices;

namespace Velmarch.Platform.Storage;

/// <summary>
/// Reading a whole file that comes from outside (a save, the slot index, settings, content, an input
/// script) without letting it hang or exhaust the program: anything but a regular file (a device such
/// as /dev/zero, a FIFO, a socket) is refused before it is opened, and the size is capped before and
/// while reading, since a file can grow between the two.
/// </summary>
public static class SafeFile
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>True when <paramref name="path"/> names a regular file (a link to one counts); false for a missing file.</summary>
    public static bool IsRegularFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            return (File.GetAttributes(path) & FileAttributes.Device) == 0;
        }
        var mode = FileMode(path);
        return mode is null || (mode.Value & TypeMask) == RegularType;
    }

    /// <summary>
    /// The whole file, or an <see cref="IOException"/> that says why not: missing
    /// (<see cref="FileNotFoundException"/>), not a regular file, or larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("The file is missing.", path);
        }
        if (!IsRegularFile(path))
        {
            throw new NotARegularFileException(path);
        }
        using var stream = new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
        {
            throw new FileTooLargeException(path, stream.Length, maxBytes);
        }
        var buffer = new MemoryStream((int)Math.Min(stream.Length, int.MaxValue));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                throw new FileTooLargeException(path, buffer.Length + read, maxBytes);
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    // The file type bits of stat(), through the runtime's own native helper; null where it is not there.
    private static int? FileMode(string path)
    {
        try
        {
            var status = new byte[256];
            return NativeMethods.SystemNative_Stat(path, status) == 0 ? BitConverter.ToInt32(status, 4) : null;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static class NativeMethods
    {
        // Fills the runtime's file status record: a flags word, then the mode word.
        [DllImport("libSystem.Native", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
    }
}
