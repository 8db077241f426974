/*
 * Exercises scene loading, templates and the single-instance lookup on a real GameRuntime.
 * BuildMenu is a scene builder written as a coroutine: the runtime advances it frame by frame
 * while the load operation shows its progress. Marker records what the runtime did to it, so tests
 * can check the pose at Awake and whether Start ran. Scene objects are created without naming a
 * runtime, so each test creates its GameRuntime first and then moves time on with Frame or
 * Advance.
 */
using System.Collections;
using System.Numerics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Platform.Tests.Scene;

public sealed class SceneFlowTests
{
    private sealed class Marker : Component
    {
        public bool Started { get; private set; }

        public Vector3 PositionAtAwake { get; private set; }

        /// <summary>
        /// Recorded here because a later read could not tell whether the pose was set before or
        /// after the component woke.
        /// </summary>
        public override void Awake() => PositionAtAwake = SceneObject.Position;

        public override void Start() => Started = true;
    }

    /// <summary>
    /// Stops once at half progress and once more after reporting all of it, so a test can observe
    /// the load part-built and then, after the 0.1 s wait, finished but not yet activated.
    /// </summary>
    private static IEnumerator BuildMenu(SceneBuildContext ctx)
    {
        GameRuntime.Current.Ui.Root.AddChild(new Velmarch.Platform.Ui.UiText("Menu", "menu-title"));
        new SceneObject("title").AddComponent<Marker>();
        ctx.ReportProgress(0.5f);
        yield return null;
        new SceneObject("button");
        ctx.ReportProgress(1f);
        yield return new WaitForSeconds(0.1f);
    }

