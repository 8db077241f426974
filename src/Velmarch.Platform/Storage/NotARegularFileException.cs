namespace Velmarch.Platform.Storage;

/// <summary>A path that names a device, a FIFO or a socket where a file was expected.</summary>
public sealed class NotARegularFileException(string path)
    : IOException($"'{path}' is not a regular file (a device, a pipe or a socket); it is not read.")
{
    public string FilePath { get; } = path;
}
