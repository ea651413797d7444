/*
 * Runs a play session for a number of frames and reduces what it saw to one line of JSON. Run owns
 * the session, Measure drives it, and Report carries the numbers out and formats them. Each
 * measured frame is bracketed by readings of running totals (time, allocated bytes, physics steps,
 * database commits), and the differences belong to that frame. The frame then goes into exactly
 * one of three groups: level change, saving or steady.
 */
using System.Diagnostics;
using System.Globalization;
using Palmstrike.Platform;

namespace Palmstrike.Desktop;

/// <summary>
/// Times the whole game headless: the main scene with the built-in player, fresh progress in a
/// throw-away data folder, fixed 1/60 s frames. After a warm-up it times every frame and every physics
/// step of the same world, and counts the bytes each frame allocates. Frames of a level change (from the
/// request to the level-loaded event) and frames that save to the database are kept apart from steady
/// play: a level change builds a level, and the database driver allocates for what it writes.
/// </summary>
internal static class GameBenchmark
{
    public const int DefaultFrames = 10_000;
    public const int DefaultWarmUpFrames = 1_200;

    private const float FrameSeconds = 1f / 60f;

    public static int Run(int frames, int warmUpFrames, TextWriter output, bool libraryPairSet = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        Report report;
        // The session is disposed before anything is printed; the report holds plain numbers, so
        // it outlives the engine.
        using (var session = new PlaySession(GameOptions.DefaultWidth, GameOptions.DefaultHeight, libraryPairSet))
        {
            report = Measure(session, frames, warmUpFrames);
        }

        output.WriteLine(report.ToJson());
        return 0;
    }

    private static Report Measure(PlaySession session, int frames, int warmUpFrames)
    {
        var engine = session.Engine;
        var player = session.Player;
        for (var i = 0; i < warmUpFrames; i++)
        {
            engine.Tick(FrameSeconds);
        }

        var frameTicks = new long[frames];
        // Room for two physics steps a frame on average; steps beyond that are left out of the
        // median and of the reported step count.
        var stepTicks = new long[frames * 2];
        var stepCount = 0;
        var loadFrames = new List<(int Frames, long Ticks, long Bytes)>(frames / 60);
        var current = (Frames: 0, Ticks: 0L, Bytes: 0L);
        long steadyBytes = 0, savingBytes = 0;
        int steadyFrames = 0, savingFrames = 0, allocatingSteadyFrames = 0;
        // The player's totals already include the warm-up, so they are subtracted at the end.
        var winsBefore = player.Wins;
        var lossesBefore = player.Losses;
        var timer = engine.PhysicsTimer;
        var settings = engine.Settings;
        var collections = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };

        for (var i = 0; i < frames; i++)
        {
            // Must come before the tick: it resets FrameLoads to whether a change is already under
            // way, and a change that begins during the tick sets it again.
            session.BeginFrame();
            var commits = settings.CommitCount;
            var steps = timer.Steps;
            var stepsElapsed = timer.ElapsedTicks;
            // Read outside the two timestamps, so the reading itself is not timed. Allocations on
            // other threads are not counted.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.Tick(FrameSeconds);
            var ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            frameTicks[i] = ticks;

            var stepsTaken = (int)(timer.Steps - steps);
            for (var s = 0; s < stepsTaken && stepCount < stepTicks.Length; s++)
            {
                // Single steps are not timed apart, so each gets the frame's average: 900 ticks
                // over 3 steps gives three entries of 300. A frame without steps never reaches the
                // division.
                stepTicks[stepCount++] = (timer.ElapsedTicks - stepsElapsed) / stepsTaken;
            }

            // Tested first, so a frame that both loads and saves counts as loading.
            if (session.FrameLoads)
            {
                current = (current.Frames + 1, current.Ticks + ticks, current.Bytes + bytes);
                // FrameLoads stays true in the frame where loading ends, so that frame is still
                // added before the group closes. A change spanning frames 5 to 8 gives one entry
                // of 4 frames; one unfinished at the end of the run is dropped.
                if (!session.Loading)
                {
                    loadFrames.Add(current);
                    current = default;
                }
            }
            else if (settings.CommitCount != commits)
            {
                savingFrames++;
                savingBytes += bytes;
            }
            else
            {
                steadyFrames++;
                steadyBytes += bytes;
                allocatingSteadyFrames += bytes > 0 ? 1 : 0;
            }
        }

