using System.Numerics;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Stretches its object in height from where it stands down to the sand, so one plinth under a target
/// kind's model serves every level, however high the level puts the target. The plinth mesh's top face
/// is at its origin and it reaches one unit down; a target that moves up or down takes it along.
/// </summary>
public class StandOnFloor : Component
{
    /// <summary>The height of the sand's surface.</summary>
    public float floorY = -6.4f;

    private float placedAt = float.NaN;

    protected override void OnCreate() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        var top = Transform.Position.Y;
        if (top == placedAt)
        {
            return;
        }

        placedAt = top;
        var parentHeight = Transform.Parent?.LossyScale.Y ?? 1f;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale.X, MathF.Max(top - floorY, 0f) / (parentHeight == 0f ? 1f : parentHeight), scale.Z);
    }
}
