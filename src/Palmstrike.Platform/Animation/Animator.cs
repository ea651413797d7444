/*
 * Runs a controller for one object: the parameter setters only store values, and the per-frame
 * Evaluate acts on them. Evaluate makes sure the run-time state matches the controller, binds clip
 * paths to transforms if needed, takes at most one transition, advances the clocks and writes the
 * pose. Parameters live in one float array and states are plain indices, both in the controller's
 * order, so its compiled transitions can read them directly. A previous state of -1 means no fade
 * is running. Each bound transform owns nine consecutive pose slots, which Fill writes and Blend
 * reads.
 */
using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Animation;

/// <summary>
/// Plays a controller on this object and the objects below it. Every frame it takes the first
/// transition whose conditions hold (any-state transitions first), advances the state and writes
/// the pose into the transforms the clips name, blending the old and new poses during a
/// cross-fade. A transition switches <see cref="CurrentStateName"/> at once; the fade only
/// concerns the pose. Unknown parameter or state names log one warning each and change nothing.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// One slot per AnimatedProperty member, in its declared order: position 0-2, Euler angles 3-5,
    /// scale 6-8. WritePose relies on those offsets, so reordering the enum would mix up the
    /// vectors.
    /// </summary>
    private const int SlotsPerTarget = 9;

    [SerializeField]
    private AnimatorController? controller;

    // Run-time state, rebuilt whenever the controller changes (and on copies, which start fresh).
    private AnimatorController? prepared;
    /// <summary>
    /// Indexed like the controller's Parameters; bools and triggers are stored as 0 or 1.
    /// </summary>
    private float[] parameters = [];
    private int current = -1;
    private float currentTime;
    /// <summary>
    /// The fade fields below mean something only while this is 0 or more.
    /// </summary>
    private int previous = -1;
    private float previousTime;
    private float fadeElapsed;
    private float fadeDuration;
    /// <summary>
    /// Names already warned about, shared by parameters, states and clip paths; kept when the
    /// controller changes.
    /// </summary>
    private HashSet<string>? warned;

    // Bound transforms: resolved from clip paths on first use, then reused every frame.
    private bool bound;
    private Transform[] targets = [];
    /// <summary>
    /// Angles as read at binding and then as last written. Axes that no clip drives take their
    /// value from here, not from the transform's present rotation.
    /// </summary>
    private Vector3[] targetEuler = [];
    private CurveBinding[][] stateBindings = [];
    /// <summary>
    /// Outside a fade the "from" pair holds the current state's pose; the "to" pair is filled only
    /// during a fade.
    /// </summary>
    private float[] poseFrom = [];
    private float[] poseTo = [];
    private bool[] setFrom = [];
    private bool[] setTo = [];

    /// <summary>The state machine to play; setting it starts over in its entry state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Prepare runs even when the same controller is assigned again, so that also resets
            // parameters and state.
            controller = value;
            Prepare();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Ready may rebuild the run-time state, so even this getter sees the entry state of a newly
    /// assigned controller.
    /// </summary>
    public string? CurrentStateName => Ready() && current >= 0 ? controller!.States[current].Name : null;

    /// <summary>How far the current state has played: 0 at its start, 1 at the end of its clip's first play.</summary>
    public float NormalizedTime => Ready() && current >= 0 ? Normalized(current, currentTime) : 0f;

    /// <summary>True while the pose is still blending from the previous state.</summary>
    public bool IsInTransition => Ready() && previous >= 0;

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public void SetTrigger(string name)
    {
        // Parameter has already logged the reason when it returns -1.
        if (Parameter(name, AnimatorParameterType.Trigger) is var index and >= 0)
        {
            parameters[index] = 1f;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is var index and >= 0)
        {
            parameters[index] = 0f;
        }
    }

    public void SetBool(string name, bool value)
    {
        if (Parameter(name, AnimatorParameterType.Bool) is var index and >= 0)
        {
            parameters[index] = value ? 1f : 0f;
        }
    }

    public bool GetBool(string name) => Parameter(name, AnimatorParameterType.Bool) is var index and >= 0 && parameters[index] != 0f;

    /// <summary>True while a trigger is set and no transition has used it yet.</summary>
    public bool GetTrigger(string name) => Parameter(name, AnimatorParameterType.Trigger) is var index and >= 0 && parameters[index] != 0f;

    public void SetFloat(string name, float value)
    {
        if (Parameter(name, AnimatorParameterType.Float) is var index and >= 0)
        {
            parameters[index] = value;
        }
    }

    public float GetFloat(string name) => Parameter(name, AnimatorParameterType.Float) is var index and >= 0 ? parameters[index] : 0f;

    /// <summary>Jumps straight to a state, with no fade, at a normalised time into it.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (State(stateName) is var index and >= 0)
        {
            // Converts to seconds: 0.25 into a 2-second clip starts at 0.5. A state without a clip
            // starts at 0. The pose itself changes at the next Evaluate.
            Enter(index, normalizedTime * Length(index), fade: 0f);
        }
    }

    /// <summary>Goes to a state, blending the poses over <paramref name="fadeSeconds"/>.</summary>
    public void CrossFade(string stateName, float fadeSeconds)
    {
        if (State(stateName) is var index and >= 0)
        {
            // A negative, NaN or infinite fade becomes 0, which Enter treats as a jump. Calling
            // this during a fade drops the older state and blends from the current one.
            Enter(index, 0f, float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : 0f);
        }
    }

    /// <summary>Finds the clips' objects again, for when objects below the animator were replaced.</summary>
    public void Rebind() => bound = false;

    /// <summary>Runs the state machine and writes the pose by <paramref name="deltaTime"/> seconds; the frame loop calls this with the frame's scaled time.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!Ready() || current < 0)
        {
            return;
        }

        Bind();
        // Comes before the clocks move, so exit times are judged on the time reached last frame,
        // and a state entered now already advances by this frame's step.
        TakeTransition();
        var step = deltaTime * Speed;
        currentTime += step * controller!.States[current].Speed;
        if (previous >= 0)
        {
            previousTime += step * controller.States[previous].Speed;
            // The animator's Speed scales the fade as well, but a state's own speed does not: at
            // Speed 2, a 0.02-second frame adds 0.04 to the fade.
            fadeElapsed += step;
            if (fadeElapsed >= fadeDuration)
            {
                // Cleared before WritePose, so the frame that completes the fade shows the new
                // state alone.
                previous = -1;
            }
        }

        WritePose();
    }

    protected internal override void OnUpdate() => Evaluate(Engine.Time.DeltaTime);

    /// <summary>
    /// Maps a state's running time, which is not limited, to a time inside the clip.
    /// </summary>
    private static float Sample(AnimationClip clip, float time)
    {
        var length = clip.Length;
        if (length <= 0f)
        {
            return 0f;
        }

        if (clip.Loop)
        {
            var wrapped = time % length;
            // The remainder keeps the sign of the time, so playing backwards needs a shift: -0.5
            // in a 2-second clip becomes 1.5.
            return wrapped < 0f ? wrapped + length : wrapped;
        }

        return Math.Clamp(time, 0f, length);
    }

    private bool Ready()
    {
        // Catches a controller that reached the serialised field without going through the
        // property setter.
        if (!ReferenceEquals(prepared, controller))
        {
            Prepare();
        }

        return controller is not null;
    }

    private void Prepare()
    {
        prepared = controller;
        // Bindings are stored by state index, so they are worthless for another controller.
        bound = false;
        previous = -1;
        if (controller is null)
        {
            parameters = [];
            current = -1;
            return;
        }

        parameters = new float[controller.Parameters.Count];
        for (var i = 0; i < parameters.Length; i++)
        {
            // Triggers start unset whatever their default value says.
            parameters[i] = controller.Parameters[i].Type == AnimatorParameterType.Trigger ? 0f : controller.Parameters[i].DefaultValue;
        }

        current = controller.EntryIndex;
        currentTime = 0f;
    }

    /// <summary>
    /// Returns the parameter's index, or -1 after a warning when there is no controller, no such
    /// name or a different type. Callers must not index with -1.
    /// </summary>
    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!Ready())
        {
            WarnOnce(name, $"Animator on {SceneObject.Name}: no controller, so parameter '{name}' does nothing.");
            return -1;
        }

        // A null key would make the dictionary lookup throw, so null is replaced first.
        var index = controller!.FindParameter(name ?? string.Empty);
        if (index < 0)
        {
            WarnOnce(name, $"Animator on {SceneObject.Name}: controller '{controller.Name}' has no parameter '{name}'.");
            return -1;
        }

        var actual = controller.Parameters[index].Type;
        if (actual != type)
        {
            WarnOnce(name, $"Animator on {SceneObject.Name}: parameter '{name}' of controller '{controller.Name}' is a {actual}, not a {type}.");
            return -1;
        }

        return index;
    }

    private int State(string name)
    {
        if (!Ready())
        {
            WarnOnce(name, $"Animator on {SceneObject.Name}: no controller, so state '{name}' cannot play.");
            return -1;
        }

        var index = controller!.FindState(name ?? string.Empty);
        if (index < 0)
        {
            WarnOnce(name, $"Animator on {SceneObject.Name}: controller '{controller.Name}' has no state '{name}'.");
        }

        return index;
    }

    private void WarnOnce(string? name, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        // Keyed by name and not by message: a second, different problem with the same name stays
        // silent.
        if (warned.Add(name ?? string.Empty))
        {
            Engine.Log.Warning(message);
        }
    }

    private float Length(int state) => controller!.States[state].Clip?.Length ?? 0f;

    private float Normalized(int state, float time)
    {
        var length = Length(state);
        // Grows past 1 on later loops: 5 seconds of a 2-second clip gives 2.5. A state without
        // length counts as finished, so an exit time of 1 passes at once.
        return length > 0f ? time / length : 1f;
    }

    private void TakeTransition()
    {
        // A fade runs to its end before the next transition is considered; triggers set meanwhile wait.
        if (previous >= 0)
        {
            return;
        }

        // Find is asked for the state's own transitions only when no any-state transition
        // qualifies.
        var chosen = Find(controller!.AnyTransitions) ?? Find(controller.StateTransitions[current]);
        if (chosen is null)
        {
            return;
        }

        // Clears only the triggers the chosen transition tests; other set triggers stay set for
        // later transitions.
        foreach (var condition in chosen.Conditions)
        {
            if (condition.Type == AnimatorParameterType.Trigger)
            {
                parameters[condition.Parameter] = 0f;
            }
        }

        Enter(chosen.Destination, 0f, chosen.Duration);
    }

    private CompiledTransition? Find(CompiledTransition[] transitions)
    {
        foreach (var transition in transitions)
        {
            // Without this, an any-state transition whose bool stays true would re-enter its own
            // state again and again. A state's own transition to itself is not held back.
            if (transition.Destination == current && !transition.CanTransitionToSelf && ReferenceEquals(transitions, controller!.AnyTransitions))
            {
                continue;
            }

            // The small tolerance lets a time that rounding left just short of the exit time pass.
            // The time is not wrapped, so for a looping clip an exit time of 0.9 stays passed
            // after the first play.
            if (transition.HasExitTime && Normalized(current, currentTime) < transition.ExitTime - 1e-6f)
            {
                continue;
            }

            // An empty list holds; the controller allows one only together with an exit time.
            if (Holds(transition.Conditions))
            {
                return transition;
            }
        }

        return null;
    }

    private bool Holds(CompiledCondition[] conditions)
    {
        foreach (var condition in conditions)
        {
            var value = parameters[condition.Parameter];
            // The last arm is Less. The controller has already checked that each mode suits its
            // parameter's type.
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > condition.Threshold,
                _ => value < condition.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Enter(int state, float time, float fade)
    {
        if (fade > 0f && current >= 0)
        {
            // The old state keeps its own clock, so its clip goes on moving while it fades out.
            previous = current;
            previousTime = currentTime;
            fadeElapsed = 0f;
            fadeDuration = fade;
        }
        else
        {
            // A jump also ends any fade in progress.
            previous = -1;
        }

        current = state;
        currentTime = time;
    }

    /// <summary>
    /// Resolves every state's curves at once, so later frames need no path lookups. Runs again
    /// after Rebind or a change of controller.
    /// </summary>
    private void Bind()
    {
        if (bound)
        {
            return;
        }

        bound = true;
        var states = controller!.States;
        var found = new List<Transform>();
        stateBindings = new CurveBinding[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            var bindings = new List<CurveBinding>();
            if (clip is not null)
            {
                foreach (var curve in clip.Curves)
                {
                    var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
                    if (target is null)
                    {
                        // The prefix keeps path warnings apart from parameter and state names.
                        // Only this curve is skipped; the rest of the clip still plays.
                        WarnOnce("path:" + curve.Path, $"Animator on {SceneObject.Name}: clip '{clip.Name}' moves '{curve.Path}', which is not below this object.");
                        continue;
                    }

                    // States that move the same transform must share its slots, or a fade could
                    // not blend them.
                    var index = found.IndexOf(target);
                    if (index < 0)
                    {
                        index = found.Count;
                        found.Add(target);
                    }

                    // For example, the third target (index 2) with LocalEulerY (4) gets slot 2 * 9
                    // + 4 = 22.
                    bindings.Add(new CurveBinding((index * SlotsPerTarget) + (int)curve.Property, curve.Curve, clip));
                }
            }

            stateBindings[s] = [.. bindings];
        }

        targets = [.. found];
        targetEuler = new Vector3[targets.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            targetEuler[i] = targets[i].LocalEulerAngles;
        }

        var slots = targets.Length * SlotsPerTarget;
        poseFrom = new float[slots];
        poseTo = new float[slots];
        setFrom = new bool[slots];
        setTo = new bool[slots];
    }

    private void WritePose()
    {
        if (targets.Length == 0)
        {
            return;
        }

        var fading = previous >= 0;
        // Clearing the flags is enough: values left in the pose arrays are ignored unless their
        // flag is set again.
        Array.Clear(setFrom);
        Array.Clear(setTo);
        Fill(fading ? previous : current, fading ? previousTime : currentTime, poseFrom, setFrom);
        var weight = 1f;
        if (fading)
        {
            Fill(current, currentTime, poseTo, setTo);
            // 0.1 seconds into a 0.4-second fade gives the new pose a weight of 0.25.
            weight = fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        }

        for (var t = 0; t < targets.Length; t++)
        {
            var transform = targets[t];
            // A destroyed target keeps its slots, so the other targets' slot numbers stay valid.
            if (transform.SceneObject.IsDestroyed)
            {
                continue;
            }

            var slot = t * SlotsPerTarget;
            // Nothing is written for a vector that no clip drives, which leaves it free for other
            // code.
            if (Blend(slot, transform.LocalPosition, fading, weight, out var position))
            {
                transform.LocalPosition = position;
            }

            if (Blend(slot + 3, targetEuler[t], fading, weight, out var euler))
            {
                targetEuler[t] = euler;
                transform.LocalEulerAngles = euler;
            }

            if (Blend(slot + 6, transform.LocalScale, fading, weight, out var scale))
            {
                transform.LocalScale = scale;
            }
        }
    }

    private void Fill(int state, float time, float[] pose, bool[] set)
    {
        foreach (var binding in stateBindings[state])
        {
            pose[binding.Slot] = binding.Curve.Evaluate(Sample(binding.Clip, time));
            set[binding.Slot] = true;
        }
    }

    /// <summary>Mixes one vector's three slots over what the transform holds; false when no clip drives it.</summary>
    private bool Blend(int slot, Vector3 held, bool fading, float weight, out Vector3 result)
    {
        result = held;
        var any = false;
        for (var c = 0; c < 3; c++)
        {
            var value = c == 0 ? held.X : c == 1 ? held.Y : held.Z;
            var i = slot + c;
            if (setFrom[i])
            {
                // With 2 from the old state, 6 from the new and a weight of 0.25, the axis becomes
                // 3. An axis only the new state drives blends from the held value; one only the
                // old state drives keeps the old pose until the fade ends.
                value = poseFrom[i];
                any = true;
            }

            if (fading && setTo[i])
            {
                value += (poseTo[i] - value) * weight;
                any = true;
            }

            if (c == 0)
            {
                result.X = value;
            }
            else if (c == 1)
            {
                result.Y = value;
            }
            else
            {
                result.Z = value;
            }
        }

        return any;
    }

    private readonly record struct CurveBinding(int Slot, AnimationCurve Curve, AnimationClip Clip);
}
