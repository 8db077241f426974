using Velmarch.Platform.Input;
using Velmarch.Platform.Randomness;
using Velmarch.Platform.Storage;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Timing;
using Velmarch.Platform.Ui;

namespace Velmarch.Platform.Scene;

/// <summary>
/// Everything one running game owns: time, scenes, templates, renderers, coroutines, input. It is the
/// only ambient state; each test makes its own, so tests run in parallel without sharing anything.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private static readonly AsyncLocal<GameRuntime?> Ambient = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly GameRuntime? previous;
    private long creationCounter;
    private bool disposed;

    /// <summary>Creates a runtime and makes it the current one until it is disposed.</summary>
    public GameRuntime()
    {
        previous = Ambient.Value;
        Ambient.Value = this;
        Time = new GameTime();
        Input = new InputState();
        Coroutines = new CoroutineScheduler(this);
        Renderers = new RenderRegistry();
        Physics = new PhysicsWorld();
        Templates = new TemplateRegistry();
        Instances = new SingleInstances(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The runtime of this flow of execution.</summary>
    public static GameRuntime Current =>
        Ambient.Value ?? throw new InvalidOperationException("No game runtime is active; create a GameRuntime first.");

    public static GameRuntime? CurrentOrNull => Ambient.Value;

    public GameTime Time { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public RenderRegistry Renderers { get; }

    public PhysicsWorld Physics { get; }

    public CoroutineScheduler Coroutines { get; }

    public SingleInstances Instances { get; }

    /// <summary>The screen controls; they read the pointer at the start of every frame.</summary>
    public UiSystem Ui { get; } = new();

    /// <summary>The one shared generator of the simulation; world generation seeds it.</summary>
    public GameRandom Random { get; } = new();

    /// <summary>Player preferences; in memory until the host points it at the settings file.</summary>
    public StoredSettings Settings { get; set; } = new(null);

    /// <summary>The data folder for saves; null in headless runs that never touch the disk.</summary>
    public DataFolder? Files { get; set; }

    /// <summary>
    /// In the shipped game a failing component is reported and the frame goes on; tests leave this off
    /// so a fault surfaces as a failure.
    /// </summary>
    public bool CatchComponentExceptions { get; set; }

    /// <summary>Where caught failures are written.</summary>
    public Action<string> ErrorSink { get; set; } = static message => Console.Error.WriteLine(message);

    /// <summary>Called between updates and drawing, after a scene swap, for systems that follow scenes.</summary>
    public event Action? SceneSwapped;

    /// <summary>Runs before components start and update each frame (screen controls read the pointer here).</summary>
    public event Action? EarlyUpdate;

    /// <summary>
    /// Raised by the host when the application goes to the background (true) or comes back (false);
    /// on the desktop, when the window is minimised or closed.
    /// </summary>
    public event Action<bool>? ApplicationPause;

    /// <summary>Raised by the host right before the program ends.</summary>
    public event Action? ApplicationQuit;

    /// <summary>Set by anything that wants the program to end after this frame (the menu's Quit).</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks the host not to let the screen dim or sleep while the game runs.</summary>
    public bool KeepScreenAwake { get; set; }

    public void RaiseApplicationPause(bool paused) => ApplicationPause?.Invoke(paused);

    public void RaiseApplicationQuit() => ApplicationQuit?.Invoke();

    public int PendingDestroyCount => destroyQueue.Count + componentDestroyQueue.Count;

    /// <summary>Makes this runtime current again (for a flow that switched to another one).</summary>
    public void MakeCurrent() => Ambient.Value = this;

    /// <summary>
    /// One frame up to drawing: starts, fixed steps, updates, coroutines, then deferred destroys. The
    /// caller fills <see cref="Input"/> before and draws after, then calls <see cref="EndFrame"/>.
    /// </summary>
    public void Step(float unscaledDeltaSeconds)
    {
        Time.BeginFrame(unscaledDeltaSeconds);
        Ui.Update(Input, Time.UnscaledDeltaTime, Time.FrameDeltaTime);
        EarlyUpdate?.Invoke();
        Scenes.RunStarts();
        while (Time.NextFixedStep())
        {
            Time.InFixedStep = true;
            try
            {
                Scenes.RunFixedUpdates();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        Scenes.RunUpdates();
        Coroutines.RunFrame();
        ProcessDestroys();
    }

    /// <summary>After drawing: end-of-frame coroutines, and anything they destroyed.</summary>
    public void EndFrame()
    {
        Coroutines.RunEndOfFrame();
        ProcessDestroys();
    }

    /// <summary>A whole frame without drawing, for headless play and tests.</summary>
    public void Frame(float unscaledDeltaSeconds)
    {
        Step(unscaledDeltaSeconds);
        EndFrame();
    }

    /// <summary>Runs whole frames of a fixed length until the given real seconds have passed.</summary>
    public void Advance(float seconds, float frameSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Frame(frameSeconds);
        }
    }

    /// <summary>
    /// A per-runtime singleton of a plain type, made on first use: state that the game keeps for the
    /// whole run (across scene changes) without any static field.
    /// </summary>
    public T Service<T>()
        where T : class, new()
    {
        if (!services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            services.Add(typeof(T), service);
        }
        return (T)service;
    }

    internal long NextCreationIndex() => ++creationCounter;

    internal void QueueDestroy(SceneObject obj) => destroyQueue.Add(obj);

    internal void QueueDestroy(Component component) => componentDestroyQueue.Add(component);

    internal void ReportError(string message) => ErrorSink(message);

    internal void Invoke(Component c, Action<Component> call)
    {
        if (!CatchComponentExceptions)
        {
            call(c);
            return;
        }
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportError($"{c.GetType().Name} on \"{c.SceneObject?.Name}\" failed: {ex}");
        }
    }

    internal void OnSceneSwapped(IReadOnlySet<UiElement> outgoingUi)
    {
        Ui.ClearForSceneChange(outgoingUi);
        SceneSwapped?.Invoke();
    }

    private void ProcessDestroys()
    {
        // OnDestroy may destroy more; keep going until the queues are empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            for (var i = 0; i < componentDestroyQueue.Count; i++)
            {
                var c = componentDestroyQueue[i];
                if (!c.IsDestroyed)
                {
                    c.SceneObject.DestroyComponentNow(c);
                }
            }
            componentDestroyQueue.Clear();
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                destroyQueue[i].DestroyNow();
            }
            destroyQueue.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (ReferenceEquals(Ambient.Value, this))
        {
            Ambient.Value = previous;
        }
    }
}
