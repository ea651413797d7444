using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// A cover over the whole 3D view and under the interface. With a material it shows that material (a fade
/// material reads "_Progress"); without one it is a plain colour whose alpha is the progress.
/// </summary>
public sealed class ScreenFade : Component
{
    private float progress;

    public Material? Material { get; set; }

    /// <summary>The cover's colour when there is no material.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>0 is a clear screen, 1 a covered one; kept in the material's "_Progress" when there is one.</summary>
    public float Progress
    {
        get => Material is { } material ? material.GetFloat(Material.ProgressProperty) : progress;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (Material is { } material)
            {
                material.SetFloat(Material.ProgressProperty, value);
            }
            else
            {
                progress = value;
            }
        }
    }

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
