using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Corvane.Managers;

/// <summary>Sets one int property of a renderer's own material (a private copy, so no other renderer changes).</summary>
public sealed class MaterialIntPropertySetter : Component
{
    public string propertyName = string.Empty;

    [SerializeField]
    private Renderer? renderer;

    internal Renderer? Renderer
    {
        get => renderer;
        set => renderer = value;
    }

    /// <summary>Handler: sets the property now; without a renderer, nothing happens.</summary>
    public void SetInt(int value) => renderer?.Material?.SetInt(propertyName, value);
}
