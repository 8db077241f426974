using Velmarch.Rendering;

namespace Velmarch.Tests;

/// <summary>The one cache every GPU resource of the renderer sits in, with stand-in resources (no window needed).</summary>
public sealed class GpuCacheTests
{
    private sealed record Key(string Name)
    {
        public int Version { get; set; }
    }

    [Fact]
    public void The_same_key_reuses_its_resource_a_new_version_refreshes_it_and_release_frees_what_went_unused()
    {
        var made = new List<string>();
        var freed = new List<string>();
        var next = 0;
        using var cache = new GpuCache<Key, string>(k => { var r = $"{k.Name}#{next++}"; made.Add(r); return r; }, freed.Add, k => k.Version);
        var a = new Key("a");
        // Equal by value but another object: keys are by reference, as two meshes with the same vertices are two meshes.
        var twin = new Key("a");

        var first = cache.Get(a, 1);
        Assert.Same(first, cache.Get(a, 2));
        Assert.NotEqual(first, cache.Get(twin, 2));
        Assert.Equal(2, made.Count);

        a.Version++;
        var refreshed = cache.Get(a, 3);
        Assert.NotEqual(first, refreshed);
        Assert.Equal([first], freed);

        var b = new Key("b");
        var kept = cache.Get(b, 10);
        // Used at frame 3 or earlier goes; b, used at 10, stays.
        Assert.Equal(2, cache.ReleaseUnused(olderThanFrame: 4));
        Assert.Equal([first, refreshed, made[1]], freed);
        Assert.False(cache.TryGet(a, out _));
        Assert.True(cache.TryGet(b, out var still));
        Assert.Equal(kept, still);
        Assert.Equal(1, cache.Count);

        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.Equal(kept, freed[^1]);
        Assert.Equal(made.Count, freed.Count);
    }
}
