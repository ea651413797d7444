using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// Caps a rigid body's speed every physics step. The cap can be lowered or raised for good, or for a
/// while of real time; a new temporary override replaces a pending restore.
/// </summary>
public class RigidbodyVelocityLimiter : Component
{
    /// <summary>World units per second.</summary>
    [SceneRange(0, 10_000)]
    public float maxVelocity = 100f;

    public Rigidbody? rigidbody;

    private float currMaxVelocity;

    private float initialSpeedLimit;

    private RoutineHandle? tempVelocityRoutine;

    /// <summary>The cap in force now.</summary>
    public float CurrentMaxVelocity => currMaxVelocity;

    /// <summary>Handler: uses <paramref name="newMax"/> for <paramref name="duration"/> real seconds, then the initial cap.</summary>
    public void TemporarilyOverrideMaxVelocity(float newMax, float duration)
    {
        currMaxVelocity = newMax;
        if (tempVelocityRoutine is not null)
        {
            StopRoutine(tempVelocityRoutine);
        }

        tempVelocityRoutine = StartRoutine(RestoreInitialVelocityRoutine(duration), nameof(TemporarilyOverrideMaxVelocity));
    }

    /// <summary>Handler: uses <paramref name="newMax"/>; a pending temporary restore still comes.</summary>
    public void OverrideMaxVelocity(float newMax) => currMaxVelocity = newMax;

    public void RestoreInitialLimit() => currMaxVelocity = initialSpeedLimit;

    protected override void OnCreate() => currMaxVelocity = initialSpeedLimit = maxVelocity;

    protected override void OnFixedUpdate()
    {
        if (rigidbody is null)
        {
            return;
        }

        var velocity = rigidbody.Velocity;
        var speed = velocity.Length();
        if (speed > currMaxVelocity)
        {
            rigidbody.Velocity = velocity / speed * currMaxVelocity;
        }
    }

    private IEnumerator<Wait> RestoreInitialVelocityRoutine(float duration)
    {
        yield return Wait.ForRealSeconds(duration);
        RestoreInitialLimit();
    }
}
