using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Platform.Animation;

/// <summary>
/// Runs one <see cref="AnimatorController"/> for its object: float parameters and triggers, the
/// current state and how long it has run. Each Update advances the state clock by the frame's time
/// times <see cref="Speed"/>, then takes at most one transition: any-state transitions first, then the
/// current state's, each in the order they were declared. Taking a transition consumes the triggers
/// it tested. Leaving a state calls its exit callback and <see cref="StateExited"/>; entering calls its
/// enter callback and <see cref="StateEntered"/>.
/// An animator whose state can only be left by a parameter or trigger change rests between changes:
/// its Update is skipped and its state clock is read off the game clock, so idle machines cost
/// nothing per frame.
/// </summary>
[MadeInBlocks]
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private float[] values = [];
    private bool[] triggers = [];
    private int current = -1;
    private float stateTime;
    private float speed = 1f;
    private bool useUnscaledTime;
    private bool resting;
    private double restClock;
    private float restStateTime;
    private long wokenInFrame = -1;

    /// <summary>Raised after a state's own enter callback, with the state's name.</summary>
    public event Action<Animator, string>? StateEntered;

    /// <summary>Raised after a state's own exit callback, with the state's name.</summary>
    public event Action<Animator, string>? StateExited;

    /// <summary>
    /// The state machine. Assigning one resets the parameters to their defaults and enters its default
    /// state right away (leaving the old controller's state first).
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }

            Wake();
            if (current >= 0)
            {
                Exit();
            }

            controller = value;
            current = -1;
            if (value is null)
            {
                values = [];
                triggers = [];
                return;
            }

            values = (float[])value.ParameterDefaults.Clone();
            triggers = new bool[values.Length];
            Enter(value.DefaultState);
        }
    }

    /// <summary>Playback speed; 0 holds the state clock (transitions on parameters still happen).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            var next = float.IsFinite(value) ? value : 0f;
            if (next != speed)
            {
                Wake();
                speed = next;
            }
        }
    }

    /// <summary>Follow real time instead of game time, for menus that animate while the game is paused.</summary>
    public bool UseUnscaledTime
    {
        get => useUnscaledTime;
        set
        {
            if (value != useUnscaledTime)
            {
                Wake();
                useUnscaledTime = value;
            }
        }
    }

    /// <summary>Name of the current state, or null without a controller.</summary>
    public string? CurrentState => current >= 0 ? controller!.StateNames[current] : null;

    public int CurrentStateIndex => current;

    /// <summary>Animator seconds since the current state was entered.</summary>
    public float StateTime => resting ? RestedStateTime() : stateTime;

    /// <summary>True while nothing but a parameter, trigger or state change can move it, so its Update is skipped.</summary>
    public bool IsResting => resting;

    public bool IsInState(string name) => current >= 0 && string.Equals(controller!.StateNames[current], name, StringComparison.Ordinal);

    public void SetFloat(string name, float value)
    {
        var index = Find(name, trigger: false);
        if (index >= 0 && values[index] != value)
        {
            Wake();
            values[index] = value;
        }
    }

    /// <summary>The parameter's value; 0 for an unknown name.</summary>
    public float GetFloat(string name)
    {
        var index = Find(name, trigger: false);
        return index >= 0 ? values[index] : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var index = Find(name, trigger: true);
        if (index >= 0 && !triggers[index])
        {
            Wake();
            triggers[index] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        var index = Find(name, trigger: true);
        if (index >= 0)
        {
            triggers[index] = false;
        }
    }

    public bool IsTriggerSet(string name)
    {
        var index = Find(name, trigger: true);
        return index >= 0 && triggers[index];
    }

    /// <summary>Switches to a state now, with exit and enter callbacks, whatever the transitions say.</summary>
    public void Play(string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (controller is null)
        {
            Log.Warning($"Animator on \"{SceneObject?.Name}\" has no controller to play \"{state}\".");
            return;
        }

        var index = controller.GetStateIndex(state);
        if (index < 0)
        {
            Log.Warning($"Animator on \"{SceneObject?.Name}\" has no state \"{state}\".");
            return;
        }

        Wake();
        Switch(index);
    }

    public override void Update()
    {
        Wake();
        var time = OwnTime;

        // Waking in this frame already read this frame's time off the clock.
        var delta = time.FrameCount == wokenInFrame ? 0f : useUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        if (!Step(delta) && CanRest())
        {
            resting = true;
            restClock = Clock(time);
            restStateTime = stateTime;
            UpdateSuspended = true;
        }
    }

    // A disabled animator's clock stands still; the rest's clock would not.
    public override void OnDisable() => Wake();

    /// <summary>One step of the state machine by <paramref name="deltaSeconds"/> of game or real time.</summary>
    public void Advance(float deltaSeconds)
    {
        Wake();
        Step(deltaSeconds);
    }

    private bool Step(float deltaSeconds)
    {
        if (controller is null || current < 0)
        {
            return false;
        }

        stateTime += deltaSeconds * speed;

        var starts = controller.TransitionStart;
        if (TryGroup(starts[0], starts[1], skipTarget: current))
        {
            return true;
        }

        return TryGroup(starts[current + 1], starts[current + 2], skipTarget: -1);
    }

    // Conditions on parameters and triggers give the same answer until one of them changes, and every
    // change wakes the animator; only a clock that runs can make a time condition come true.
    private bool CanRest() => controller is null || current < 0 || !controller.WaitsOnTime[current] || speed == 0f;

    private double Clock(GameTime time) => useUnscaledTime ? time.UnscaledTime : time.FrameTime;

    private float RestedStateTime() => restStateTime + (float)((Clock(OwnTime) - restClock) * speed);

    // The scene's own runtime is the current one, without the ambient lookup.
    private GameTime OwnTime => SceneObject.Scene.Runtime.Time;

    private void Wake()
    {
        if (!resting)
        {
            return;
        }

        stateTime = RestedStateTime();
        resting = false;
        UpdateSuspended = false;
        wokenInFrame = OwnTime.FrameCount;
    }

    private bool TryGroup(int begin, int end, int skipTarget)
    {
        var all = controller!.Transitions;
        for (var t = begin; t < end; t++)
        {
            var transition = all[t];
            if (transition.To == skipTarget || !Holds(transition.Conditions))
            {
                continue;
            }

            var conditions = transition.Conditions;
            for (var c = 0; c < conditions.Length; c++)
            {
                if (conditions[c].Kind == AnimatorConditionKind.Trigger)
                {
                    triggers[conditions[c].Parameter] = false;
                }
            }

            Switch(transition.To);
            return true;
        }

        return false;
    }

    private bool Holds(AnimatorController.Condition[] conditions)
    {
        for (var c = 0; c < conditions.Length; c++)
        {
            var condition = conditions[c];
            var holds = condition.Kind switch
            {
                AnimatorConditionKind.Greater => values[condition.Parameter] > condition.Threshold,
                AnimatorConditionKind.Less => values[condition.Parameter] < condition.Threshold,
                AnimatorConditionKind.Trigger => triggers[condition.Parameter],
                _ => stateTime >= condition.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Switch(int to)
    {
        Exit();

        // A callback may have swapped the controller; then its default state already stands.
        if (current < 0 && controller is not null && to < controller.StateCount)
        {
            Enter(to);
        }
    }

    private void Exit()
    {
        var leaving = current;
        var owner = controller!;
        current = -1;
        owner.ExitCallbacks[leaving]?.Invoke(this);
        StateExited?.Invoke(this, owner.StateNames[leaving]);
    }

    private void Enter(int state)
    {
        var owner = controller!;
        current = state;
        stateTime = 0f;
        owner.EnterCallbacks[state]?.Invoke(this);
        StateEntered?.Invoke(this, owner.StateNames[state]);
    }

    private int Find(string name, bool trigger)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (controller is not null && controller.Parameters.TryGetValue(name, out var index))
        {
            if (controller.ParameterIsTrigger[index] == trigger)
            {
                return index;
            }

            Log.Warning($"Animator parameter \"{name}\" is not a {(trigger ? "trigger" : "float")}.");
            return -1;
        }

        Log.Warning($"Animator on \"{SceneObject?.Name}\" has no parameter \"{name}\".");
        return -1;
    }
}
