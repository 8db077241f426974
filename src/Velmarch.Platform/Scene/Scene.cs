using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Scene;

/// <summary>One loaded scene: its root objects, its component lists and its lighting.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(GameRuntime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameRuntime Runtime { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public RenderSettings Lighting { get; } = new();

    internal ComponentLists Lists { get; } = new();

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    // Searched from the end: the object leaving the root list is nearly always a fresh one that a
    // template is about to parent, and a scan from the front would cost the whole scene each time.
    internal void RemoveRoot(SceneObject obj)
    {
        var i = roots.LastIndexOf(obj);
        if (i >= 0)
        {
            roots.RemoveAt(i);
        }
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>First live component of a type anywhere in the scene, including inactive objects.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = true)
        where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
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
            roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First active object with the tag, depth first.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindWithTag(roots[i], tag);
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
            CollectWithTag(roots[i], tag, results);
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
            if (roots[i].Name == name && !roots[i].IsDestroyed)
            {
                return roots[i];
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
                roots[i].DestroyNow();
            }
        }
    }

    public override string ToString() => Name;
}
