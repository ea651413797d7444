using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>Puts a sky behind the scene while enabled: a vertical blend from the top colour to the bottom one.</summary>
public sealed class SceneBackground : Component
{
    public Color Top { get; set; } = new(0.45f, 0.78f, 1f);

    public Color Bottom { get; set; } = new(0.85f, 0.95f, 1f);

    protected internal override void OnEnable()
    {
        Engine.Rendering.Sky = (Top, Bottom);
    }

    protected internal override void OnDisable() => Engine.Rendering.Sky = null;
}
