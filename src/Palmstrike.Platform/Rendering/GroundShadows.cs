using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// While enabled, every opaque mesh that casts shadows also leaves a soft-coloured shadow on a flat
/// ground at this object's height, cast along the main light. Cheap, and it keeps shapes from floating.
/// </summary>
public sealed class GroundShadows : Component
{
    /// <summary>The shadow's tint; its alpha is how dark it is.</summary>
    public Color Color { get; set; } = new(0.12f, 0.16f, 0.35f, 0.22f);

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
