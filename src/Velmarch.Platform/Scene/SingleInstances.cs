namespace Velmarch.Platform.Scene;

/// <summary>
/// Finds the scene's one object of a type and caches it; a destroyed cache entry is searched again.
/// Scene-wide controllers expose it as their static <c>Instance()</c>.
/// </summary>
public sealed class SingleInstances
{
    private readonly Dictionary<Type, Component> cache = new();
    private readonly GameRuntime runtime;

    internal SingleInstances(GameRuntime runtime) => this.runtime = runtime;

    public T? Get<T>()
        where T : Component
    {
        if (cache.TryGetValue(typeof(T), out var cached) && cached.IsAlive())
        {
            return (T)cached;
        }
        var found = runtime.Scenes.FindObjectOfType<T>();
        if (found is null)
        {
            cache.Remove(typeof(T));
            return null;
        }
        cache[typeof(T)] = found;
        return found;
    }
}
