using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// Shows its target's pose one frame late, with the local rotation it had under its parent on its
/// first frame applied on top; it leaves its parent then. Without a target it switches itself off;
/// when the target goes, it destroys its own object. On its first frame it shows the target's
/// present pose, since none has been recorded yet.
/// </summary>
public class FollowLastFrames : Component
{
    public Transform? target;

    private Quaternion rotationOffset = Quaternion.Identity;

    private Vector3 lastFramePos;

    private Quaternion lastFrameRot = Quaternion.Identity;

    protected override void OnStart()
    {
        if (target is null)
        {
            Enabled = false;
            return;
        }

        rotationOffset = Transform.LocalRotation;
        Transform.SetParent(null, worldPositionStays: true);
        lastFramePos = target.Position;
        lastFrameRot = target.Rotation;
    }

    protected override void OnUpdate()
    {
        Transform.Position = lastFramePos;
        Transform.Rotation = lastFrameRot * rotationOffset;
    }

    protected override void OnLateUpdate()
    {
        if (target is null || target.SceneObject.IsDestroyed || target.SceneObject.IsDestroyPending)
        {
            Scene.Destroy(SceneObject);
            return;
        }

        lastFramePos = target.Position;
        lastFrameRot = target.Rotation;
    }
}
