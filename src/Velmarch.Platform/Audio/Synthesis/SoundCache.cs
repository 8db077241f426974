using System.Collections.Concurrent;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Storage;

namespace Velmarch.Platform.Audio.Synthesis;

/// <summary>
/// Keeps rendered clips as WAV files in a folder of their own. <see cref="Start"/> works through the
/// jobs on a background thread, in the order given: a clip already on disk (and readable) is taken as
/// it is, any other is rendered and written atomically. Until a clip is ready <see cref="TryGetPath"/>
/// says no and the game simply plays it later. A failure (a full disk, a read-only folder) costs that
/// clip its sound, never the game.
/// </summary>
public sealed class SoundCache
{
    private readonly DataFolder folder;
    private readonly ConcurrentDictionary<string, string> ready = new(StringComparer.Ordinal);
    private Task? work;
    private int failed;

    public SoundCache(DataFolder folder)
    {
        this.folder = folder ?? throw new ArgumentNullException(nameof(folder));
    }

    public string Root => folder.Root;

    /// <summary>Clips ready to play.</summary>
    public int ReadyCount => ready.Count;

    /// <summary>Clips that could neither be read nor written.</summary>
    public int FailedCount => Volatile.Read(ref failed);

    /// <summary>True once every job has been dealt with.</summary>
    public bool IsFinished => work is { IsCompleted: true };

    /// <summary>Begins the background work; a second call does nothing.</summary>
    public Task Start(IReadOnlyList<SoundJob> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        if (work is not null)
        {
            return work;
        }
        var copy = jobs.ToArray();
        work = Task.Factory.StartNew(() => Run(copy), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return work;
    }

    /// <summary>Runs every job on the calling thread (tests, and the benchmark).</summary>
    public void RunNow(IReadOnlyList<SoundJob> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        Run(jobs.ToArray());
    }

    /// <summary>The file of a ready clip.</summary>
    public bool TryGetPath(string key, out string path) => ready.TryGetValue(key, out path!);

    private void Run(SoundJob[] jobs)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            // Rendering must never take a frame from the game.
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        }
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var job in jobs)
        {
            keep.Add(job.FileName);
            try
            {
                if (!IsCached(job))
                {
                    var samples = job.Render();
                    folder.WriteAllBytes(job.FileName, WaveFile.Encode(samples, job.SampleRate));
                }
                ready[job.Key] = folder.FullPath(job.FileName);
            }
#pragma warning disable CA1031 // One clip that cannot be made is one clip without sound.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Interlocked.Increment(ref failed);
                Log.Warning($"Sound \"{job.Key}\" could not be prepared: {ex.Message}");
            }
        }
        RemoveOutdated(keep);
    }

    private bool IsCached(SoundJob job)
    {
        if (!folder.Exists(job.FileName))
        {
            return false;
        }
        try
        {
            using var file = File.OpenRead(folder.FullPath(job.FileName));
            Span<byte> header = stackalloc byte[WaveFile.HeaderBytes];
            file.ReadExactly(header);
            return WaveFile.TryReadHeader(header, file.Length, out var rate, out _) && rate == job.SampleRate;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    // Clips of an older recipe would pile up with every change of the sounds.
    private void RemoveOutdated(HashSet<string> keep)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder.Root))
            {
                var name = Path.GetFileName(path);
                // A clip cut off by the program ending mid-write leaves its temporary file; another
                // copy of the game may still be writing a young one.
                var stale = name.EndsWith(".wav", StringComparison.Ordinal) ? !keep.Contains(name)
                    : AtomicFile.IsTemporaryName(name) && File.GetLastWriteTimeUtc(path) < DateTime.UtcNow.AddMinutes(-10);
                if (stale)
                {
                    File.Delete(path);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Old sounds could not be cleared from {folder.Root}: {ex.Message}");
        }
    }
}