        for (var g = 0; g < collections.Length; g++)
        {
            collections[g] = GC.CollectionCount(g) - collections[g];
        }

        Array.Sort(frameTicks);
        // Only the filled part is sorted; the unused zeros would otherwise come first and pull the
        // median down.
        Array.Sort(stepTicks, 0, stepCount);
        // Median and 99th percentile cover all measured frames, loading and saving ones too. With
        // 10,000 frames they are the sorted entries 5,000 and 9,900; with one frame both are entry
        // 0.
        return new Report
        {
            Frames = frames,
            WarmUpFrames = warmUpFrames,
            FrameMedian = Microseconds(frameTicks[frames / 2]),
            FrameP99 = Microseconds(frameTicks[Math.Min(frames - 1, (int)(frames * 0.99))]),
            StepMedian = stepCount > 0 ? Microseconds(stepTicks[stepCount / 2]) : 0,
            Steps = stepCount,
            SteadyFrames = steadyFrames,
            SteadyBytes = steadyBytes,
            AllocatingSteadyFrames = allocatingSteadyFrames,
            SavingFrames = savingFrames,
            SavingBytes = savingBytes,
            Collections = collections,
            Loads = loadFrames,
            Wins = player.Wins - winsBefore,
            Losses = player.Losses - lossesBefore,
            Errors = engine.Log.ErrorCount,
        };
    }

    private static double Microseconds(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    private sealed class Report
    {
        public int Frames { get; init; }

        public int WarmUpFrames { get; init; }

        public double FrameMedian { get; init; }

        public double FrameP99 { get; init; }

        public double StepMedian { get; init; }

        public int Steps { get; init; }

        public int SteadyFrames { get; init; }

        public long SteadyBytes { get; init; }

        public int AllocatingSteadyFrames { get; init; }

        public int SavingFrames { get; init; }

        public long SavingBytes { get; init; }

        /// <summary>
        /// Indexed by garbage collector generation; ToJson reads entries 0 to 2.
        /// </summary>
        public required int[] Collections { get; init; }

        public required List<(int Frames, long Ticks, long Bytes)> Loads { get; init; }

        public int Wins { get; init; }

        public int Losses { get; init; }

        /// <summary>
        /// Taken as it stands, with no earlier count subtracted, so errors logged during the
        /// warm-up are included.
        /// </summary>
        public int Errors { get; init; }

        public string ToJson()
        {
            var perFrame = SteadyFrames > 0 ? (double)SteadyBytes / SteadyFrames : 0;
            var loads = Loads.Count;
            var loadFrames = loads > 0 ? Loads.Average(l => l.Frames) : 0;
            var loadMs = loads > 0 ? Loads.Average(l => l.Ticks * 1000.0 / Stopwatch.Frequency) : 0;
            var loadBytes = loads > 0 ? Loads.Average(l => l.Bytes) : 0;
            // How many physics steps a frame costs: medians of 500 and 200 microseconds give 2.50.
            // Zero means no step was measured.
            var ratio = StepMedian > 0 ? FrameMedian / StepMedian : 0;
            // The invariant culture keeps the decimal separator a point, which JSON requires.
            return string.Create(
                CultureInfo.InvariantCulture,
                $"{{\"frames\":{Frames},\"warmUpFrames\":{WarmUpFrames},\"frameMedianUs\":{FrameMedian:0.0},\"frameP99Us\":{FrameP99:0.0},"
                + $"\"physicsStepMedianUs\":{StepMedian:0.0},\"physicsSteps\":{Steps},\"frameToStep\":{ratio:0.00},"
                + $"\"steadyFrames\":{SteadyFrames},\"bytesPerSteadyFrame\":{perFrame:0.##},\"steadyFramesAllocating\":{AllocatingSteadyFrames},"
                + $"\"savingFrames\":{SavingFrames},\"bytesPerSavingFrame\":{(SavingFrames > 0 ? (double)SavingBytes / SavingFrames : 0):0},"
                + $"\"gen0\":{Collections[0]},\"gen1\":{Collections[1]},\"gen2\":{Collections[2]},"
                + $"\"levelLoads\":{loads},\"levelLoadFrames\":{loadFrames:0.#},\"levelLoadMs\":{loadMs:0.00},\"levelLoadBytes\":{loadBytes:0},"
                + $"\"wins\":{Wins},\"losses\":{Losses},\"errors\":{Errors}}}");
        }
    }
}
