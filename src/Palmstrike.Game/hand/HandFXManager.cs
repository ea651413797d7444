using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Shows how charged the hand is: a normal charge effect past half charge and the full-charge effect
/// once full. Both effects are switched every frame, so whatever else toggles them is overruled.
/// </summary>
public sealed class HandFXManager : Component
{
    public ParticleSystem normalFX = null!;

    public ParticleSystem fullChargeFX = null!;

    /// <summary>The charge percentage, 0..1.</summary>
    public FloatVariable chargePercentage = null!;

    protected override void OnUpdate()
    {
        var percentage = chargePercentage.Value;

        // The one being switched off goes first, so the two never show together.
        if (percentage > 0.5f && percentage < 1f)
        {
            fullChargeFX.SceneObject.SetActive(false);
            normalFX.SceneObject.SetActive(true);
        }
        else
        {
            fullChargeFX.SceneObject.SetActive(percentage >= 1f);
            normalFX.SceneObject.SetActive(false);
        }
    }
}
