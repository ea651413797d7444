using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

/// <summary>Puts the verdict on the television: its screen is the renderer's second material.</summary>
public sealed class TVHandler : Component
{
    private const int ScreenSlot = 1;

    public Material winMaterial = null!;

    public Material loseMaterial = null!;

    private MeshRenderer renderer = null!;

    /// <summary>Handler of the win.</summary>
    public void OnWin() => ChangeMaterial(ScreenSlot, winMaterial);

    /// <summary>Handler of the loss.</summary>
    public void OnLose() => ChangeMaterial(ScreenSlot, loseMaterial);

    protected override void OnCreate() => renderer = GetComponent<MeshRenderer>()!;

    private void ChangeMaterial(int index, Material mat)
    {
        // Checked before the renderer's materials are asked for, which would give it private
        // copies: a television without a screen slot keeps its materials as they were.
        if (index >= renderer.SharedMaterials.Count)
        {
            Engine.Log.Error($"{SceneObject.Path}/{nameof(TVHandler)}: the renderer has {renderer.SharedMaterials.Count} material(s); the screen needs slot {index}. The screen keeps its look.");
            return;
        }

        var materials = renderer.Materials;
        materials[index] = mat;
        renderer.Materials = materials;
    }
}
