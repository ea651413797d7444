using Palmstrike.Platform.Diagnostics;
using Palmstrike.Session;
using Palmstrike.Session.Replays;

namespace Palmstrike.Desktop.Replays;

/// <summary>A recording played back as the command line asks: headless to its end, or started in the window.</summary>
internal static class ReplayRun
{
    /// <summary>The start-up choices of the recorded run, on top of the ones given now (window, content folder).</summary>
    public static GameOptions StartOptions(Recording recording, GameOptions given) => given with
    {
        SceneName = recording.SceneName,
        Level = recording.Level,
        ResetProgress = recording.ResetProgress,
        Autoplay = recording.Autoplay,
        AutoplayPlan = recording.AutoplayPlan,
        Seed = recording.Seed,
        RecordPath = null,
        ReplayPath = null,
    };

    /// <summary>Plays a recording headless to its end; returns the exit code (1 when it came out otherwise).</summary>
    public static int RunHeadless(GameOptions options, SceneCatalog scenes, TextWriter output)
    {
        var content = options.PlayedContentFolder;
        var recording = Replay.Open(options.ReplayPath!, content);
        if (!scenes.TryGet(recording.SceneName, out var setup))
        {
            throw new RecordingException($"{options.ReplayPath} plays the scene '{recording.SceneName}', which this game does not have.");
        }

        using var engine = Replay.CreateEngine(recording);
        var start = StartOptions(recording, options);
        setup(engine, start);
        var verdicts = new VerdictLog(engine);
        var source = new ReplayPointerSource(recording, options.ReplayFrameTimes);
        engine.Input.Source = source;
        long frames = 0;
        while (!source.Finished && (options.Frames is not { } limit || frames < limit))
        {
            engine.Tick(source.BeginFrame(engine));
            frames++;
        }

        var state = StateHash.Of(engine);
        var differences = Replay.Differences(recording, verdicts.Verdicts, state, options.ReplayFrameTimes is not null);
        output.WriteLine(Replay.Summary(frames, verdicts.Verdicts, state, differences.Count == 0));
        foreach (var difference in differences)
        {
            Console.Error.WriteLine("palmstrike: replay differs from the recording: " + difference);
        }

        return differences.Count == 0 ? 0 : 1;
    }
}
