using Palmstrike.Session;

namespace Palmstrike.Desktop;

/// <summary>
/// Work that nearly every run needs whatever its options say, begun on other threads as soon as the program
/// starts, before the command line is read: the database driver's first connection, which costs far more
/// than opening the game's own file (the native library, its bindings and the driver's types are set up
/// then; a throwaway connection to a database in memory pays that); the registry of the types scene data may
/// name, which loads every type of the game's assemblies (what the content loader learns about a type waits
/// until a load meets it: most are never named). (The sounds, the meshes and the interface's pictures are
/// read from the data folder's caches once the command line has named it.) Asking again is free.
/// </summary>
internal static class EarlyStart
{
    private static readonly Lazy<Task> Work = new(static () => Task.WhenAll(
        Task.Run(WarmUpDatabase),
        Task.Run(static () => GameScene.GameTypes())));

    public static void Begin() => _ = Work.Value;

    /// <summary>
    /// Once the command line has named the data folder: the art's meshes and the sounds, each read from the
    /// folder's cache (or made, and kept there for the next start) on another thread.
    /// </summary>
    public static void BeginCached(string dataFolder)
    {
        GameArt.CacheIn(dataFolder);
        GameSounds.CacheIn(dataFolder);
        _ = Task.Run(GameArt.Prepare);
        _ = Task.Run(GameSounds.Prepare);
    }

    private static void WarmUpDatabase()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        connection.Open();
    }
}
