using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Bends the leaning tower by how hard it was slapped: the speed as a share of the speed to win
/// drives the tower's bend blend shape, and the flag on top is pushed sideways to match.
/// </summary>
public sealed class PisaTowerHandler : Component
{
    // How far the flag moves, in local units, at full bend.
    private const float FlagTravel = 0.5f;

    private SkinnedMeshRenderer _skinnedMeshRenderer = null!;

    /// <summary>The measured slap speed.</summary>
    public FloatVariable currentSpeed = null!;

    /// <summary>The current level's settings.</summary>
    public LevelSettings currentLevelSetting = null!;

    public Transform flag = null!;

    /// <summary>Handler of the slap or the win. Each call pushes the flag further from where it is.</summary>
    public void SetBlendShape()
    {
        var weight = currentSpeed.Value / currentLevelSetting.speedToWin * 100f;

        // A zero speed to win over a zero speed is no share at all, not a broken flag.
        weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);

        var position = flag.LocalPosition;
        flag.LocalPosition = position with { X = position.X + (weight / 100f * FlagTravel) };
        _skinnedMeshRenderer.SetBlendShapeWeight(0, weight);
    }

    protected override void OnCreate() => _skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>()!;
}
