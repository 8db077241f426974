using Velmarch.Game.Audio;
using Velmarch.Platform.Audio.Synthesis;
using Velmarch.Platform.Storage;

namespace Velmarch.Audio;

/// <summary>
/// Starts the rendering of the game's own sounds in the background at start-up, into the "sounds"
/// folder of the data folder, and tells the audio backend and the music where to find each clip once
/// it is ready. Without a sound card nothing is rendered (nothing would be heard), unless
/// <see cref="ForceVariable"/> asks for it, to fill the cache ahead or to measure the rendering.
/// </summary>
internal static class RenderedSounds
{
    public const string FolderName = "sounds";
    public const string ForceVariable = "VELMARCH_RENDER_SOUNDS";

    /// <summary>Whether this run renders: with a sound card, or when asked to.</summary>
    public static bool Wanted(bool deviceReady) => deviceReady || Environment.GetEnvironmentVariable(ForceVariable) == "1";

    public static SoundCache? Start(SoundBank bank, DataFolder dataFolder, RaylibAudioBackend backend, bool render, TextWriter error)
    {
        if (!render)
        {
            return null;
        }
        SoundCache cache;
        try
        {
            cache = new SoundCache(new DataFolder(Path.Combine(dataFolder.Root, FolderName)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The game's sounds cannot be kept in {dataFolder.Root}: {ex.Message}; playing without sound.");
            return null;
        }
        var jobs = bank.Jobs();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var job in jobs)
        {
            keys.Add(job.Key);
        }
        bank.IsReady = key => !keys.Contains(key) || cache.TryGetPath(key, out _);
        backend.RenderedClips = key => !keys.Contains(key) ? null : cache.TryGetPath(key, out var path) ? path : "";
        cache.Start(jobs);
        return cache;
    }
}
