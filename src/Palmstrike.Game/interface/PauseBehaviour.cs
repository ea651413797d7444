using Palmstrike.Platform.Scenes;

/// <summary>
/// Stops and restarts game time. Everything on scaled time halts while paused: delays, tweens that
/// do not run on real time, physics, the fades' steps. The interface keeps working on real time.
/// </summary>
public sealed class PauseBehaviour : Component
{
    public void SetPauseState(bool isPaused) => Engine.Time.TimeScale = isPaused ? 0f : 1f;
}
