/*
 * Fixes the order and timing of component callbacks, and the rules for destroying objects and
 * nesting runtimes. Recorder writes each callback to a log, and the tests advance time with
 * runtime.Frame and compare that log. Awake runs while the component is being added, Start waits
 * for a later frame in which the component is active, and destruction takes effect when the frame
 * ends. Scene objects attach to the current runtime, so each test creates one first.
 */
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Scene;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log { get; } = new();

        /// <summary>
        /// Still empty when Awake runs, since AddComponent calls it before the caller can set a
        /// value. Entries therefore read ":Awake" unless an id was assigned in time.
        /// </summary>
        public string Id { get; set; } = "";

        public Action? OnUpdate { get; set; }

        public override void Awake() => Log.Add($"{Id}:Awake");

        public override void Start() => Log.Add($"{Id}:Start");

        public override void FixedUpdate() => Log.Add($"{Id}:Fixed");

        public override void Update()
        {
            Log.Add($"{Id}:Update");
            // Called after the entry is logged, so a test can create or destroy objects in the
            // middle of the update phase.
            OnUpdate?.Invoke();
        }

        public override void OnDestroy() => Log.Add($"{Id}:Destroy");
    }

    /// <summary>
    /// Overrides no callback, so it stands for components that need no work per frame.
    /// </summary>
    private sealed class Idle : Component
    {
    }

    [Fact]
    public void AwakeAtCreationStartNextFrameBeforeFixedAndUpdate()
    {
        using var runtime = new GameRuntime();
        var rec = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal([":Awake"], rec.Log);

        runtime.Frame(0.02f);
        // A frame of 0.02 seconds yields one fixed step here, which makes the full log
        // predictable. Tests with shorter frames of 1/60 look for single entries instead of
        // comparing whole logs that could hold a fixed step.
        Assert.Equal([":Awake", ":Start", ":Fixed", ":Update"], rec.Log);

        rec.Log.Clear();
        runtime.Frame(0.02f);
        Assert.Equal([":Fixed", ":Update"], rec.Log);
    }

    [Fact]
    public void ComponentCreatedDuringUpdateStartsOnTheNextFrame()
    {
        using var runtime = new GameRuntime();
        var log = new List<string>();
        Recorder? child = null;
        var parent = new SceneObject("p").AddComponent<Recorder>();
        parent.OnUpdate = () =>
        {
            // Creates the child on the first update only; otherwise the second frame would replace
            // it with one that hasn't started.
            if (child is null)
            {
                child = new SceneObject("c").AddComponent<Recorder>();
                child.Id = "c";
            }
        };
        runtime.Frame(1f / 60);
        Assert.NotNull(child);
        // Matches the end of the entry because the id changes from empty to "c" after Awake.
        Assert.DoesNotContain(child!.Log, e => e.EndsWith(":Start", StringComparison.Ordinal));
        runtime.Frame(1f / 60);
        Assert.Contains(child.Log, e => e.EndsWith(":Start", StringComparison.Ordinal));
        Assert.Contains(child.Log, e => e.EndsWith(":Update", StringComparison.Ordinal));
    }

    [Fact]
    public void InactiveAndDisabledComponentsDoNotUpdateAndStartWhenEnabled()
    {
        using var runtime = new GameRuntime();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("child");
        obj.SetParent(parent);
        var rec = obj.AddComponent<Recorder>();
        // Only the parent is switched off. The child is inactive through the hierarchy, and its
        // Start is postponed, not lost.
        parent.SetActive(false);
        runtime.Frame(1f / 60);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal([":Awake"], rec.Log);

        parent.SetActive(true);
        runtime.Frame(1f / 60);
        Assert.Contains(":Start", rec.Log);
        Assert.Contains(":Update", rec.Log);

        rec.Log.Clear();
        rec.Enabled = false;
        runtime.Frame(1f / 60);
        Assert.Empty(rec.Log);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTheAliveTestFollowsIt()
    {
        using var runtime = new GameRuntime();
        var victim = new SceneObject("victim");
        var child = new SceneObject("child");
        child.SetParent(victim);
        var rec = child.AddComponent<Recorder>();
        var killer = new SceneObject("killer").AddComponent<Recorder>();
        var seenAliveAfterDestroy = false;
        killer.OnUpdate = () =>
        {
            // The pending check prevents a second destroy request, as the victim still counts as
            // alive for the rest of the frame.
            if (victim.IsAlive() && !victim.IsDestroyPending)
            {
                victim.Destroy();
                // Still answers queries until the frame's updates and coroutines are over.
                seenAliveAfterDestroy = victim.IsAlive() && rec.IsAlive() && victim.FindChild("child") == child;
            }
        };
        runtime.Frame(1f / 60);
        Assert.True(seenAliveAfterDestroy);
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rec.IsAlive());
        // Destroying the parent reaches down to the child's components and runs their OnDestroy.
        Assert.Contains(":Destroy", rec.Log);
        Assert.DoesNotContain(victim, runtime.Scenes.ActiveScene.RootObjects);

        SceneObject? nothing = null;
        Component? none = null;
        // IsAlive can be called on a null reference, so callers need no separate null check.
        Assert.False(nothing.IsAlive());
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void DestroyedComponentsNoLongerUpdateAndAreNotFound()
    {
        using var runtime = new GameRuntime();
        var obj = new SceneObject("o");
        var rec = obj.AddComponent<Recorder>();
        runtime.Frame(1f / 60);
        obj.DestroyComponent(rec);
        // The component can still be found until the frame ends, just like a destroyed object.
        Assert.Same(rec, obj.GetComponent<Recorder>());
        runtime.Frame(1f / 60);
        Assert.Null(obj.GetComponent<Recorder>());
        // Drops the entries written up to and including the destroy, so that anything logged
        // afterwards would show up.
        rec.Log.Clear();
        runtime.Frame(1f / 60);
        Assert.Empty(rec.Log);
    }

    [Fact]
    public void ComponentsWithoutPerFrameMethodsAreNotListed()
    {
        using var runtime = new GameRuntime();
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject("still").AddComponent<Idle>();
        }
        new SceneObject("busy").AddComponent<Recorder>();
        runtime.Frame(1f / 60);
        // Of 1001 components only the Recorder is listed, which keeps the cost of a frame tied to
        // components that override a per-frame method.
        Assert.Equal(1, runtime.Scenes.ActiveScene.Lists.UpdateCount);
        Assert.Equal(1, runtime.Scenes.ActiveScene.Lists.FixedUpdateCount);
    }

    [Fact]
    public void RuntimesAreIsolatedPerFlow()
    {
        using var a = new GameRuntime();
        var objA = new SceneObject("a");
        using (var b = new GameRuntime())
        {
            Assert.Same(b, GameRuntime.Current);
            Assert.Empty(b.Scenes.ActiveScene.RootObjects);
        }
        // Disposing the inner runtime makes the outer one current again, with its scene unchanged.
        Assert.Same(a, GameRuntime.Current);
        Assert.Same(objA, a.Scenes.ActiveScene.RootObjects[0]);
    }
}
