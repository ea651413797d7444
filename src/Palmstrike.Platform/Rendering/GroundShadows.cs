using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// While enabled, every opaque mesh that casts shadows leaves a soft round shadow on a flat ground at
/// this object's height, nudged away from the main light and fading as the object rises. Two triangles
/// a shadow, and it keeps shapes from floating.
/// </summary>
public sealed class GroundShadows : Component
{
    /// <summary>The shadow's tint; its alpha is how dark it is.</summary>
    public Color Color { get; set; } = new(0.1f, 0.14f, 0.32f, 0.3f);

    public float Height => Transform.Position.Y;

    protected internal override void OnEnable() => Engine.Rendering.Shadows = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Engine.Rendering.Shadows, this))
        {
            Engine.Rendering.Shadows = null;
        }
    }
}
