using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Tweening;

namespace Palmstrike.Platform.Cameras;

/// <summary>
/// Carries a camera smoothly from one framing to the next instead of letting it jump. The camera
/// object keeps the local pose it has under its rig (the rest pose); a blend starts from a world pose
/// — by default the one the camera showed at the end of the last frame — and eases to wherever the
/// rest pose puts the camera now, following the rig if it moves meanwhile. Put it on the camera's
/// object; <see cref="IsBlending"/> is the blending state others watch.
/// </summary>
public sealed class CameraBlend : Component
{
    private Vector3 restLocalPosition;
    private Quaternion restLocalRotation = Quaternion.Identity;
    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.Identity;
    private Vector3 lastWorldPosition;
    private Quaternion lastWorldRotation = Quaternion.Identity;
    private bool hasLastPose;
    private bool blendedBefore;
    private float elapsed;
    private float duration;

    /// <summary>Seconds of scaled time a blend takes when none is given.</summary>
    public float DefaultDuration { get; set; } = 0.8f;

    public Ease Ease { get; set; } = Ease.InOutQuad;

    /// <summary>
    /// Where the first blend starts — the game's opening move: an offset from the rest pose in the
    /// rig's space. Zero starts it from the last frame, like every later blend.
    /// </summary>
    public Vector3 FirstBlendOffset { get; set; }

    /// <summary>True from the start of a blend until the camera has reached its rest pose.</summary>
    public bool IsBlending { get; private set; }

    /// <summary>
    /// Handler: blends over <see cref="DefaultDuration"/> from what the camera showed at the end of the
    /// last frame, so that a rig that jumps in between (a new level's framing) is followed smoothly.
    /// </summary>
    public void BlendFromLastFrame()
    {
        var first = !blendedBefore;
        blendedBefore = true;
        if (hasLastPose && !(first && FirstBlendOffset != Vector3.Zero))
        {
            BlendFrom(lastWorldPosition, lastWorldRotation, DefaultDuration);
            return;
        }

        var parent = Transform.Parent;
        var offset = restLocalPosition + FirstBlendOffset;
        var start = parent is null ? offset : parent.TransformPoint(offset);
        BlendFrom(start, Transform.Rotation, DefaultDuration);
    }

    /// <summary>Blends from a given world pose to the rest pose; a duration of 0 or less jumps.</summary>
    public void BlendFrom(Vector3 worldPosition, Quaternion worldRotation, float seconds)
    {
        fromPosition = worldPosition;
        fromRotation = worldRotation;
        elapsed = 0f;
        duration = seconds;
        IsBlending = seconds > 0f;
        Apply(IsBlending ? 0f : 1f);
    }

    /// <summary>Ends a blend at once, at the rest pose.</summary>
    public void Finish()
    {
        IsBlending = false;
        Apply(1f);
    }

    protected internal override void OnCreate()
    {
        restLocalPosition = Transform.LocalPosition;
        restLocalRotation = Transform.LocalRotation;
    }

    protected internal override void OnLateUpdate()
    {
        if (IsBlending)
        {
            elapsed += Engine.Time.FrameDeltaTime;
            var t = Math.Clamp(elapsed / duration, 0f, 1f);
            IsBlending = t < 1f;
            Apply(t);
        }

        lastWorldPosition = Transform.Position;
        lastWorldRotation = Transform.Rotation;
        hasLastPose = true;
    }

    private void Apply(float t)
    {
        Transform.LocalPosition = restLocalPosition;
        Transform.LocalRotation = restLocalRotation;
        if (t >= 1f)
        {
            return;
        }

        var eased = Easing.Evaluate(Ease, t);
        Transform.Position = Vector3.Lerp(fromPosition, Transform.Position, eased);
        Transform.Rotation = Quaternion.Slerp(fromRotation, Transform.Rotation, eased);
    }
}
