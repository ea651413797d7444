using System.Numerics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// A directional light shining along its object's forward axis. The first enabled light lights the
/// scene; its ambient colour fills the shadowed side.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);

    [SceneRange(0, 100)]
    public float Intensity { get; set; } = 1f;

    /// <summary>The light that reaches surfaces facing away from the sun.</summary>
    public Color AmbientColor { get; set; } = new(0.62f, 0.66f, 0.8f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
