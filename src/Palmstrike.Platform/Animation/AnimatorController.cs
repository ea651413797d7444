/*
 * Turns a description written with names into index-based tables that animators can run without
 * further lookups. The constructor copies the lists, registers parameter and state names, settles
 * the entry state and only then compiles the transitions, because these refer to both name tables.
 * Any inconsistency throws there, so an animator can use the compiled indices without checking
 * them. Play-time values such as parameters and clocks are kept by each Animator, which is what
 * lets several share one controller.
 */
namespace Palmstrike.Platform.Animation;

/// <summary>
/// A state machine of clips, shared by every animator that uses it: parameters, states with
/// their transitions, transitions from any state, and the state an animator enters first.
/// Checked and compiled once when it is made; build one with <see cref="Create"/>.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive; "On" and "on" are two parameters.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(
        string name,
        IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> anyStateTransitions,
        string? entryState = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(anyStateTransitions);
        Name = name;
        // New lists, so adding to or removing from the caller's lists later cannot shift the
        // indices compiled below.
        Parameters = [.. parameters];
        States = [.. states];
        AnyStateTransitions = [.. anyStateTransitions];
        if (States.Count == 0)
        {
            throw new ArgumentException($"Controller '{name}' needs at least one state.", nameof(states));
        }

        for (var i = 0; i < Parameters.Count; i++)
        {
            var parameter = Parameters[i];
            // TryAdd both registers the index and detects a duplicate, since it returns false for
            // a name already present.
            if (string.IsNullOrEmpty(parameter.Name) || !parameterIndex.TryAdd(parameter.Name, i))
            {
                throw new ArgumentException($"Controller '{name}': parameter '{parameter.Name}' is empty or given twice.", nameof(parameters));
            }
        }

        for (var i = 0; i < States.Count; i++)
        {
            var state = States[i];
            if (string.IsNullOrEmpty(state.Name) || !stateIndex.TryAdd(state.Name, i))
            {
                throw new ArgumentException($"Controller '{name}': state '{state.Name}' is empty or given twice.", nameof(states));
            }

            // A NaN or infinite speed would spoil the state's clock at its first advance. Zero and
            // negative speeds are accepted.
            if (!float.IsFinite(state.Speed))
            {
                throw new ArgumentException($"Controller '{name}': state '{state.Name}' needs a finite speed.", nameof(states));
            }
        }

        // Without a given entry state, the first in the list is used, so the order of states
        // matters.
        EntryState = entryState ?? States[0].Name;
        if (!stateIndex.TryGetValue(EntryState, out var entry))
        {
            throw new ArgumentException($"Controller '{name}': entry state '{EntryState}' does not exist.", nameof(entryState));
        }

        EntryIndex = entry;
        StateTransitions = new CompiledTransition[States.Count][];
        for (var i = 0; i < States.Count; i++)
        {
            // Every state name is registered by now, so a transition may lead to a state later in
            // the list or back to its own.
            StateTransitions[i] = Compile(States[i].Transitions, $"transition from '{States[i].Name}'");
        }

        AnyTransitions = Compile(AnyStateTransitions, "any-state transition");
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    public string EntryState { get; }

    /// <summary>
    /// Where Animator.Prepare starts the state machine.
    /// </summary>
    internal int EntryIndex { get; }

    /// <summary>
    /// Outer index is the state's position in States; a state without transitions has an empty
    /// array.
    /// </summary>
    internal CompiledTransition[][] StateTransitions { get; }

    internal CompiledTransition[] AnyTransitions { get; }

    /// <summary>Starts a controller in code: parameters, then states and their transitions.</summary>
    public static AnimatorControllerBuilder Create(string name) => new(name);

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    public bool HasState(string name) => stateIndex.ContainsKey(name);

    public override string ToString() => Name;

    /// <summary>
    /// Returns -1 for an unknown name, which the animator turns into a warning.
    /// </summary>
    internal int FindParameter(string name) => parameterIndex.TryGetValue(name, out var index) ? index : -1;

    internal int FindState(string name) => stateIndex.TryGetValue(name, out var index) ? index : -1;

    /// <summary>
    /// Resolves names to indices and rejects what could not run; the text in "what" only tells the
    /// error message which transition is meant.
    /// </summary>
    private CompiledTransition[] Compile(IReadOnlyList<AnimatorTransition> transitions, string what)
    {
        var compiled = new CompiledTransition[transitions.Count];
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (!stateIndex.TryGetValue(transition.Destination, out var destination))
            {
                throw new ArgumentException($"Controller '{Name}': {what} leads to '{transition.Destination}', which is not a state.");
            }

            // With neither, the transition would hold on the first frame it was considered,
            // because an empty condition list counts as true.
            if (transition.Conditions.Count == 0 && !transition.HasExitTime)
            {
                throw new ArgumentException($"Controller '{Name}': {what} to '{transition.Destination}' needs a condition or an exit time.");
            }

            // A fade of 0 is valid and means an immediate switch. An exit time may exceed 1, for
            // instance 2.5 to wait for two and a half plays.
            if (!float.IsFinite(transition.Duration) || transition.Duration < 0f || !float.IsFinite(transition.ExitTime))
            {
                throw new ArgumentException($"Controller '{Name}': {what} to '{transition.Destination}' needs a finite fade of 0 seconds or more and a finite exit time.");
            }

            var conditions = new CompiledCondition[transition.Conditions.Count];
            for (var c = 0; c < conditions.Length; c++)
            {
                var condition = transition.Conditions[c];
                if (!parameterIndex.TryGetValue(condition.Parameter, out var parameter))
                {
                    throw new ArgumentException($"Controller '{Name}': {what} to '{transition.Destination}' tests '{condition.Parameter}', which is not a parameter.");
                }

                var type = Parameters[parameter].Type;
                // A trigger can only be tested for being set, a bool for either value, and the
                // remaining types only against a threshold.
                var fits = type switch
                {
                    AnimatorParameterType.Trigger => condition.Mode == AnimatorConditionMode.If,
                    AnimatorParameterType.Bool => condition.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                    _ => condition.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                };
                if (!fits)
                {
                    throw new ArgumentException($"Controller '{Name}': {what} to '{transition.Destination}' tests {type} '{condition.Parameter}' with {condition.Mode}, which does not apply to a {type}.");
                }

                // The type travels with the condition so that the animator can tell which
                // parameters to clear after a transition.
                conditions[c] = new CompiledCondition(parameter, type, condition.Mode, condition.Threshold);
            }

            // Keeps the given order, which is also the priority: the animator takes the first
            // transition that holds.
            compiled[i] = new CompiledTransition(destination, conditions, transition.Duration, transition.HasExitTime, transition.ExitTime, transition.CanTransitionToSelf);
        }

        return compiled;
    }
}
