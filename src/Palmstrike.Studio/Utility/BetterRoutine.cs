using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// Runs callbacks over a stretch of scaled game time on a host component: a start callback at once,
/// an action callback with the elapsed time every frame (or every <c>step</c> seconds), and at the end
/// the action callback once more with the full duration, then the end callback. The action's last
/// call always carries the duration itself, so a tween driven by it lands exactly on its end value.
/// </summary>
public sealed class BetterRoutine
{
    private RoutineHandle? _routine;
    private bool _running;
    private readonly Component _behaviour;
    private float _delay;
    private float _time;
    private float _step;
    private Action? _startCallback;
    private Action<float>? _actionCallback;
    private Action? _endCallback;

    /// <summary>Stores the settings; <see cref="Begin"/> starts it.</summary>
    public BetterRoutine(Component host, float delay, float step, Action? startCallback, Action<float>? actionCallback, Action? endCallback)
    {
        ArgumentNullException.ThrowIfNull(host);
        _behaviour = host;
        _delay = delay;
        _step = step;
        _startCallback = startCallback;
        _actionCallback = actionCallback;
        _endCallback = endCallback;
    }

    public float Duration => _delay;

    /// <summary>True from <see cref="Begin"/> until the end callback ran or <see cref="Stop"/> was called.</summary>
    public bool IsRunning => _running;

    public static BetterRoutine CreateRoutine(Component host, float delay, float step, Action? startCallback, Action<float>? actionCallback, Action? endCallback)
    {
        var routine = new BetterRoutine(host, delay, step, startCallback, actionCallback, endCallback);
        routine.Begin();
        return routine;
    }

    /// <summary>A plain delayed call: <paramref name="callback"/> runs once more than <paramref name="delay"/> seconds have passed.</summary>
    public static BetterRoutine CreateRoutine(Component host, float delay, Action? callback) =>
        CreateRoutine(host, delay, 0f, null, null, callback);

    /// <summary>
    /// Starts from elapsed time 0; the start callback runs inside this call. Calling it while running
    /// starts a second routine over the same state: stop the first one before.
    /// </summary>
    public void Begin() => _routine = _behaviour.StartRoutine(Run(), nameof(BetterRoutine));

    /// <summary>Stops the routine; neither the action nor the end callback is called.</summary>
    public void Stop()
    {
        _behaviour.StopRoutine(_routine);
        _running = false;
    }

    /// <summary>A running routine sees the new values from its next frame; its mode (every frame or stepped) stays.</summary>
    public void UpdateTiming(float delay, float step)
    {
        _delay = delay;
        _step = step;
    }

    public void SetStartCallback(Action? callback) => _startCallback = callback;

    public void SetActionCallback(Action<float>? callback) => _actionCallback = callback;

    public void SetEndCallback(Action? callback) => _endCallback = callback;

    private IEnumerator<Wait> Run()
    {
        _running = true;
        _time = 0f;
        _startCallback?.Invoke();
        var stepped = _step > 0f;
        var sinceLastStep = 0f;
        var time = _behaviour.Engine.Time;

        // "Not beyond the duration" keeps going: a duration equal to the elapsed time waits one more frame.
        while (_time <= _delay)
        {
            yield return Wait.NextFrame;
            var delta = time.FrameDeltaTime;
            _time += delta;
            if (!stepped)
            {
                _actionCallback?.Invoke(_time);
                continue;
            }

            sinceLastStep += delta;
            if (sinceLastStep >= _step)
            {
                // The remainder is dropped: with frames longer than the step, calls come once a frame.
                sinceLastStep = 0f;
                _actionCallback?.Invoke(_time);
            }
        }

        _actionCallback?.Invoke(_delay);
        _endCallback?.Invoke();
        _running = false;
    }
}
