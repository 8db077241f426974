using System.Globalization;
using System.Text;

namespace Velmarch.Platform.Storage;

/// <summary>
/// One copy of the game per data folder: the lock file is held open with its first byte locked for
/// as long as the program runs, and names the process that holds it. The system drops the lock when
/// the process ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Velmarch2.lock";

    // The holder's description is written after the locked byte, so another copy can still read it.
    private const int TextOffset = 1;
    private const int MaxTextBytes = 512;

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock; null when another process holds it, with <paramref name="holder"/>
    /// saying which (as it described itself).
    /// </summary>
    public static DataFolderLock? TryAcquire(DataFolder folder, string description, out string holder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = folder.FullPath(FileName);
        holder = "";
        FileStream stream;
        if (OperatingSystem.IsMacOS())
        {
            // No byte-range locks there: the whole file is opened exclusively instead, which also
            // keeps the other copy from reading who holds it.
            try
            {
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                holder = UnknownHolder;
                return null;
            }
            return Described(stream, description);
        }
        stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            stream.Lock(0, 1);
        }
        catch (IOException)
        {
            holder = ReadHolder(stream);
            stream.Dispose();
            return null;
        }
        return Described(stream, description);
    }

    private const string UnknownHolder = "another copy of the game";

    private static DataFolderLock Described(FileStream stream, string description)
    {
        try
        {
            var text = Encoding.UTF8.GetBytes(description ?? "");
            stream.SetLength(TextOffset);
            stream.Position = TextOffset;
            stream.Write(text, 0, Math.Min(text.Length, MaxTextBytes));
            stream.Flush(flushToDisk: false);
        }
        catch (IOException)
        {
            // The lock is what counts; a holder that cannot describe itself is still the holder.
        }
        return new DataFolderLock(stream);
    }

    /// <summary>"process 1234 (name)": how the running program describes itself in the lock file.</summary>
    public static string DescribeThisProcess()
    {
        var id = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var name = Environment.ProcessPath is { } p ? Path.GetFileName(p) : "";
        return name.Length > 0 ? $"process {id} ({name})" : $"process {id}";
    }

    private static string ReadHolder(FileStream stream)
    {
        try
        {
            var buffer = new byte[MaxTextBytes];
            stream.Position = TextOffset;
            var read = stream.Read(buffer, 0, buffer.Length);
            var text = Encoding.UTF8.GetString(buffer, 0, read).Trim();
            return text.Length > 0 ? text : UnknownHolder;
        }
        catch (IOException)
        {
            return UnknownHolder;
        }
    }

    public void Dispose()
    {
        // Closing the file releases the lock, whichever kind it is.
        stream.Dispose();
    }
}
