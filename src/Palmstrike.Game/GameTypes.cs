using Corvane.LevelManager;
using Palmstrike.Platform.SceneData;

/// <summary>
/// The component and asset types the game's scene data may name: the engine's, the studio's modules'
/// and the game's own. Everything that loads game content builds its registry here, so a new module
/// is registered once.
/// </summary>
public static class GameTypes
{
    public static ComponentTypeRegistry Create()
    {
        var types = ComponentTypeRegistry.CreateDefault();
        types.RegisterAssembly(typeof(LevelSaveManager).Assembly);
        types.RegisterAssembly(typeof(GameTypes).Assembly);
        return types;
    }
}
