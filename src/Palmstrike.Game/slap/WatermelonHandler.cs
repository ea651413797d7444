using Palmstrike.Platform.Scenes;

/// <summary>Swaps the whole watermelon for its sliced version when the level is won.</summary>
public sealed class WatermelonHandler : Component
{
    public SceneObject slicedWatermelon = null!;

    public SceneObject watermelon = null!;

    /// <summary>Handler of the win.</summary>
    public void OnWin()
    {
        slicedWatermelon.SetActive(true);
        watermelon.SetActive(false);
    }
}
