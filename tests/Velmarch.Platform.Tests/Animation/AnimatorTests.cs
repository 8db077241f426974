/*
 * Checks the animator state machine: an AnimatorBuilder makes a controller of states, parameters
 * and transitions, and an Animator runs it. Tests step the animator directly with Advance or let
 * the runtime's frames drive it, and read the order of callbacks from a shared event list. Several
 * tests cover resting, where an animator with nothing to wait for on its clock stops updating
 * until a parameter or its speed changes, yet must still report the right StateTime. The last ones
 * cover bad names, faulty controllers and default values.
 */
using Velmarch.Platform.Animation;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Scene objects are created without naming a runtime, yet its frames update them, so it must
    /// exist before they do. xUnit makes a new instance of the class for each test, so the event
    /// list starts empty.
    /// </summary>
    private readonly GameRuntime runtime = new();
    private readonly List<string> events = new();

    public void Dispose() => runtime.Dispose();

    /// <summary>A door: opens on a trigger, finishes opening after 1 s, closes when nobody is near.</summary>
    private AnimatorController Door() => new AnimatorBuilder()
        .Trigger("Open")
        .Float("Near", 1f)
        .State("Closed", a => events.Add("enter Closed"), a => events.Add("exit Closed"))
        .State("Opening", a => events.Add("enter Opening"), a => events.Add("exit Opening"))
        .State("Open", a => events.Add("enter Open"), a => events.Add("exit Open"))
        .Transition("Closed", "Opening", AnimatorCondition.Trigger("Open"))
        .Transition("Opening", "Open", AnimatorCondition.TimeInState(1f))
        .Transition("Open", "Closed", AnimatorCondition.Less("Near", 0.5f))
        .Build();

    private Animator NewAnimator(AnimatorController controller)
    {
        var animator = new SceneObject("Door").AddComponent<Animator>();
        // The handlers are attached before the controller is set, because setting it enters the
        // default state at once and that first event would otherwise be missed.
        animator.StateEntered += (_, s) => events.Add("entered " + s);
        animator.StateExited += (_, s) => events.Add("exited " + s);
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Transitions_run_exit_before_enter_in_order()
    {
        var door = NewAnimator(Door());
        Assert.Equal("Closed", door.CurrentState);

        door.SetTrigger("Open");
        door.Advance(0.1f);
        Assert.Equal("Opening", door.CurrentState);

        // Opening needs 1 s in the state: 0.6 is too short, and the next 0.5 brings it to 1.1.
        door.Advance(0.6f);
        Assert.Equal("Opening", door.CurrentState);
        door.Advance(0.5f);
        Assert.Equal("Open", door.CurrentState);

        // Near starts at 1, so the door stays open until this drops it below 0.5.
        door.SetFloat("Near", 0.2f);
        door.Advance(0.1f);

        // The first pair comes from setting the controller. In each pair the controller's own
        // callback runs before the animator's event.
        Assert.Equal(
        [
            "enter Closed", "entered Closed",
            "exit Closed", "exited Closed", "enter Opening", "entered Opening",
            "exit Opening", "exited Opening", "enter Open", "entered Open",
            "exit Open", "exited Open", "enter Closed", "entered Closed",
        ], events);
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition_and_waits_until_used()
    {
        var controller = new AnimatorBuilder()
            .Trigger("Hit")
            .State("A").State("B").State("C")
            .Transition("A", "B", AnimatorCondition.Trigger("Hit"))
            .Transition("B", "C", AnimatorCondition.Trigger("Hit"))
            .Build();
        var animator = NewAnimator(controller);

        // A trigger is a flag and not a count. Setting it twice pays for one transition, so the
        // second Advance stays in B.
        animator.SetTrigger("Hit");
        animator.SetTrigger("Hit");
        animator.Advance(0.1f);
        animator.Advance(0.1f);
        Assert.Equal("B", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Hit"));

        // Set while nothing uses it: kept until a transition can take it, unless reset.
        animator.SetTrigger("Hit");
        animator.ResetTrigger("Hit");
        animator.Advance(0.1f);
        Assert.Equal("B", animator.CurrentState);
        animator.SetTrigger("Hit");
        animator.Advance(0.1f);
        Assert.Equal("C", animator.CurrentState);
    }

    [Fact]
    public void Any_state_comes_first_and_all_conditions_must_hold()
    {
        var controller = new AnimatorBuilder()
            .Float("Speed")
            .Trigger("Break")
            .State("Idle").State("Run").State("Broken")
            .Transition("Idle", "Run", AnimatorCondition.Greater("Speed", 0.5f), AnimatorCondition.TimeInState(0.2f))
            .Transition("Run", "Idle", AnimatorCondition.Less("Speed", 0.5f))
            .AnyStateTransition("Broken", AnimatorCondition.Trigger("Break"))
            .Build();
        var animator = NewAnimator(controller);

        animator.SetFloat("Speed", 1f);
        // Speed already passes, but 0.1 s in the state is short of 0.2. The next step reaches it
        // exactly, which is enough.
        animator.Advance(0.1f);
        Assert.Equal("Idle", animator.CurrentState);
        animator.Advance(0.1f);
        Assert.Equal("Run", animator.CurrentState);

        // Both the state's own transition and the any-state one hold: any-state wins.
        animator.SetFloat("Speed", 0f);
        animator.SetTrigger("Break");
        animator.Advance(0.1f);
        Assert.Equal("Broken", animator.CurrentState);

        // An any-state transition does not restart its own target.
        events.Clear();
        animator.SetTrigger("Break");
        animator.Advance(0.1f);
        Assert.Empty(events);
        // No transition took the trigger, so it stays set.
        Assert.True(animator.IsTriggerSet("Break"));
    }

    [Fact]
    public void Update_follows_frame_time_times_speed()
    {
        var door = NewAnimator(Door());
        door.SetTrigger("Open");
        runtime.Frame(0.02f);
        Assert.Equal("Opening", door.CurrentState);

        // The clock is at 0 after the frame that entered Opening. Ten frames of 0.1 at half speed
        // then add 0.5.
        door.Speed = 0.5f;
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(0.1f);
        }

        Assert.Equal(0.5f, door.StateTime, 0.001f);
        Assert.Equal("Opening", door.CurrentState);

        runtime.Time.TimeScale = 0f;
        runtime.Frame(0.1f);
        Assert.Equal(0.5f, door.StateTime, 0.001f);

        // With unscaled time the clock runs although TimeScale is 0: 0.5 plus six frames of 0.1 is
        // 1.1, past the 1 s limit.
        door.UseUnscaledTime = true;
        door.Speed = 1f;
        for (var i = 0; i < 6; i++)
        {
            runtime.Frame(0.1f);
        }

        Assert.Equal("Open", door.CurrentState);
    }

    /// <summary>
    /// Changes an animator from inside a frame. Whether it acts before or after the animator's own
    /// turn depends on which of them was created first.
    /// </summary>
    private sealed class Setter : Component
    {
        public Action? OnUpdate { get; set; }

        public override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// Both transitions wait on a parameter and none on time, so the animator can rest in either
    /// state.
    /// </summary>
    private static AnimatorController Machine() => new AnimatorBuilder()
        .Float("Speed")
        .State("Idle").State("Work")
        .Transition("Idle", "Work", AnimatorCondition.Greater("Speed", 0.5f))
        .Transition("Work", "Idle", AnimatorCondition.Less("Speed", 0.5f))
        .Build();

    [Fact]
    public void An_animator_rests_between_parameter_changes_and_its_clock_runs_on()
    {
        var machine = NewAnimator(Machine());
        runtime.Frame(0.1f);
        Assert.True(machine.IsResting);

        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(0.1f);
        }

        // Eleven frames of 0.1 have run, counting the one before it rested, so resting loses no
        // time.
        Assert.Equal(1.1f, machine.StateTime, 0.0001f);

        // The same value changes nothing, so it does not wake it.
        machine.SetFloat("Speed", 0f);
        Assert.True(machine.IsResting);

        machine.SetFloat("Speed", 1f);
        Assert.False(machine.IsResting);
        runtime.Frame(0.1f);
        Assert.Equal("Work", machine.CurrentState);
        // The frame that makes the transition does not count towards the new state's time.
        Assert.Equal(0f, machine.StateTime);
        // One more frame, with no transition in it, brings the animator back to rest.
        runtime.Frame(0.1f);
        Assert.True(machine.IsResting);
        Assert.Equal(["entered Idle", "exited Idle", "entered Work"], events);

        // Disabled, its clock stands still, resting or not.
        machine.Enabled = false;
        var held = machine.StateTime;
        runtime.Frame(0.5f);
        Assert.Equal(held, machine.StateTime);
        machine.Enabled = true;
        // The clock goes on from the held value, so the 0.5 s that passed while disabled is not
        // added later.
        runtime.Advance(0.5f, 0.1f);
        Assert.Equal(held + 0.5f, machine.StateTime, 0.0001f);
    }

    /// <summary>
    /// A setter created first changes the parameter before the animator's turn, so the move happens
    /// in the same frame. Created second, it acts after that turn and the move comes one frame
    /// later.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_resting_animator_woken_in_a_frame_moves_when_an_awake_one_would(bool setterFirst, int framesLate)
    {
        Setter? setter = null;
        if (setterFirst)
        {
            setter = new SceneObject("Setter").AddComponent<Setter>();
        }
        var machine = NewAnimator(Machine());
        setter ??= new SceneObject("Setter").AddComponent<Setter>();
        runtime.Frame(0.1f);
        Assert.True(machine.IsResting);

        // Woken without a change of state, before or after its turn: this frame's time counts once.
        setter.OnUpdate = () => machine.SetFloat("Speed", 0.2f);
        runtime.Frame(0.1f);
        Assert.Equal(0.2f, machine.StateTime, 0.0001f);
        runtime.Frame(0.1f);
        Assert.Equal(0.3f, machine.StateTime, 0.0001f);

        // A speed of 1 passes the 0.5 threshold, unlike the 0.2 used above, which woke the
        // animator without moving it.
        setter.OnUpdate = () => machine.SetFloat("Speed", 1f);
        runtime.Frame(0.1f);
        setter.OnUpdate = null;
        Assert.Equal(framesLate == 0 ? "Work" : "Idle", machine.CurrentState);
        runtime.Frame(0.1f);
        Assert.Equal("Work", machine.CurrentState);
    }

    [Fact]
    public void A_state_left_on_time_keeps_updating_unless_the_clock_is_held()
    {
        var door = NewAnimator(Door());
        runtime.Frame(0.1f);
        // Closed is left only on a trigger, so the animator can rest there. Opening is left on
        // time, so it must keep updating to notice that the second has passed.
        Assert.True(door.IsResting);

        door.SetTrigger("Open");
        runtime.Frame(0.1f);
        runtime.Frame(0.1f);
        Assert.Equal("Opening", door.CurrentState);
        Assert.False(door.IsResting);

        // At speed 0 the time condition can never come true, so the animator may rest even here.
        door.Speed = 0f;
        runtime.Frame(0.1f);
        Assert.True(door.IsResting);
        var held = door.StateTime;
        for (var i = 0; i < 20; i++)
        {
            runtime.Frame(0.1f);
        }

        Assert.Equal(held, door.StateTime);
        Assert.Equal("Opening", door.CurrentState);

        door.Speed = 1f;
        Assert.False(door.IsResting);
        // One frame had counted in Opening before the hold, so eight more make 0.9 s, still short
        // of 1.
        for (var i = 0; i < 8; i++)
        {
            runtime.Frame(0.1f);
        }

        Assert.Equal("Opening", door.CurrentState);
        // The ninth frame brings the sum to about 1.0, where float rounding may fall on either
        // side. The tenth makes it certain.
        runtime.Frame(0.1f);
        runtime.Frame(0.1f);
        Assert.Equal("Open", door.CurrentState);
    }

    [Fact]
    public void Play_jumps_and_bad_names_only_warn()
    {
        var door = NewAnimator(Door());
        var log = new CapturingLogSink();
        using (Log.Capture(log))
        {
            // One warning each: an unknown parameter, a trigger call on a float, and an unknown
            // state.
            door.SetFloat("Missing", 1f);
            door.SetTrigger("Near");
            door.Play("Nowhere");
        }

        Assert.Equal(3, log.Entries.Count);
        Assert.Equal(1f, door.GetFloat("Near"));
        Assert.Equal("Closed", door.CurrentState);

        door.Play("Open");
        Assert.True(door.IsInState("Open"));
        // The first two events come from entering Closed at the start. Play runs the same exit and
        // enter steps as a transition, without needing one from Closed to Open.
        Assert.Equal(["exit Closed", "exited Closed", "enter Open", "entered Open"], events.GetRange(2, 4));
    }

    /// <summary>
    /// Each case is a function, so a mistake that throws while the builder is being filled does so
    /// inside the test's Assert.Throws and not while the data is listed. The cases are no state, a
    /// repeated state, an unknown default, no condition, an unknown source, a repeated parameter,
    /// an undeclared one, a trigger compared as a number, a float used as a trigger, and a negative
    /// time.
    /// </summary>
    public static TheoryData<Func<AnimatorBuilder>> BadBuilds() => new()
    {
        () => new AnimatorBuilder(),
        () => new AnimatorBuilder().State("A").State("A"),
        () => new AnimatorBuilder().State("A").DefaultState("B"),
        () => new AnimatorBuilder().State("A").Transition("A", "B"),
        () => new AnimatorBuilder().State("A").Transition("B", "A"),
        () => new AnimatorBuilder().State("A").Float("x").Float("x"),
        () => new AnimatorBuilder().State("A").Transition("A", "A", AnimatorCondition.Greater("x", 1f)),
        () => new AnimatorBuilder().State("A").Trigger("t").Transition("A", "A", AnimatorCondition.Less("t", 1f)),
        () => new AnimatorBuilder().State("A").Float("f").AnyStateTransition("A", AnimatorCondition.Trigger("f")),
        () => new AnimatorBuilder().State("A").Transition("A", "A", AnimatorCondition.TimeInState(-1f)),
    };

    [Theory]
    [MemberData(nameof(BadBuilds))]
    public void Mistakes_in_a_controller_fail_at_build(Func<AnimatorBuilder> builder)
    {
        Assert.Throws<InvalidOperationException>(() => builder().Build());
    }

    [Fact]
    public void Default_state_can_be_named_and_parameters_start_at_their_defaults()
    {
        var controller = new AnimatorBuilder().Float("Level", 3f).State("A").State("B").DefaultState("B").Build();
        var animator = NewAnimator(controller);
        Assert.Equal("B", animator.CurrentState);
        animator.SetFloat("Level", 9f);

        // Taking the controller away leaves no current state. Setting it again starts afresh, so
        // Level is back at 3 and the 9 is forgotten.
        animator.Controller = null;
        Assert.Null(animator.CurrentState);
        animator.Controller = controller;
        Assert.Equal(3f, animator.GetFloat("Level"));
    }
}
