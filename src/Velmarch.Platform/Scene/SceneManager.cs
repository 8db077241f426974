using System.Collections;

namespace Velmarch.Platform.Scene;

/// <summary>
/// Registered scene builders by index, the active scene and the persistent scene whose objects outlive
/// scene changes. Loading runs the builder as a coroutine; objects it creates go into the new scene,
/// which starts updating only once it replaces the old one.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, Func<SceneBuildContext, IEnumerator> Builder)> builders = new();
    private readonly GameRuntime runtime;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        PersistentScene = new Scene(runtime, -2, "DontDestroyOnLoad");
        ActiveScene = new Scene(runtime, -1, "Untitled");
        CreationScene = ActiveScene;
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Where new objects go: the active scene, or the scene a builder is filling.</summary>
    public Scene CreationScene { get; private set; }

    public SceneLoadOperation? CurrentLoad { get; private set; }

    /// <summary>Raised after a new scene has replaced the old one.</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(int buildIndex, string name, Func<SceneBuildContext, IEnumerator> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builders[buildIndex] = (name, builder);
    }

    public bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Root;
        if (ReferenceEquals(root.Scene, PersistentScene))
        {
            return;
        }
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        root.MoveToScene(PersistentScene);
    }

    /// <summary>Starts building a scene over the coming frames.</summary>
    public SceneLoadOperation LoadScene(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under index {buildIndex}.");
        }
        var op = new SceneLoadOperation(buildIndex);
        CurrentLoad = op;
        runtime.Coroutines.Start(null, Load(op, entry.Name, entry.Builder));
        return op;
    }

    /// <summary>Builds and activates a scene at once, running the builder to its end (tests, start-up).</summary>
    public Scene LoadSceneImmediately(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under index {buildIndex}.");
        }
        var op = new SceneLoadOperation(buildIndex);
        var scene = new Scene(runtime, buildIndex, entry.Name);
        var routine = Load(op, scene, entry.Builder);
        while (routine.MoveNext())
        {
            // Waits inside the builder are skipped: everything runs now.
        }
        return scene;
    }

    public T? FindObjectOfType<T>()
        where T : class => PersistentScene.FindObjectOfType<T>() ?? ActiveScene.FindObjectOfType<T>();

    public void FindObjectsOfType<T>(List<T> results)
        where T : class
    {
        PersistentScene.FindObjectsOfType(results);
        ActiveScene.FindObjectsOfType(results);
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        ActiveScene.FindAllWithTag(tag, results);
        PersistentScene.FindAllWithTag(tag, results);
    }

    public SceneObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag) ?? PersistentScene.FindWithTag(tag);

    internal void RunStarts()
    {
        PersistentScene.Lists.RunStarts(runtime);
        ActiveScene.Lists.RunStarts(runtime);
    }

    internal void RunFixedUpdates()
    {
        PersistentScene.Lists.RunFixedUpdates(runtime);
        ActiveScene.Lists.RunFixedUpdates(runtime);
    }

    internal void RunUpdates()
    {
        PersistentScene.Lists.RunUpdates(runtime);
        ActiveScene.Lists.RunUpdates(runtime);
    }

    private IEnumerator Load(SceneLoadOperation op, string name, Func<SceneBuildContext, IEnumerator> builder) =>
        Load(op, new Scene(runtime, op.BuildIndex, name), builder);

    private IEnumerator Load(SceneLoadOperation op, Scene scene, Func<SceneBuildContext, IEnumerator> builder)
    {
        // Never build or swap inside the caller's frame: the scene that asked may be mid-update.
        yield return null;
        // Screen controls present now belong to the outgoing scene; those the builder adds stay.
        var outgoingUi = new HashSet<Velmarch.Platform.Ui.UiElement>(runtime.Ui.Root.Children);
        var context = new SceneBuildContext(scene, op);
        var stack = new Stack<IEnumerator>();
        var failed = false;
        if (!Guarded(() => stack.Push(builder(context)), scene, op))
        {
            yield break;
        }
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            var moved = false;
            if (!Guarded(() => moved = top.MoveNext(), scene, op))
            {
                failed = true;
                break;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            yield return top.Current;
        }
        if (failed)
        {
            yield break;
        }
        op.Progress = Math.Max(op.Progress, 0.9f);
        while (!op.AllowSceneActivation)
        {
            yield return null;
        }
        Activate(scene, outgoingUi);
        op.Progress = 1f;
        op.IsDone = true;
        if (ReferenceEquals(CurrentLoad, op))
        {
            CurrentLoad = null;
        }
    }

    // Runs builder code with new objects going into the scene being built; a failure abandons the build.
    private bool Guarded(Action step, Scene scene, SceneLoadOperation op)
    {
        var previous = CreationScene;
        CreationScene = scene;
        try
        {
            step();
            return true;
        }
        catch (Exception ex) when (runtime.CatchComponentExceptions)
        {
            op.Error = ex.Message;
            op.IsDone = true;
            runtime.ReportError($"Building scene \"{scene.Name}\" failed: {ex}");
            scene.DestroyAllNow();
            return false;
        }
        finally
        {
            CreationScene = previous;
        }
    }

    private void Activate(Scene scene, IReadOnlySet<Velmarch.Platform.Ui.UiElement> outgoingUi)
    {
        var old = ActiveScene;
        old.DestroyAllNow();
        ActiveScene = scene;
        CreationScene = scene;
        runtime.OnSceneSwapped(outgoingUi);
        SceneActivated?.Invoke(scene);
    }
}
