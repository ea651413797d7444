using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;

namespace Palmstrike.Desktop;

/// <summary>
/// The main scene played by the built-in player for a measurement: fresh progress in a throw-away data
/// folder (so every run plays the same levels), and a watch on level changes, which the measurements
/// count apart from steady play.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "palmstrike-bench-" + Guid.NewGuid().ToString("N"));

    private bool requested;
    private long endsAfterFrame = long.MaxValue;

    public PlaySession(int width, int height, bool libraryPairSet = false)
    {
        Engine = GameCommandLine.CreateEngine(new GameOptions { DataFolder = dataFolder }, libraryPairSet);
        Engine.Log.WriteToConsole = false;
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        var scene = GameScene.Start(Engine, new GameStart { Autoplay = true });
        Player = Engine.Scene.FindObjectOfType<AutoPlayer>()!;
        // A change starts at the press on the next-level button (the screen covers first, then the
        // level is asked for) or, for a restart, at the request itself.
        Player.PressingNext += BeginLoad;
        scene.Asset(GameAssetIds.RequestLevel).Subscribe(BeginLoad, nameof(PlaySession));
        scene.Asset(GameAssetIds.LevelLoaded).Subscribe(EndLoad, nameof(PlaySession));
    }

    public Engine Engine { get; }

    public AutoPlayer Player { get; }

    /// <summary>
    /// True from the press on the next-level button (or a level request) until the level-loaded event and
    /// the new level's first frame after it, in which its components start (and set themselves up); a
    /// restart's level-loaded event, which has no request before it, makes its own frame and the next one a change.
    /// </summary>
    public bool Loading => requested && Engine.Time.FrameCount < endsAfterFrame;

    /// <summary>Set when a frame is (or was, at its start) part of a level change; cleared by <see cref="BeginFrame"/>.</summary>
    public bool FrameLoads { get; private set; }

    /// <summary>Call before each frame; after it, <see cref="FrameLoads"/> tells whether the frame changed level.</summary>
    public void BeginFrame() => FrameLoads = Loading;

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            if (Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A leftover folder in the temporary directory harms nothing.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // A restart after a loss builds the level again and says so with no request before it: its frame is a
    // level change too.
    private void EndLoad()
    {
        requested = true;
        FrameLoads = true;
        endsAfterFrame = Engine.Time.FrameCount + 1;
    }

    private void BeginLoad()
    {
        requested = true;
        endsAfterFrame = long.MaxValue;
        FrameLoads = true;
    }
}
