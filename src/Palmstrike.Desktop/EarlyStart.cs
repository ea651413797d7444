using Palmstrike.Platform.SceneData;
using Palmstrike.Session;

namespace Palmstrike.Desktop;

/// <summary>
/// Work that nearly every run needs whatever its options say, begun on other threads as soon as the program
/// starts, before the command line is read: the art's meshes; the database driver's first connection, which
/// costs far more than opening the game's own file (the native library, its bindings and the driver's types
/// are set up then; a throwaway connection to a database in memory pays that); what the content loader
/// learns about every type scene data may name; the synthesised sounds. (The interface's pictures are read
/// from the data folder's cache with the icons, once the engine is made.) Asking again is free.
/// </summary>
internal static class EarlyStart
{
    private static readonly Lazy<Task> Work = new(static () => Task.WhenAll(
        Task.Run(WarmUpDatabase),
        Task.Run(static () => GameArt.Meshes),
        Task.Run(static () => SceneLoader.Prepare(GameScene.GameTypes())),
        Task.Run(GameSounds.Prepare)));

    public static void Begin() => _ = Work.Value;

    private static void WarmUpDatabase()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        connection.Open();
    }
}