    [Fact]
    public void LoadingReportsProgressHoldsActivationAndKeepsPersistentObjects()
    {
        using var runtime = new GameRuntime();
        runtime.Scenes.Register(1, "Menu", BuildMenu);
        var oldObject = new SceneObject("old");
        runtime.Ui.Root.AddChild(new Velmarch.Platform.Ui.UiText("Old", "old-title"));
        var keeper = new SceneObject("keeper").AddComponent<Marker>();
        runtime.Scenes.DontDestroyOnLoad(keeper.SceneObject);

        var op = runtime.Scenes.LoadScene(1);
        op.AllowSceneActivation = false;
        // Building starts on the next frame, never inside the caller's.
        Assert.Equal(0f, op.Progress);
        runtime.Frame(1f / 60);
        // The builder's own progress fills only the first 0.9 of the operation's: 0.5 * 0.9 =
        // 0.45. The last tenth comes with activation, hence 0.9 while it is held back and 1
        // afterwards.
        Assert.Equal(0.45f, op.Progress, 3);
        Assert.True(oldObject.IsAlive());
        // Objects of the scene being built do not join the running scene.
        Assert.Null(runtime.Scenes.ActiveScene.FindRoot("title"));

        // Half a second outlasts the builder's remaining step and its 0.1 s wait, so from here on
        // only AllowSceneActivation holds the load back.
        runtime.Advance(0.5f);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.True(oldObject.IsAlive());

        op.AllowSceneActivation = true;
        runtime.Frame(1f / 60);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Menu", runtime.Scenes.ActiveScene.Name);
        Assert.False(oldObject.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.NotNull(runtime.Scenes.ActiveScene.FindRoot("button"));
        // The outgoing scene's screen controls go, the incoming scene's stay.
        Assert.Null(runtime.Ui.Root.FindChild("old-title"));
        Assert.NotNull(runtime.Ui.Root.FindChild("menu-title"));

        // One more frame after the activating one gives the new scene's components time to have
        // their Start called.
        runtime.Frame(1f / 60);
        Assert.True(runtime.Scenes.ActiveScene.FindRoot("title")!.GetComponent<Marker>()!.Started);
    }

    [Fact]
    public void AFailingBuilderLeavesTheCurrentSceneWhenFailuresAreCaught()
    {
        // With CatchComponentExceptions set, the builder's exception ends up in op.Error instead
        // of coming out of Advance. The empty sink discards the report.
        using var runtime = new GameRuntime { CatchComponentExceptions = true, ErrorSink = _ => { } };
        runtime.Scenes.Register(2, "Game", Broken);
        var survivor = new SceneObject("survivor");
        var op = runtime.Scenes.LoadScene(2);
        runtime.Advance(0.1f);
        // A failed load counts as done too, so a caller has to look at Error to tell it from a
        // successful one.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.True(survivor.IsAlive());

        // Throws only after a yield, so the failure comes when the new scene already holds an
        // object and the load is under way.
        static IEnumerator Broken(SceneBuildContext ctx)
        {
            new SceneObject("half");
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void TemplatesBuildAtTheirPoseAndUnknownKeysAreReported()
    {
        using var runtime = new GameRuntime();
        runtime.Templates.Register("test/crate", root =>
        {
            root.AddComponent<Marker>();
            var lid = new SceneObject("lid");
            lid.SetParent(root, keepWorldPose: false);
            lid.LocalPosition = new Vector3(0, 1, 0);
        });
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(100, 0, 0) };
        // The position is in world space: under a parent at x = 100 the crate still stands at x =
        // 3. Marker, added inside the template's callback, must already see that pose when it
        // wakes.
        var crate = runtime.Templates.Instantiate("test/crate", new Vector3(3, 0, 4), Rotations.Yaw(90), parent);
        Assert.Equal(new Vector3(3, 0, 4), crate.GetComponent<Marker>()!.PositionAtAwake);
        Assert.Same(parent, crate.Parent);
        // The lid's local offset (0, 1, 0) lies on the yaw axis, so the 90 degree turn leaves it
        // alone and (3, 0, 4) becomes (3, 1, 4).
        Assert.Equal(new Vector3(3, 1, 4), crate.FindChild("lid")!.Position);
        // A key can be registered once; a second registration throws instead of replacing the
        // first template.
        Assert.Throws<InvalidOperationException>(() => runtime.Templates.Register("test/crate", _ => { }));
        var ex = Assert.Throws<KeyNotFoundException>(() => runtime.Templates.Instantiate("test/none"));
        Assert.Contains("test/none", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SingleInstanceIsCachedAndSearchedAgainAfterDestroy()
    {
        using var runtime = new GameRuntime();
        var first = new SceneObject("a").AddComponent<Marker>();
        Assert.Same(first, runtime.Instances.Get<Marker>());
        first.SceneObject.Destroy();
        // The frame lets the destruction complete before the lookup is asked again; the cached
        // component must not be returned after that.
        runtime.Frame(1f / 60);
        Assert.Null(runtime.Instances.Get<Marker>());
        var second = new SceneObject("b").AddComponent<Marker>();
        Assert.Same(second, runtime.Instances.Get<Marker>());
    }

    private class Rig : Component
    {
    }

    private sealed class FlyingRig : Rig
    {
    }

    // A type not found is remembered, but never past what could make it findable.
    [Fact]
    public void AMissingInstanceIsFoundOnceAddedOrItsSceneActivates()
    {
        using var runtime = new GameRuntime();
        Assert.Null(runtime.Instances.Get<Rig>());
        // Asked a second time so that the answer can come from the remembered miss as well as from
        // a fresh search.
        Assert.Null(runtime.Instances.Get<Rig>());
        var derived = new SceneObject("derived").AddComponent<FlyingRig>();
        // Adding a FlyingRig has to clear the miss remembered for its base class Rig, not just one
        // for its own type.
        Assert.Same(derived, runtime.Instances.Get<Rig>());

        runtime.Scenes.Register(3, "Menu", BuildMenu);
        Assert.Null(runtime.Instances.Get<Marker>());
        var op = runtime.Scenes.LoadScene(3);
        op.AllowSceneActivation = false;
        runtime.Advance(0.5f);
        // Built but not active: still not there, and asked again while waiting.
        Assert.Null(runtime.Instances.Get<Marker>());
        op.AllowSceneActivation = true;
        runtime.Frame(1f / 60);
        Assert.True(op.IsDone);
        Assert.NotNull(runtime.Instances.Get<Marker>());
    }
}
