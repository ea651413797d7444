using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

/// <summary>The glow of the band the hint teaches: its image shows as brightly as the hint asks (0 off, 1 full).</summary>
public sealed class TutorialBandGlow : Component
{
    public FloatVariable glow = null!;

    public Image image = null!;

    /// <summary>The image's alpha at full glow.</summary>
    public float brightest = 0.95f;

    protected override void OnLateUpdate()
    {
        var alpha = Math.Clamp(glow.Value, 0f, 1f) * brightest;
        var on = alpha > 0.001f;
        if (image.SceneObject.ActiveSelf != on)
        {
            image.SceneObject.SetActive(on);
        }

        var color = image.Color;
        if (on && color.A != alpha)
        {
            image.Color = color.WithAlpha(alpha);
        }
    }
}
