namespace Velmarch.Rendering;

/// <summary>
/// GPU resources made from game objects, keyed by reference: a resource is made the first time its key
/// is asked for, made again in place when the key's version moves on (a texture whose pixels changed),
/// and released when nothing asked for it for a while, when the scene changes or at shutdown, so
/// resources of objects the game dropped do not pile up in video memory.
/// </summary>
internal sealed class GpuCache<TKey, TValue> : IDisposable
    where TKey : class
{
    private readonly Func<TKey, TValue> create;
    private readonly Action<TValue> release;
    private readonly Func<TKey, int>? versionOf;
    private readonly Func<TKey, TValue, TValue>? refresh;
    private readonly Dictionary<TKey, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TKey> stale = new();

    /// <param name="create">Makes the resource of a key.</param>
    /// <param name="release">Frees a resource.</param>
    /// <param name="versionOf">The key's version; a resource made at another version is refreshed. Null: keys never change.</param>
    /// <param name="refresh">Brings a resource up to its key's version; null releases it and makes it again.</param>
    public GpuCache(Func<TKey, TValue> create, Action<TValue> release, Func<TKey, int>? versionOf = null, Func<TKey, TValue, TValue>? refresh = null)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(release);
        this.create = create;
        this.release = release;
        this.versionOf = versionOf;
        this.refresh = refresh;
    }

    public int Count => entries.Count;

    /// <summary>The resource of <paramref name="key"/>, made or refreshed as needed, marked used in <paramref name="frame"/>.</summary>
    public TValue Get(TKey key, long frame)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = new Entry(create(key), versionOf?.Invoke(key) ?? 0);
            entries.Add(key, entry);
        }
        else if (versionOf is not null && versionOf(key) is var version && version != entry.Version)
        {
            if (refresh is not null)
            {
                entry.Value = refresh(key, entry.Value);
            }
            else
            {
                release(entry.Value);
                entry.Value = create(key);
            }
            entry.Version = version;
        }
        if (frame > entry.LastUsedFrame)
        {
            entry.LastUsedFrame = frame;
        }
        return entry.Value;
    }

    /// <summary>The resource made for <paramref name="key"/> so far, without making one or marking it used.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            value = entry.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>The first key that <paramref name="match"/> accepts, with its resource.</summary>
    public bool TryFind(Func<TKey, bool> match, out TValue value)
    {
        foreach (var (key, entry) in entries)
        {
            if (match(key))
            {
                value = entry.Value;
                return true;
            }
        }
        value = default!;
        return false;
    }

    /// <summary>Releases every resource not used since <paramref name="olderThanFrame"/>; returns how many.</summary>
    public int ReleaseUnused(long olderThanFrame)
    {
        foreach (var (key, entry) in entries)
        {
            if (entry.LastUsedFrame < olderThanFrame)
            {
                stale.Add(key);
            }
        }
        foreach (var key in stale)
        {
            release(entries[key].Value);
            entries.Remove(key);
        }
        var count = stale.Count;
        stale.Clear();
        return count;
    }

    /// <summary>Releases every resource.</summary>
    public void Clear()
    {
        foreach (var entry in entries.Values)
        {
            release(entry.Value);
        }
        entries.Clear();
    }

    public void Dispose() => Clear();

    private sealed class Entry(TValue value, int version)
    {
        public TValue Value { get; set; } = value;

        public int Version { get; set; } = version;

        public long LastUsedFrame { get; set; } = long.MinValue;
    }
}
