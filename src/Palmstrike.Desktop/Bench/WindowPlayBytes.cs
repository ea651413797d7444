using System.Globalization;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;

namespace Palmstrike.Desktop;

/// <summary>
/// <c>--count-bytes</c>: the bytes the game's thread allocates in each whole window frame (the game's tick
/// with its drawing, and the window's own work around it, from one tick's start to the next), counted for
/// frames of play only: not the first frames (the start and the first level's first showings), nor a level
/// change (from the request, or the press on NEXT, to the level-loaded event and the frame after), nor a
/// frame that saves (the database driver allocates for what it writes). The phase a byte was taken in is
/// kept, so a frame that allocates says where.
/// </summary>
internal sealed class WindowPlayBytes
{
    public const int SkippedFrames = 600;

    private readonly FramePhases phases = new();
    private readonly long[] phaseBytes = new long[FramePhases.Count];
    private Engine? engine;
    private int seen;
    private long counted;
    private long loads;
    private long saves;
    private long bytes;
    private long outsideTick;
    private long allocating;
    private long commitsBefore;
    private bool requested;
    private long endsAfterFrame = long.MaxValue;
    private bool previousLoads;

    /// <summary>The scene set up as <paramref name="setup"/> does it, then watched (each game the window makes; the last one counts on).</summary>
    public SceneSetup Watch(SceneSetup setup) => (engine, options) =>
    {
        setup(engine, options);
        Attach(engine);
    };

    public void Report(TextWriter output)
    {
        var where = Enum.GetValues<FramePhase>().Where(p => phaseBytes[(int)p] > 0).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p} {phaseBytes[(int)p]:N0} B")).ToList();
        if (outsideTick > 0)
        {
            where.Add(string.Create(CultureInfo.InvariantCulture, $"around the tick {outsideTick:N0} B"));
        }

        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"count-bytes: {bytes:N0} bytes in {counted:N0} frames of window play ({allocating:N0} frames allocating; after the first {SkippedFrames:N0} frames; {loads:N0} frames of level changes and {saves:N0} that saved apart)");
        output.WriteLine(where.Count > 0 ? line + "; taken in: " + string.Join(", ", where) : line);
    }

    private void Attach(Engine game)
    {
        engine = game;
        game.Phases = phases;
        commitsBefore = game.Settings.CommitCount;
        if (game.Assets.Find(GameAssetIds.RequestLevel) is { } request)
        {
            request.Subscribe(BeginLoad, nameof(WindowPlayBytes));
        }

        if (game.Assets.Find(GameAssetIds.LevelLoaded) is { } loaded)
        {
            loaded.Subscribe(
                () =>
                {
                    // A restart builds its level with no request before it.
                    requested = true;
                    previousLoads = true;
                    endsAfterFrame = game.Time.FrameCount + 1;
                },
                nameof(WindowPlayBytes));
        }

        if (game.Scene.FindObjectOfType<AutoPlayer>() is { } player)
        {
            player.PressingNext += BeginLoad;
        }

        game.Scene.CreateObject(nameof(WindowPlayBytes)).AddComponent<Counter>().Owner = this;
    }

    private void BeginLoad()
    {
        requested = true;
        endsAfterFrame = long.MaxValue;
        previousLoads = true;
    }

    /// <summary>Once a frame, in its updates: the frame before it, from its tick's start to this one's, is judged and counted.</summary>
    private void OnFrame()
    {
        var game = engine!;
        var commits = game.Settings.CommitCount;
        var previousSaved = commits != commitsBefore;
        var previousApart = previousLoads || previousSaved;
        commitsBefore = commits;

        // This frame is part of a level change while one was asked for and its level's first frame is not over.
        previousLoads = requested && game.Time.FrameCount <= endsAfterFrame;
        if (seen++ < SkippedFrames || phases.PreviousFrameBytes < 0)
        {
            return;
        }

        if (previousApart)
        {
            if (previousLoads)
            {
                loads++;
            }
            else
            {
                saves++;
            }

            return;
        }

        counted++;
        var frameBytes = phases.PreviousFrameBytes;
        bytes += frameBytes;
        allocating += frameBytes > 0 ? 1 : 0;
        var inTick = 0L;
        for (var p = 0; p < phaseBytes.Length; p++)
        {
            phaseBytes[p] += phases.PreviousBytes((FramePhase)p);
            inTick += phases.PreviousBytes((FramePhase)p);
        }

        outsideTick += frameBytes - inTick;
    }

    private sealed class Counter : Component
    {
        public WindowPlayBytes? Owner { get; set; }

        protected override void OnUpdate() => Owner?.OnFrame();
    }
}
