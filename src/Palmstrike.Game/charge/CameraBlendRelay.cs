using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Passes the camera-blend notices on as shared events, so scene data can answer the camera's
/// level-start move. The notices are shared by every engine in the process; only those raised while
/// this relay's own engine runs are passed on.
/// </summary>
public class CameraBlendRelay : Component
{
    public GameEvent? OnBlendStarted;

    public GameEvent? OnBlendFinished;

    protected override void OnEnable()
    {
        CheckForCameraBlending.OnCameraBlendStarted += Started;
        CheckForCameraBlending.OnCameraBlendFinished += Finished;
    }

    protected override void OnDisable()
    {
        CheckForCameraBlending.OnCameraBlendStarted -= Started;
        CheckForCameraBlending.OnCameraBlendFinished -= Finished;
    }

    private void Started()
    {
        if (ReferenceEquals(Engine.Current, Engine))
        {
            OnBlendStarted?.Raise();
        }
    }

    private void Finished()
    {
        if (ReferenceEquals(Engine.Current, Engine))
        {
            OnBlendFinished?.Raise();
        }
    }
}
