using System.Numerics;
using Corvane;
using Corvane.Utility;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// On the teaching levels, draws a dotted arc from the charged hand to the target while the finger is
/// down: the arc's rig stands on the hand facing the target, bulging towards the win area's side, and
/// its launch speed is the one that lands a throw at this angle on the target. Left unset, the hand,
/// the target and the win area are the level's own, found by their tags once the level has started,
/// so one template serves every level that teaches.
/// </summary>
public class SwingArcGuide : Component
{
    public Transform? hand;

    public Transform? target;

    /// <summary>The arc bulges towards this side of the line from hand to target.</summary>
    public Transform? winArea;

    /// <summary>The preview on the child object; its dots become this rig's children.</summary>
    public Trajectory? trajectory;

    public FloatVariable? rechargePercentage;

    /// <summary>The charge from which the arc shows.</summary>
    public float showFrom = 0.05f;

    /// <summary>The arc's elevation, in degrees: how far it bulges.</summary>
    public float angle = 28f;

    protected override void OnStart()
    {
        hand ??= Scene.FindWithTag(GameTags.Hand)?.Transform;
        target ??= Scene.FindWithTag(GameTags.Target)?.Transform;
        winArea ??= Scene.FindWithTag(GameTags.WinArea)?.Transform;
    }

    protected override void OnUpdate()
    {
        var preview = this.Require(trajectory, nameof(trajectory));
        var line = preview.lineRenderer ?? preview.GetComponent<LineRenderer>();
        var charged = Engine.Input.Held && this.Require(rechargePercentage, nameof(rechargePercentage)).Value >= showFrom;
        if (!charged)
        {
            if (line is { Enabled: true })
            {
                preview.HideTrajectory();
            }

            return;
        }

        var from = this.Require(hand, nameof(hand)).Position;
        var to = this.Require(target, nameof(target)).Position;
        var along = new Vector3(to.X - from.X, to.Y - from.Y, 0f);
        var distance = along.Length();
        if (distance < 0.5f)
        {
            return;
        }

        var forward = along / distance;
        var side = new Vector3(-forward.Y, forward.X, 0f);
        var toArea = this.Require(winArea, nameof(winArea)).Position - from;
        if (Vector3.Dot(side, toArea) < 0f)
        {
            side = -side;
        }

        Transform.Position = new Vector3(from.X, from.Y, to.Z);
        Transform.Rotation = EulerMath.LookRotation(forward, side);
        preview.angle = angle;
        preview.speed = CoreUtilities.CalculateLaunchSpeed(distance, 0f, -Engine.Physics.Gravity.Y, angle * MathF.PI / 180f);
        if (line is { Enabled: false })
        {
            preview.isTrajectoryVisible = true;
            preview.ShowTrajectory();
        }
    }
}
