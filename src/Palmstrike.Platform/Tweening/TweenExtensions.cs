using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Tweening;

/// <summary>
/// The usual transform tweens. Each one targets the transform, so
/// <c>Tweens.Kill(transform)</c> and <c>Tweens.Complete(transform)</c> reach them, and they stop
/// when the object is destroyed.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        Manager(transform).To(transform, static t => ((Transform)t).Position, static (t, v) => ((Transform)t).Position = v, endValue, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        Manager(transform).To(transform, static t => ((Transform)t).LocalPosition, static (t, v) => ((Transform)t).LocalPosition = v, endValue, duration);

    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Manager(transform).To(transform, static t => ((Transform)t).LocalScale, static (t, v) => ((Transform)t).LocalScale = v, endValue, duration);

    public static Tween TweenScale(this Transform transform, float endValue, float duration) => TweenScale(transform, new Vector3(endValue), duration);

    public static Tween TweenRotation(this Transform transform, Quaternion endValue, float duration) =>
        Manager(transform).To(transform, static t => ((Transform)t).Rotation, static (t, v) => ((Transform)t).Rotation = v, endValue, duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion endValue, float duration) =>
        Manager(transform).To(transform, static t => ((Transform)t).LocalRotation, static (t, v) => ((Transform)t).LocalRotation = v, endValue, duration);

    /// <summary>Turns to Euler angles (degrees, z-x-y) along the shortest way.</summary>
    public static Tween TweenLocalEulerAngles(this Transform transform, Vector3 endDegrees, float duration) =>
        TweenLocalRotation(transform, EulerMath.FromEuler(endDegrees), duration);

    /// <summary>
    /// Shakes the local position and returns it exactly to where it started.
    /// <paramref name="strength"/> is the largest offset per axis; <paramref name="vibrato"/> the
    /// swings a second; <paramref name="randomness"/> in degrees; <paramref name="fadeOut"/> shrinks the swings to nothing.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Manager(transform).Shake(transform, static t => ((Transform)t).LocalPosition, static (t, v) => ((Transform)t).LocalPosition = v, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Knocks the local scale by <paramref name="punch"/> and springs back to it.</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Manager(transform).Punch(transform, static t => ((Transform)t).LocalScale, static (t, v) => ((Transform)t).LocalScale = v, punch, duration, vibrato, elasticity);

    /// <summary>Knocks the local position by <paramref name="punch"/> and springs back to it.</summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Manager(transform).Punch(transform, static t => ((Transform)t).LocalPosition, static (t, v) => ((Transform)t).LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>Stops this transform's tweens (see <see cref="TweenManager.Kill"/>).</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Manager(transform).Kill(transform, complete);

    /// <summary>Sends this transform's tweens to their end (see <see cref="TweenManager.Complete"/>).</summary>
    public static int CompleteTweens(this Transform transform, bool withCallbacks = true) => Manager(transform).Complete(transform, withCallbacks);

    private static TweenManager Manager(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.Scene.Engine.Tweens;
    }
}
