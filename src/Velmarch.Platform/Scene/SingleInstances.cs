namespace Velmarch.Platform.Scene;

/// <summary>
/// Finds the scene's one object of a type and caches it; a destroyed cache entry is searched again.
/// Scene-wide controllers expose it as their static <c>Instance()</c>.
/// A type that is not there is remembered too, until a component of that type is added, an object
/// changes scene or another scene becomes active: panels ask every frame for controllers a headless
/// or menu scene never has, and each unanswered ask would otherwise walk the whole scene.
/// </summary>
public sealed class SingleInstances
{
    private readonly Dictionary<Type, Component> cache = new();
    private readonly Dictionary<Type, Scene> missing = new();
    private readonly GameRuntime runtime;

    internal SingleInstances(GameRuntime runtime) => this.runtime = runtime;

    public T? Get<T>()
        where T : Component
    {
        if (cache.TryGetValue(typeof(T), out var cached) && cached.IsAlive())
        {
            return (T)cached;
        }
        var active = runtime.Scenes.ActiveScene;
        if (missing.TryGetValue(typeof(T), out var missedIn) && ReferenceEquals(missedIn, active))
        {
            return null;
        }
        var found = runtime.Scenes.FindObjectOfType<T>();
        if (found is null)
        {
            cache.Remove(typeof(T));
            missing[typeof(T)] = active;
            return null;
        }
        missing.Remove(typeof(T));
        cache[typeof(T)] = found;
        return found;
    }

    /// <summary>A new component may be what an earlier search did not find.</summary>
    internal void Added(Component component)
    {
        if (missing.Count == 0)
        {
            return;
        }
        foreach (var type in missing.Keys)
        {
            if (type.IsInstanceOfType(component))
            {
                missing.Remove(type);
            }
        }
    }

    /// <summary>An object moved into another scene, where a search may now find it.</summary>
    internal void Moved()
    {
        if (missing.Count > 0)
        {
            missing.Clear();
        }
    }
}
