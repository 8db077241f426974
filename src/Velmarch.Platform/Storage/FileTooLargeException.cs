namespace Velmarch.Platform.Storage;

/// <summary>A file larger than the cap of what it is meant to be.</summary>
public sealed class FileTooLargeException(string path, long length, long maxBytes)
    : IOException($"'{path}' holds more than {maxBytes} bytes; it is not read.")
{
    public string FilePath { get; } = path;

    public long Length { get; } = length;

    public long MaxBytes { get; } = maxBytes;
}
