using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>The pause menu's reload control: asks for the level to be built again.</summary>
public sealed class UIPauseMenuReload : Component
{
    public GameEvent reload = null!;

    public void Reload() => reload.Raise();
}
