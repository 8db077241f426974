using System.Runtime.InteropServices;
using System.Text;

namespace Velmarch.Platform.Storage;

/// <summary>
/// Replaces a file so that at every instant it is either the complete old file or the complete new
/// one: the content goes to a temporary file in the same folder, is flushed to disk and then renamed
/// over the target. A crash or a full disk never leaves a half-written file behind.
/// Failures propagate to the caller, which reports them; the old file is then untouched and no
/// temporary file is left.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the copy of the previous file kept when <c>keepBackup</c> is set.</summary>
    public const string BackupSuffix = ".bak";

    private const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text, bool keepBackup = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        WriteAllBytes(path, bytes, keepBackup);
    }

    public static void WriteAllBytes(string path, byte[] bytes, bool keepBackup = false)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes, 0, bytes.Length), keepBackup);
    }

    /// <summary>
    /// Streams the new content through <paramref name="write"/>, so large files need not be built in
    /// memory first. If the callback throws, the old file stays as it was.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool keepBackup = false) =>
        Replace(path, write, keepBackup ? 1 : 0);

    /// <summary>
    /// The name of backup generation <paramref name="generation"/> of a file: 1 is the previous file
    /// (".bak"), 2 the one before it (".bak2"), and so on.
    /// </summary>
    public static string GenerationPath(string path, int generation)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(generation, 1);
        return generation == 1 ? path + BackupSuffix : path + BackupSuffix + generation.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Replaces a file atomically and keeps its last <paramref name="generations"/> versions as
    /// backups. The order makes a failure at any step leave the file itself as it was: the new content
    /// and a copy of the old file are both complete on disk before anything is renamed; then the older
    /// backups move down one generation (the oldest drops off), the copy becomes generation 1, and
    /// only last the new file takes the old one's place. Every step is a rename of a complete file.
    /// </summary>
    public static void WriteKeepingGenerations(string path, Action<Stream> write, int generations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(generations, 1);
        Replace(path, write, generations);
    }

    // Keeps no backup with 0 generations, else as WriteKeepingGenerations says.
    private static void Replace(string path, Action<Stream> write, int generations)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)
            ?? throw new ArgumentException($"'{path}' names no file inside a folder.", nameof(path));
        if (Directory.Exists(target))
        {
            throw new IOException($"Cannot replace '{target}': it is a folder.");
        }
        var temp = TempPathFor(target);
        string? backupTemp = null;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            // Only a regular file is worth keeping (copying a device or a pipe would never end). Copy
            // rather than rename the old file away, so the target never goes missing.
            if (generations > 0 && SafeFile.IsRegularFile(target))
            {
                backupTemp = TempPathFor(GenerationPath(target, 1));
                CopyDurably(target, backupTemp);
                for (var g = generations - 1; g >= 1; g--)
                {
                    var older = GenerationPath(target, g);
                    if (File.Exists(older))
                    {
                        File.Move(older, GenerationPath(target, g + 1), overwrite: true);
                    }
                }
                File.Move(backupTemp, GenerationPath(target, 1), overwrite: true);
                backupTemp = null;
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            if (backupTemp is not null)
            {
                TryDelete(backupTemp);
            }
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>True for the temporary names this class uses, so folder listings can skip them.</summary>
    public static bool IsTemporaryName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal);
    }

    private static string TempPathFor(string target)
    {
        var folder = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        return Path.Combine(folder, "." + name + "." + Guid.NewGuid().ToString("N") + TempSuffix);
    }

    private static void CopyDurably(string source, string destination)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var output = new FileStream(destination, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        input.CopyTo(output);
        output.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The original error is the one worth reporting.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Makes the rename itself durable. Only POSIX systems need (and allow) this; failure here is
    /// harmless because the file content is already on disk.
    /// </summary>
    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        try
        {
            var fd = NativeMethods.open(folder, 0);
            if (fd >= 0)
            {
                _ = NativeMethods.fsync(fd);
                _ = NativeMethods.close(fd);
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int close(int fd);
    }
}
