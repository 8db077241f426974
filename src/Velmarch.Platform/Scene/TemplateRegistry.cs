using System.Numerics;

namespace Velmarch.Platform.Scene;

/// <summary>
/// Named factories that build a fresh object hierarchy with its components wired. The catalogue names
/// templates by key; game code registers the factories. The root is placed before the factory runs, so
/// Awake already sees the final pose.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Action<SceneObject>> factories = new(StringComparer.Ordinal);

    public IEnumerable<string> Keys => factories.Keys;

    public int Count => factories.Count;

    public void Register(string key, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(build);
        if (!factories.TryAdd(key, build))
        {
            throw new InvalidOperationException($"Template \"{key}\" is registered twice.");
        }
    }

    public bool Contains(string key) => factories.ContainsKey(key);

    public SceneObject Instantiate(string key, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (!factories.TryGetValue(key, out var build))
        {
            throw new KeyNotFoundException($"No template is registered under \"{key}\".");
        }
        var root = new SceneObject(key);
        if (parent is not null)
        {
            root.SetParent(parent, keepWorldPose: false);
        }
        root.Position = position;
        root.Rotation = rotation;
        build(root);
        return root;
    }

    public SceneObject Instantiate(string key) => Instantiate(key, Vector3.Zero, Quaternion.Identity);
}
