namespace Palmstrike.Platform.Animation;

/// <summary>
/// Builds a controller in code. States may be named in transitions before they are added;
/// everything is checked by <see cref="Build"/>, which names the first mistake it finds.
/// <code>
/// var hand = AnimatorController.Create("Hand")
///     .Trigger("Idle").Trigger("Slap")
///     .State("Idle", idleClip)
///     .State("Slap", slapClip)
///     .AnyState("Slap", AnimatorCondition.Trigger("Slap"))
///     .ExitTransition("Slap", "Idle")
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorControllerBuilder
{
    /// <summary>The cross-fade used when a transition names none: short enough to read as a cut with the edges rounded off.</summary>
    public const float DefaultFade = 0.1f;

    private readonly string name;
    private readonly List<AnimatorParameter> parameters = [];
    private readonly List<(string Name, AnimationClip? Clip, float Speed)> states = [];
    private readonly Dictionary<string, List<AnimatorTransition>> transitions = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = [];
    private string? entry;

    internal AnimatorControllerBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
    }

    public AnimatorControllerBuilder Trigger(string parameter)
    {
        parameters.Add(new AnimatorParameter(parameter, AnimatorParameterType.Trigger));
        return this;
    }

    public AnimatorControllerBuilder Bool(string parameter, bool initialValue = false)
    {
        parameters.Add(new AnimatorParameter(parameter, AnimatorParameterType.Bool, initialValue ? 1f : 0f));
        return this;
    }

    public AnimatorControllerBuilder Float(string parameter, float initialValue = 0f)
    {
        parameters.Add(new AnimatorParameter(parameter, AnimatorParameterType.Float, initialValue));
        return this;
    }

    /// <summary>Adds a state; the first state added is the entry unless <see cref="Entry"/> says otherwise.</summary>
    public AnimatorControllerBuilder State(string state, AnimationClip? clip, float speed = 1f)
    {
        states.Add((state, clip, speed));
        return this;
    }

    public AnimatorControllerBuilder Entry(string state)
    {
        entry = state;
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> as soon as all conditions hold, with the default fade.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, params AnimatorCondition[] conditions) =>
        Transition(from, to, DefaultFade, conditions);

    public AnimatorControllerBuilder Transition(string from, string to, float fade, params AnimatorCondition[] conditions) =>
        Add(from, new AnimatorTransition(to, [.. conditions], fade));

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> once it has played to <paramref name="exitTime"/> (1 = its end) and all conditions hold.</summary>
    public AnimatorControllerBuilder ExitTransition(string from, string to, float exitTime = 1f, float fade = DefaultFade, params AnimatorCondition[] conditions) =>
        Add(from, new AnimatorTransition(to, [.. conditions], fade, HasExitTime: true, ExitTime: exitTime));

    /// <summary>From whatever state is playing to <paramref name="to"/> (but not from <paramref name="to"/> itself) when all conditions hold.</summary>
    public AnimatorControllerBuilder AnyState(string to, params AnimatorCondition[] conditions) => AnyState(to, DefaultFade, conditions);

    public AnimatorControllerBuilder AnyState(string to, float fade, params AnimatorCondition[] conditions)
    {
        anyState.Add(new AnimatorTransition(to, [.. conditions], fade));
        return this;
    }

    public AnimatorController Build()
    {
        foreach (var from in transitions.Keys)
        {
            if (!states.Exists(s => s.Name == from))
            {
                throw new ArgumentException($"Controller '{name}': a transition leaves '{from}', which is not a state.");
            }
        }

        var built = states.ConvertAll(s => new AnimatorState(
            s.Name,
            s.Clip,
            s.Speed,
            transitions.TryGetValue(s.Name, out var list) ? [.. list] : []));
        return new AnimatorController(name, parameters, built, anyState, entry);
    }

    private AnimatorControllerBuilder Add(string from, AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (!transitions.TryGetValue(from, out var list))
        {
            list = [];
            transitions.Add(from, list);
        }

        list.Add(transition);
        return this;
    }
}
