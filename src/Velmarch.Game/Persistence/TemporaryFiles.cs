using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence;

/// <summary>
/// Temporary files that a replace cut off by a crash or a kill left in the data folder (of a world,
/// the index or the settings, by the windowed game or a headless run). They are removed once old
/// enough that no running save can still be writing them.
/// </summary>
public static class TemporaryFiles
{
    public static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(10);

    /// <summary>Removes the temporary files last written before <paramref name="before"/>; returns how many.</summary>
    public static int RemoveStale(DataFolder files, DateTime before)
    {
        ArgumentNullException.ThrowIfNull(files);
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(files.Root, ".*"))
        {
            if (!AtomicFile.IsTemporaryName(Path.GetFileName(path)) || File.GetLastWriteTime(path) >= before)
            {
                continue;
            }
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Velmarch.Platform.Diagnostics.Log.Warning($"A stale temporary file could not be removed: {Velmarch.Platform.Diagnostics.ErrorText.Plain(ex)}.");
            }
        }
        return removed;
    }
}
