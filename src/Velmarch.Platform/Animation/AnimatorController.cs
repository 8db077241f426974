namespace Velmarch.Platform.Animation;

/// <summary>
/// A finished state machine from <see cref="AnimatorBuilder"/>: states, parameters and transitions,
/// with names resolved to indices. Immutable, so one controller serves every animator of a kind.
/// </summary>
public sealed class AnimatorController
{
    internal AnimatorController(
        string[] stateNames,
        Action<Animator>?[] enterCallbacks,
        Action<Animator>?[] exitCallbacks,
        int defaultState,
        string[] parameterNames,
        bool[] parameterIsTrigger,
        float[] parameterDefaults,
        Transition[] transitions,
        int[] transitionStart)
    {
        StateNames = stateNames;
        EnterCallbacks = enterCallbacks;
        ExitCallbacks = exitCallbacks;
        DefaultState = defaultState;
        ParameterNames = parameterNames;
        ParameterIsTrigger = parameterIsTrigger;
        ParameterDefaults = parameterDefaults;
        Transitions = transitions;
        TransitionStart = transitionStart;

        Parameters = new Dictionary<string, int>(parameterNames.Length, StringComparer.Ordinal);
        for (var i = 0; i < parameterNames.Length; i++)
        {
            Parameters.Add(parameterNames[i], i);
        }

        States = new Dictionary<string, int>(stateNames.Length, StringComparer.Ordinal);
        for (var i = 0; i < stateNames.Length; i++)
        {
            States.Add(stateNames[i], i);
        }

        WaitsOnTime = new bool[stateNames.Length];
        for (var s = 0; s < stateNames.Length; s++)
        {
            WaitsOnTime[s] = HasTimeCondition(transitionStart[0], transitionStart[1], skipTarget: s)
                || HasTimeCondition(transitionStart[s + 1], transitionStart[s + 2], skipTarget: -1);
        }
    }

    public int StateCount => StateNames.Length;

    public string DefaultStateName => StateNames[DefaultState];

    public string GetStateName(int index) => StateNames[index];

    /// <summary>Index of a state, or -1.</summary>
    public int GetStateIndex(string name) => States.TryGetValue(name, out var index) ? index : -1;

    internal string[] StateNames { get; }

    internal Action<Animator>?[] EnterCallbacks { get; }

    internal Action<Animator>?[] ExitCallbacks { get; }

    internal int DefaultState { get; }

    internal string[] ParameterNames { get; }

    internal bool[] ParameterIsTrigger { get; }

    internal float[] ParameterDefaults { get; }

    internal Dictionary<string, int> Parameters { get; }

    internal Dictionary<string, int> States { get; }

    /// <summary>Any-state transitions first, then per state in state order; each group in declaration order.</summary>
    internal Transition[] Transitions { get; }

    /// <summary>
    /// Where each group starts in <see cref="Transitions"/>: group 0 is any-state, group s + 1 is state s;
    /// one extra entry closes the last group.
    /// </summary>
    internal int[] TransitionStart { get; }

    /// <summary>
    /// Per state: whether a transition it can take tests the time in state. A state without one can
    /// only be left when a parameter or trigger changes, so its animator may rest until then.
    /// </summary>
    internal bool[] WaitsOnTime { get; }

    private bool HasTimeCondition(int begin, int end, int skipTarget)
    {
        for (var t = begin; t < end; t++)
        {
            if (Transitions[t].To == skipTarget)
            {
                continue;
            }

            var conditions = Transitions[t].Conditions;
            for (var c = 0; c < conditions.Length; c++)
            {
                if (conditions[c].Kind == AnimatorConditionKind.TimeInState)
                {
                    return true;
                }
            }
        }

        return false;
    }

    internal readonly record struct Condition(AnimatorConditionKind Kind, int Parameter, float Threshold);

    internal sealed record Transition(int From, int To, Condition[] Conditions);
}
