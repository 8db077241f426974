using System.Collections;
using Velmarch.Platform.Timing;

namespace Velmarch.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. Awake runs when it is added, Start on the first frame after
/// that (before the frame's fixed steps), then FixedUpdate and Update every frame while it is enabled
/// and its object is active. OnDestroy runs when the object's deferred destroy is carried out.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Bookkeeping owned by the scene's component lists.
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCallbackState;
    internal ComponentHooks hooks;
    internal int coroutineCount;
    internal bool updateSuspended;
    private List<Binding>? bindings;

    public SceneObject SceneObject { get; internal set; } = null!;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Shorthand the game code reads like the object it sits on.</summary>
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            SceneObject?.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an active object: the state in which it updates.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject is not null && SceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>
    /// Set by a component with nothing to do, so thousands of idle ones cost nothing per frame: its
    /// Update is skipped while this holds, but it keeps its place in the update order, so once it
    /// clears this again it runs in the same frame and order as if it had never paused.
    /// </summary>
    protected bool UpdateSuspended
    {
        get => updateSuspended;
        set
        {
            if (updateSuspended == value)
            {
                return;
            }
            updateSuspended = value;
            SceneObject?.Scene.Lists.SetUpdateSuspended(this, value);
        }
    }

    protected static GameRuntime Runtime => GameRuntime.Current;

    protected static GameTime Time => GameRuntime.Current.Time;

    public virtual void Awake()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Runs <paramref name="subscribe"/> now and <paramref name="unsubscribe"/> once when this component
    /// is destroyed, so a handler never outlives the component that registered it. The returned binding
    /// can undo it earlier. A destroyed component subscribes nothing.
    /// </summary>
    public Binding Bind(Action subscribe, Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        if (IsDestroyed)
        {
            return new Binding(null, null);
        }
        subscribe();
        var binding = new Binding(this, unsubscribe);
        (bindings ??= new List<Binding>()).Add(binding);
        return binding;
    }

    internal void Forget(Binding binding) => bindings?.Remove(binding);

    /// <summary>Undoes every binding still standing, the latest first; the scene calls it once the component is destroyed.</summary>
    internal void ReleaseBindings()
    {
        var list = bindings;
        if (list is null)
        {
            return;
        }
        bindings = null;
        var runtime = SceneObject?.Scene.Runtime;
        List<Exception>? failures = null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // One failing undo must not leave the others subscribed. The game reports it and goes on,
            // like any component failure; elsewhere it surfaces once all have run.
            try
            {
                list[i].Release();
            }
            catch (Exception e) when (runtime is { CatchComponentExceptions: true })
            {
                runtime.ReportError($"{GetType().Name} on \"{SceneObject?.Name}\" failed to unbind: {e}");
            }
            catch (Exception e)
            {
                (failures ??= new List<Exception>()).Add(e);
            }
        }
        if (failures is not null)
        {
            throw failures.Count == 1 ? failures[0] : new AggregateException(failures);
        }
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => GameRuntime.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => GameRuntime.Current.Coroutines.StopAll(this);
}
