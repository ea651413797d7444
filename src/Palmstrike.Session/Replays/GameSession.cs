using Corvane.CorvaneUI.Runtime;
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Session.Replays;

/// <summary>
/// A game being recorded: the start (taken before the scene is built), then every frame's input, the
/// verdicts and the frames on which a level began, so that the run, or its last attempt, can be played
/// again. Recording costs one small record a frame.
/// </summary>
internal sealed class GameSession
{
    /// <summary>The stored settings a run starts from: the progress and the switches.</summary>
    public static readonly string[] RecordedSettings = [.. LevelSaveManager.ProgressKeys(), PauseMangerBehaviour.AudioKey, PauseMangerBehaviour.VibrationKey, PauseMangerBehaviour.ReduceMotionKey];

    // Two minutes of frames at 60 a second; a level's presses and verdicts, with room to spare.
    private const int ReservedFrames = 7_200;
    private const int ReservedPresses = 64;
    private const int ReservedVerdicts = 16;

    private readonly List<long> levelStarts = [];
    private VerdictLog? verdicts;
    private RecordingPointerSource? source;

    private GameSession(Engine engine, Recording recording)
    {
        Engine = engine;
        Recording = recording;
    }

    public Engine Engine { get; }

    public Recording Recording { get; }

    public IReadOnlyList<Verdict> Verdicts => verdicts?.Verdicts ?? [];

    /// <summary>Frames (counted as the engine counts them) on which a level was loaded or restarted.</summary>
    public IReadOnlyList<long> LevelStarts => levelStarts;

    /// <summary>Takes the start of a run; call before the scene is built, since building it may change the stored progress.</summary>
    public static GameSession Begin(Engine engine, string sceneName, int seed, GameStart options, string contentHash)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var recording = new Recording
        {
            Seed = seed,
            ContentHash = contentHash,
            SceneName = sceneName,
            Level = options.Level,
            ResetProgress = options.ResetProgress,
            Autoplay = options.Autoplay || options.AutoplayPlan is not null,
            AutoplayPlan = options.AutoplayPlan,
        };
        foreach (var key in RecordedSettings)
        {
            if (engine.Settings.HasKey(key))
            {
                recording.Settings.Add(new(key, engine.Settings.GetInt(key)));
            }
        }

        return new GameSession(engine, recording);
    }

    /// <summary>Starts taking input and verdicts; call once the scene is built and has chosen its input.</summary>
    public void Attach()
    {
        source = new RecordingPointerSource(Engine, Engine.Input.Source, Recording);
        Engine.Input.Source = source;
        verdicts = new VerdictLog(Engine);
        Reserve();
        if (Engine.Assets.Find(GameAssetIds.LevelLoaded) is { } loaded)
        {
            loaded.Subscribe(
                () =>
                {
                    levelStarts.Add(Engine.Time.FrameCount);
                    Reserve();
                },
                nameof(GameSession));
        }
    }

    /// <summary>
    /// Room for the next minutes of play, made as a level starts (a level change allocates anyway): the
    /// record of each frame is then written in play without the lists growing under it.
    /// </summary>
    private void Reserve()
    {
        if (Recording.Frames.Capacity - Recording.Frames.Count < ReservedFrames / 2)
        {
            Recording.Frames.EnsureCapacity(Recording.Frames.Count + ReservedFrames);
        }

        source?.GamePresses.EnsureCapacity(source.GamePresses.Count + ReservedPresses);
        verdicts?.Reserve(ReservedVerdicts);
    }

    /// <summary>Frames on which a press went to the game rather than to the interface.</summary>
    public IReadOnlyList<long> GamePresses => source?.GamePresses ?? [];

    /// <summary>
    /// Where showing the attempt that ended on <paramref name="verdictFrame"/> begins: a short lead-in
    /// before its first press on the game (the start of the stroke), never before its level's start;
    /// the level's start when no press is known.
    /// </summary>
    public static long AttemptStart(IReadOnlyList<long> levelStarts, IReadOnlyList<long> gamePresses, long verdictFrame, int leadIn)
    {
        ArgumentNullException.ThrowIfNull(levelStarts);
        ArgumentNullException.ThrowIfNull(gamePresses);
        var start = 1L;
        foreach (var levelStart in levelStarts)
        {
            if (levelStart <= verdictFrame)
            {
                start = levelStart;
            }
        }

        foreach (var press in gamePresses)
        {
            if (press >= start && press <= verdictFrame)
            {
                return Math.Max(start, press - leadIn);
            }
        }

        return start;
    }

    /// <summary>The recording with what came of the run: its verdicts and the state it ended in.</summary>
    public Recording Finish()
    {
        Recording.Verdicts.Clear();
        Recording.Verdicts.AddRange(Verdicts);
        Recording.FinalState = StateHash.Of(Engine);
        return Recording;
    }
}
