using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Scene;

/// <summary>One loaded scene: its root objects, its component lists and its lighting.</summary>
public sealed class Scene
{
    // A root that leaves the list leaves a hole, so removing one costs nothing however big the scene
    // is; the holes are closed (keeping the order) when the list is read from outside or grows.
    private readonly List<SceneObject?> roots = new();
    private int rootHoles;

    internal Scene(GameRuntime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameRuntime Runtime { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            CompactRoots();
            return roots!;
        }
    }

    public RenderSettings Lighting { get; } = new();

    internal ComponentLists Lists { get; } = new();

    internal void AddRoot(SceneObject obj)
    {
        if (rootHoles > 16 && rootHoles >= roots.Count / 2)
        {
            CompactRoots();
        }
        obj.rootSlot = roots.Count;
        roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        var i = obj.rootSlot;
        if (i < 0 || i >= roots.Count || !ReferenceEquals(roots[i], obj))
        {
            return;
        }
        obj.rootSlot = -1;
        roots[i] = null;
        rootHoles++;

        // Most often the leaving root is a fresh one that a template is about to parent.
        while (roots.Count > 0 && roots[^1] is null)
        {
            roots.RemoveAt(roots.Count - 1);
            rootHoles--;
        }
    }

    internal int RootIndexOf(SceneObject obj)
    {
        CompactRoots();
        var i = obj.rootSlot;
        return i >= 0 && i < roots.Count && ReferenceEquals(roots[i], obj) ? i : -1;
    }

    private void CompactRoots()
    {
        if (rootHoles == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < roots.Count; read++)
        {
            var obj = roots[read];
            if (obj is null)
            {
                continue;
            }
            obj.rootSlot = write;
            roots[write++] = obj;
        }
        roots.RemoveRange(write, roots.Count - write);
        rootHoles = 0;
    }

    /// <summary>First live component of a type anywhere in the scene, including inactive objects.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = true)
        where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i]?.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = true)
        where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i]?.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First active object with the tag, depth first.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var found = root is null ? null : FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every active object with the tag, depth first in hierarchy order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root is not null)
            {
                CollectWithTag(root, tag, results);
            }
        }
    }

    private static void CollectWithTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }
        if (obj.Tag == tag)
        {
            results.Add(obj);
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            CollectWithTag(obj.GetChild(i), tag, results);
        }
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }
        if (obj.Tag == tag)
        {
            return obj;
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var found = FindWithTag(obj.GetChild(i), tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds a root object by name.</summary>
    public SceneObject? FindRoot(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root is not null && root.Name == name && !root.IsDestroyed)
            {
                return root;
            }
        }
        return null;
    }

    /// <summary>Destroys every object at once; used when the scene is unloaded.</summary>
    internal void DestroyAllNow()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
            {
                roots[i]?.DestroyNow();
            }
        }
    }

    public override string ToString() => Name;
}
