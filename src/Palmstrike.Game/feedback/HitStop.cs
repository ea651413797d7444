using System.Numerics;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

/// <summary>
/// The winning slap's hit-stop: the hand and the target hold still for a moment (their animations
/// and bodies frozen) while the camera shakes, then everything moves on. Only these objects stop: the game's time scale is left alone, so pause, fades and panel
/// delays run as ever. The moment is measured in game time, so a pause holds it too.
/// </summary>
public sealed class HitStop : Component
{
    /// <summary>Seconds of game time.</summary>
    public float duration = 0.08f;

    /// <summary>The objects that freeze, found by tag when the stop begins.</summary>
    public List<string> tags = [FeedbackTargets.HandTag, FeedbackTargets.TargetTag];

    private readonly List<Animator> animators = [];
    private readonly List<float> speeds = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<(Vector3 Velocity, Vector3 AngularVelocity, bool Kinematic)> motions = [];
    private float remaining;
    private long frozenInFrame = -1;

    public bool IsFrozen => remaining > 0f;

    /// <summary>Handler of the win: starts the stop, or starts it over when one is running.</summary>
    public void Freeze()
    {
        if (!IsFrozen)
        {
            Collect();
        }

        remaining = Math.Max(duration, 0f);
        frozenInFrame = Engine.Time.FrameCount;
        if (!IsFrozen)
        {
            Release();
        }
    }

    protected override void OnUpdate()
    {
        // The frame in which the slap landed does not count: the stop lasts its full length on screen.
        if (!IsFrozen || Engine.Time.FrameCount == frozenInFrame)
        {
            return;
        }

        remaining -= Engine.Time.DeltaTime;
        if (remaining <= 0f)
        {
            Release();
        }
    }

    protected override void OnDisable() => Release();

    private void Collect()
    {
        foreach (var tag in tags)
        {
            var found = Scene.FindWithTag(tag);
            if (found is null)
            {
                continue;
            }

            foreach (var animator in found.GetComponentsInChildren<Animator>(includeInactive: true))
            {
                animators.Add(animator);
                speeds.Add(animator.Speed);
                animator.Speed = 0f;
            }

            foreach (var body in found.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            {
                bodies.Add(body);
                motions.Add((body.Velocity, body.AngularVelocity, body.IsKinematic));
                body.IsKinematic = true;
            }
        }
    }

    private void Release()
    {
        remaining = 0f;
        for (var i = 0; i < animators.Count; i++)
        {
            if (!animators[i].IsDestroyed)
            {
                animators[i].Speed = speeds[i];
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsDestroyed)
            {
                continue;
            }

            var (velocity, angularVelocity, kinematic) = motions[i];
            body.IsKinematic = kinematic;
            if (!kinematic)
            {
                body.Velocity = velocity;
                body.AngularVelocity = angularVelocity;
            }
        }

        animators.Clear();
        speeds.Clear();
        bodies.Clear();
        motions.Clear();
    }
}
