using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>
/// Waits <see cref="duration"/> seconds (scaled game time, or real time so that it runs on through a
/// pause) and then invokes its callback list. Each start is a wait of its own; cancelling stops the
/// newest one, and destroying the timer stops it too.
/// </summary>
public class TimerHelper : Component
{
    public float duration;

    public bool isRealtime;

    public CallbackList callback = new();

    private RoutineHandle? timerRoutine;

    /// <summary>Handler: starts a wait; a wait already running keeps running.</summary>
    public void StartTimer() => timerRoutine = StartRoutine(TimerRoutine(), nameof(StartTimer));

    /// <summary>Handler: stops the newest wait; its callbacks are not invoked.</summary>
    public void CancelTimer() => StopTimerRoutine();

    protected override void OnDestroy() => StopTimerRoutine();

    private void StopTimerRoutine()
    {
        if (timerRoutine is not null)
        {
            StopRoutine(timerRoutine);
        }
    }

    private IEnumerator<Wait> TimerRoutine()
    {
        // Read once: changing the settings later does not move a wait already under way.
        var seconds = duration;
        yield return isRealtime ? Wait.ForRealSeconds(seconds) : Wait.ForSeconds(seconds);
        callback?.Invoke();
    }
}
