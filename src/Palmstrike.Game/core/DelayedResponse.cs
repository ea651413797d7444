using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Runs a list of callbacks some seconds after <see cref="Run"/>, unless <see cref="Cancel"/> comes
/// first: shows a panel a moment after a verdict, so the slap is seen before the panel covers it.
/// </summary>
public sealed class DelayedResponse : Component
{
    /// <summary>Seconds of game time between the call and the response.</summary>
    public FloatReference delay = new();

    [SerializeField]
    private CallbackList response = new();

    public CallbackList Response => response;

    /// <summary>Starts the wait; a second call before the response restarts it.</summary>
    public void Run()
    {
        CancelInvoke(nameof(Respond));
        Invoke(nameof(Respond), Math.Max(0f, delay.Value));
    }

    public void Cancel() => CancelInvoke(nameof(Respond));

    public void Respond() => response.Invoke();
}
