/*
 * Collects states, parameters and transitions by name, then turns them into the index-based arrays
 * an AnimatorController runs on. The chained methods only reject null or empty arguments and
 * append to lists, so a transition may name a state or parameter that is added later. Build
 * resolves the names, groups the transitions by source state and hands each condition to Resolve.
 * It fills new arrays and leaves the lists as they are, so a later call builds a separate
 * controller.
 */
namespace Velmarch.Platform.Animation;

/// <summary>
/// Builds an <see cref="AnimatorController"/> in code. The first state added is the default unless
/// <see cref="DefaultState"/> names another. Mistakes (unknown names, duplicates, a float condition on
/// a trigger) throw from <see cref="Build"/>, at set-up, never mid-game.
/// </summary>
public sealed class AnimatorBuilder
{
    private const string AnyState = "";

    private readonly List<StateEntry> states = new();
    private readonly List<ParameterEntry> parameters = new();
    private readonly List<TransitionEntry> transitions = new();
    private string? defaultState;

    public AnimatorBuilder Float(string name, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters.Add(new ParameterEntry(name, false, defaultValue));
        return this;
    }

    public AnimatorBuilder Trigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Triggers share one index range with the floats, so each also takes a slot in the
        // defaults array; its 0 is just filler.
        parameters.Add(new ParameterEntry(name, true, 0f));
        return this;
    }

    /// <summary>Adds a state; the callbacks get the animator that enters or leaves it.</summary>
    public AnimatorBuilder State(string name, Action<Animator>? onEnter = null, Action<Animator>? onExit = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        states.Add(new StateEntry(name, onEnter, onExit));
        return this;
    }

    public AnimatorBuilder DefaultState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        defaultState = name;
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> once every condition holds (at once, with none).</summary>
    public AnimatorBuilder Transition(string from, string to, params AnimatorCondition[] conditions)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentNullException.ThrowIfNull(conditions);
        // The spread copies the conditions, so a caller that reuses its array can't change a
        // transition already declared.
        transitions.Add(new TransitionEntry(from, to, [.. conditions]));
        return this;
    }

    /// <summary>
    /// From whatever state is current, checked before the current state's own transitions. It is
    /// skipped while <paramref name="to"/> is already current, so a held condition does not restart it.
    /// </summary>
    public AnimatorBuilder AnyStateTransition(string to, params AnimatorCondition[] conditions)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentNullException.ThrowIfNull(conditions);
        transitions.Add(new TransitionEntry(AnyState, to, [.. conditions]));
        return this;
    }

    public AnimatorController Build()
    {
        // An animator enters the default state as soon as it gets a controller, so there must be
        // one to enter.
        if (states.Count == 0)
        {
            throw new InvalidOperationException("An animator needs at least one state.");
        }

        // A state's index is its place in the order of adding, shared by the name and callback
        // arrays. Ordinal comparison makes names that differ only in case separate states.
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var stateNames = new string[states.Count];
        var enter = new Action<Animator>?[states.Count];
        var exit = new Action<Animator>?[states.Count];
        for (var i = 0; i < states.Count; i++)
        {
            if (!stateIndex.TryAdd(states[i].Name, i))
            {
                throw new InvalidOperationException($"State \"{states[i].Name}\" is added twice.");
            }

            stateNames[i] = states[i].Name;
            enter[i] = states[i].OnEnter;
            exit[i] = states[i].OnExit;
        }

        var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var parameterNames = new string[parameters.Count];
        var isTrigger = new bool[parameters.Count];
        var defaults = new float[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            if (!parameterIndex.TryAdd(parameters[i].Name, i))
            {
                throw new InvalidOperationException($"Parameter \"{parameters[i].Name}\" is declared twice.");
            }

            parameterNames[i] = parameters[i].Name;
            isTrigger[i] = parameters[i].IsTrigger;
            defaults[i] = parameters[i].DefaultValue;
        }

        // Stays 0, the first state added, unless a default was named; the lookup then overwrites
        // it.
        var first = 0;
        if (defaultState is not null && !stateIndex.TryGetValue(defaultState, out first))
        {
            throw new InvalidOperationException($"Default state \"{defaultState}\" does not exist.");
        }

        // Group transitions by source (any-state first), keeping declaration order inside a group.
        var groups = states.Count + 1;
        // Counting sort by source. Group 0 is any-state and group s + 1 is state s, but each count
        // goes one slot further on, so that the running sums give the start of each group. With
        // two states and sources 0, any, 0 the counts are [0, 1, 2, 0] and the sums [0, 1, 3, 3]:
        // any-state fills slot 0, state 0 slots 1 and 2, state 1 none.
        var counts = new int[groups + 1];
        var from = new int[transitions.Count];
        for (var i = 0; i < transitions.Count; i++)
        {
            var entry = transitions[i];
            // Transition refuses an empty source, so a zero-length one marks any-state; -1 sends
            // it to group 0.
            if (entry.From.Length == 0)
            {
                from[i] = -1;
            }
            else if (!stateIndex.TryGetValue(entry.From, out from[i]))
            {
                throw new InvalidOperationException($"Transition from unknown state \"{entry.From}\".");
            }

            counts[from[i] + 2]++;
        }

        for (var g = 1; g <= groups; g++)
        {
            counts[g] += counts[g - 1];
        }

        // The loop below advances counts as it fills slots, so the controller gets this copy of
        // the untouched starts, whose last entry is the total.
        var start = (int[])counts.Clone();
        var built = new AnimatorController.Transition[transitions.Count];
        for (var i = 0; i < transitions.Count; i++)
        {
            var entry = transitions[i];
            if (!stateIndex.TryGetValue(entry.To, out var to))
            {
                throw new InvalidOperationException($"Transition to unknown state \"{entry.To}\".");
            }

            var conditions = new AnimatorController.Condition[entry.Conditions.Length];
            for (var c = 0; c < conditions.Length; c++)
            {
                conditions[c] = Resolve(entry.Conditions[c], parameterIndex, isTrigger, entry);
            }

            // Takes the group's next free slot and moves it on. Walking the list in declaration
            // order keeps that order within the group, which matters because the animator takes
            // the first transition that holds.
            built[counts[from[i] + 1]++] = new AnimatorController.Transition(from[i], to, conditions);
        }

        return new AnimatorController(stateNames, enter, exit, first, parameterNames, isTrigger, defaults, built, start);
    }

    /// <summary>
    /// Swaps a condition's parameter name for its index after checking that its kind fits; the
    /// entry only serves the error text.
    /// </summary>
    private static AnimatorController.Condition Resolve(
        AnimatorCondition condition, Dictionary<string, int> parameterIndex, bool[] isTrigger, TransitionEntry entry)
    {
        var where = $"in transition {(entry.From.Length == 0 ? "(any state)" : entry.From)} -> {entry.To}";
        if (condition.Kind == AnimatorConditionKind.TimeInState)
        {
            // NaN or infinity would give a transition that the state clock can never satisfy.
            if (!float.IsFinite(condition.Threshold) || condition.Threshold < 0f)
            {
                throw new InvalidOperationException($"Time in state must be a finite, non-negative number of seconds {where}.");
            }

            // A time condition reads the state clock and no parameter, so -1 is never used as an
            // index.
            return new AnimatorController.Condition(condition.Kind, -1, condition.Threshold);
        }

        if (condition.Parameter is null || !parameterIndex.TryGetValue(condition.Parameter, out var index))
        {
            throw new InvalidOperationException($"Unknown parameter \"{condition.Parameter}\" {where}.");
        }

        var wantsTrigger = condition.Kind == AnimatorConditionKind.Trigger;
        // The animator keeps floats and triggers in two arrays of equal length, so a mismatch
        // would not fail at run time but quietly read the wrong array.
        if (wantsTrigger != isTrigger[index])
        {
            throw new InvalidOperationException(
                $"Parameter \"{condition.Parameter}\" is {(isTrigger[index] ? "a trigger" : "a float")} but is used as {(wantsTrigger ? "a trigger" : "a float")} {where}.");
        }

        return new AnimatorController.Condition(condition.Kind, index, condition.Threshold);
    }

    private sealed record StateEntry(string Name, Action<Animator>? OnEnter, Action<Animator>? OnExit);

    private sealed record ParameterEntry(string Name, bool IsTrigger, float DefaultValue);

    private sealed record TransitionEntry(string From, string To, AnimatorCondition[] Conditions);
}
