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

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => GameRuntime.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => GameRuntime.Current.Coroutines.StopAll(this);
}
