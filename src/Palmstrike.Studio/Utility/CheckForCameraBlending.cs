using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Listener of <see cref="CheckForCameraBlending.OnCameraBlendStarted"/>.</summary>
public delegate void CameraBlendStarted();

/// <summary>Listener of <see cref="CheckForCameraBlending.OnCameraBlendFinished"/>.</summary>
public delegate void CameraBlendFinished();

/// <summary>
/// Watches the camera blend on its object and announces, to anyone listening, when a blend starts
/// and when it finishes. The two notifications are shared by every instance; subscribing from any
/// thread is safe (an event swaps its immutable listener list with compare-and-swap).
/// </summary>
public class CheckForCameraBlending : Component
{
    public CameraBlend? cameraBrain;

    private bool wasBlendingLastFrame;

#pragma warning disable CA1003 // The listeners take no arguments: there is nothing to say but that it happened.
    public static event CameraBlendStarted? OnCameraBlendStarted;

    public static event CameraBlendFinished? OnCameraBlendFinished;
#pragma warning restore CA1003

    protected override void OnCreate() => cameraBrain = GetComponent<CameraBlend>();

    protected override void OnStart() => wasBlendingLastFrame = false;

    protected override void OnUpdate()
    {
        if (this.Require(cameraBrain, nameof(cameraBrain)).IsBlending)
        {
            if (!wasBlendingLastFrame)
            {
                OnCameraBlendStarted?.Invoke();
            }

            wasBlendingLastFrame = true;
        }
        else if (wasBlendingLastFrame)
        {
            OnCameraBlendFinished?.Invoke();
            wasBlendingLastFrame = false;
        }
    }
}
