using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Puts a renderer's materials back as they were when it was made: a restart after a loss shows the
/// target as fresh as the first try (the television's screen leaves its lose colour).
/// </summary>
public sealed class MaterialRestorer : Component
{
    private readonly List<Material> original = [];

    private Renderer? target;

    /// <summary>Handler of the level-loaded event.</summary>
    public void Restore()
    {
        if (target is null || target.SharedMaterials.SequenceEqual(original))
        {
            return;
        }

        target.SharedMaterials = [.. original];
    }

    protected override void OnCreate()
    {
        target = GetComponent<Renderer>();
        if (target is not null)
        {
            original.AddRange(target.SharedMaterials);
        }
    }
}
