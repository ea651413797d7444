using System.Numerics;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// Bobs its object up and down along world y, shaped by <see cref="easeCurve"/> over one rise and
/// fall, and holds it at the x and z it had at creation.
/// </summary>
public class PingPongMover : Component
{
    /// <summary>Rises per second of game time: 1 rises in one second and falls in the next.</summary>
    public float speed = 1f;

    /// <summary>Height of the rise, in world units.</summary>
    public float magnitude = 0.5f;

    /// <summary>Moves below the start instead of above it.</summary>
    public bool isReverse;

    /// <summary>Chooses <see cref="isReverse"/> at random at creation, so neighbours do not move in step.</summary>
    public bool randomReverse;

    /// <summary>Required: maps the 0..1 progress of a rise to the 0..1 share of <see cref="magnitude"/>.</summary>
    public AnimationCurve? easeCurve;

    private Vector3 startPos;

    private Vector3 lastPos;

    protected override void OnCreate()
    {
        startPos = lastPos = Transform.Position;
        if (randomReverse)
        {
            isReverse = GameRandom.Shared.Value > 0.5f;
        }
    }

    protected override void OnUpdate()
    {
        var t = Engine.Time.Time * speed;
        var r = Math.Clamp(t - (2f * MathF.Floor(t / 2f)), 0f, 2f);
        var progress = 1f - MathF.Abs(r - 1f);
        var eased = this.Require(easeCurve, nameof(easeCurve)).Evaluate(progress);
        lastPos.Y = isReverse ? startPos.Y - (eased * magnitude) : startPos.Y + (eased * magnitude);
        Transform.Position = lastPos;
    }
}
