using System.Numerics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Tweening;

namespace Corvane.Utility;

/// <summary>
/// Shakes this object's local position and settles it exactly where it was. A shake asked for while
/// one runs first snaps the running one to its end, so shakes never pile up or drift the camera.
/// Every value comes from scene data; a player who asked for less motion gets none.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Seconds.</summary>
    public float shakeDuration;

    public Ease shakeEase;

    /// <summary>Largest offset per axis, in world units.</summary>
    public Vector3 shakeStrenght;

    /// <summary>Swings a second.</summary>
    [SceneRange(0, 1_000)]
    public int vibrato;

    /// <summary>Degrees each swing may turn away from straight back.</summary>
    public float randomness;

    /// <summary>While true (the player asked for less motion), nothing shakes.</summary>
    public BoolVariable? reduceMotion;

    /// <summary>Handler: completes whatever moves this transform (without its callbacks), then shakes, fading out.</summary>
    public void Shake()
    {
        if (reduceMotion is { Value: true })
        {
            return;
        }

        Engine.Tweens.Complete(Transform, withCallbacks: false);
        Transform.ShakePosition(shakeDuration, shakeStrenght, vibrato, randomness, fadeOut: true).SetEase(shakeEase);
    }
}
