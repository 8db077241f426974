using System.Globalization;
using System.Text;

namespace Velmarch.Platform.Diagnostics;

/// <summary>
/// The log file in the data folder: every entry with its time and all its details. It is kept small:
/// past <see cref="MaxBytes"/> the file moves to a ".1" copy (replacing the older one) and starts again.
/// A log that cannot be written is given up silently; the game must not fail for it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 2L * 1024 * 1024;

    private readonly object gate = new();
    private readonly string path;
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = path;
    }

    public string Path => path;

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            try
            {
                var w = writer ??= Open();
                w.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + Log.Format(level, message));
                w.Flush();
                if (w.BaseStream.Length > MaxBytes)
                {
                    w.Dispose();
                    writer = null;
                    File.Move(path, path + ".1", overwrite: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                writer?.Dispose();
                writer = null;
            }
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
