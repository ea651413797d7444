using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Raises <see cref="onWhoosh"/> when the hand is swung fast: once as its speed passes
/// <see cref="whooshSpeed"/>, and again only after it has slowed below half of that, so one swing
/// makes one whoosh.
/// </summary>
public sealed class SwipeWhoosh : Component
{
    /// <summary>World units a second.</summary>
    public float whooshSpeed = 18f;

    public GameEvent onWhoosh = null!;

    private SceneObject? hand;
    private Rigidbody? body;
    private bool armed = true;

    protected override void OnUpdate()
    {
        var found = FeedbackTargets.Find(Scene, ref hand, FeedbackTargets.HandTag);
        if (found is null)
        {
            return;
        }

        if (body is null || body.IsDestroyed || body.SceneObject != found)
        {
            body = found.GetComponent<Rigidbody>();
        }

        var speed = body?.Velocity.Length() ?? 0f;
        if (armed && speed > whooshSpeed)
        {
            armed = false;
            onWhoosh.Raise();
        }
        else if (!armed && speed < whooshSpeed * 0.5f)
        {
            armed = true;
        }
    }
}
