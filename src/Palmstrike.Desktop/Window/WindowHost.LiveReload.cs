using System.Globalization;
using Palmstrike.Desktop.Audio;
using Palmstrike.Desktop.Content;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// Live reload: the content folder watched while the game runs, and a change (or F5) loaded into a new
/// engine that restarts the current level, the running game kept when the new content does not load.
/// </summary>
internal sealed partial class WindowHost
{
    /// <summary>Watches the game's content folder for edits, when the game runs from one; null otherwise.</summary>
    private ContentWatcher? WatchContent(string? startHash)
    {
        var liveContent = LiveContentFolder();
        if (liveContent is null)
        {
            return null;
        }

        // The first game hashed this same folder as it loaded.
        return new ContentWatcher(liveContent, startHash ?? ContentHash.Of(liveContent));
    }

    /// <summary>Reloads the content when its files changed or F5 asks; otherwise the running game goes on.</summary>
    private Engine ReloadOnChange(Engine running, Func<Engine> createEngine, SceneSetup setup, ContentWatcher watcher)
    {
        var reloadAsked = pointer.KeyPressed(KeyboardKey.F5);
        return watcher.TryTakeChange(out var hash) || reloadAsked
            ? Reload(running, createEngine, setup, watcher, reloadAsked ? ContentHash.Of(watcher.Folder) : hash)
            : running;
    }

    /// <summary>The content folder edits are picked up from while the game runs: the game's own scene only.</summary>
    private string? LiveContentFolder() =>
        string.Equals(options.SceneName, SceneCatalog.DefaultScene, StringComparison.OrdinalIgnoreCase) && Directory.Exists(options.PlayedContentFolder)
            ? Path.GetFullPath(options.PlayedContentFolder)
            : null;

    /// <summary>
    /// Loads the content again into a new engine and restarts the current level with it. The running
    /// game is left alone until the new one has loaded: a file that does not load only puts up the
    /// banner with the loader's message, and the game goes on with what it had.
    /// </summary>
    private Engine Reload(Engine running, Func<Engine> createEngine, SceneSetup setup, ContentWatcher watcher, string hash)
    {
        watcher.LoadedHash = hash;
        // A level played from the level list is not the player's progress: the reload goes on from the progress.
        var level = running.Scene.FindObjectOfType<LevelListPlay>() is { IsPlayingChosen: true } list ? list.ProgressIndex + 1
            : running.Assets.Find(GameAssetIds.CurrentLevel) is { } current ? current.Value + 1 : options.Level;
        var restart = options with { Level = level, ResetProgress = false };
        var next = createEngine();
        var previous = session;
        try
        {
            StartGame(next, setup, restart);
        }
        catch (SceneDataException exception)
        {
            next.Dispose();
            session = previous;
            banner.ShowProblem(exception.Message);
            Console.Error.WriteLine($"palmstrike: content not reloaded: {exception.Message}");
            return running;
        }

        if (options.RecordPath is not null && !recordingWritten)
        {
            // A recording holds one content: it ends where the content changed.
            var kept = session;
            session = previous;
            WriteRecording();
            session = kept;
            output.WriteLine("the recording ends at the content reload");
        }

        running.Draw = null;
        presenter?.Dispose();
        presenter = null;
        running.Dispose();

        // One sound device at a time: the old engine has just closed its own.
        UseDevices(next, RaylibAudioBackend.Start(next.Log, tellWhenSilent: false));
        Present(next);
        var beat = SpeedToBeat(next, (level ?? 1) - 1) is { } speed
            ? string.Create(CultureInfo.InvariantCulture, $" (beat {speed:0.##} MPH)")
            : string.Empty;
        var note = string.Create(CultureInfo.InvariantCulture, $"level {level ?? 1} restarts{beat}");
        banner.ShowReloaded("Loaded from " + watcher.Folder + "; " + note + ".");
        output.WriteLine("content reloaded: " + note);
        return next;
    }

    /// <summary>The speed to beat of a level as the content now says, before the level is made.</summary>
    private static float? SpeedToBeat(Engine engine, int index) =>
        engine.Assets.Find(GameAssetIds.LevelSet) is { Count: > 0 } levels
            && levels[((index % levels.Count) + levels.Count) % levels.Count].GetComponent<LevelManager>() is { myLevelSettings: { } tuning }
            ? tuning.speedToWin
            : null;
}
