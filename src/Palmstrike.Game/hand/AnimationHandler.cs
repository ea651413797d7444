using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Picks the hand's pose from how far the target is: idle when far, the charge pose within reach,
/// the slap when close. The distance comes from a ray toward the target, so whatever stands in the
/// way on the target's layers counts. The controller only hears about a pose when it changes.
/// </summary>
public sealed class AnimationHandler : Component
{
    private const string TargetTag = GameTags.Target;

    // The ray's reach: past it the hand keeps whatever pose it had when the target was last near.
    private const float RayLength = 10f;

    public Animator animator = null!;

    public HandAnimationState currentState = HandAnimationState.Idle;

    private Transform currentSceneObject = null!;

    /// <summary>Layers the ray can hit (bit n = layer n); the target has to be on one of them.</summary>
    public int sceneObjectLayer;

    /// <summary>Beyond this distance, in world units, the hand idles.</summary>
    public float distanceToRecharge;

    /// <summary>Below this distance, in world units, the hand slaps.</summary>
    public float distanceToSlap;

    /// <summary>The last measured distance to the hit point.</summary>
    public float distance;

    public void Idle() => Request(HandAnimationState.Idle, "Idle");

    public void Charge() => Request(HandAnimationState.Charge, "Charge");

    public void Slap() => Request(HandAnimationState.Slap, "Slap");

    protected override void OnCreate()
    {
        // Looked up once: a target created later is not picked up.
        currentSceneObject = Scene.FindWithTag(TargetTag)!.Transform;
    }

    protected override void OnUpdate()
    {
        var origin = Transform.Position;
        var toTarget = currentSceneObject.Position - origin;
        if (!Engine.Physics.Raycast(origin, toTarget, RayLength, sceneObjectLayer, out var hit))
        {
            return;
        }

        var d = (hit.Point - origin).Length();
        distance = d;

        // Strict on both sides: exactly at distanceToRecharge the hand keeps its pose.
        if (d > distanceToRecharge)
        {
            Idle();
        }
        else if (d < distanceToSlap)
        {
            Slap();
        }
        else if (d < distanceToRecharge)
        {
            Charge();
        }
    }

    private void Request(HandAnimationState state, string trigger)
    {
        if (currentState == state)
        {
            return;
        }

        // The state changes first, so a missing controller still leaves the pose requested.
        currentState = state;
        animator.SetTrigger(trigger);
    }
}
