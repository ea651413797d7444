/*
 * Benchmarks the game in stages that share one PlaySession, so the world and the player's score
 * carry on from one stage to the next. Run calls PlayPaced, ticks any extra warm-up frames
 * untimed, then calls Measure, and prints the Report once the session is disposed. Both timed
 * stages read the engine's running PhysicsTimer before and after a tick, and AddSteps turns the
 * difference into samples per step. Samples stay in raw Stopwatch ticks, in arrays sized
 * beforehand; sorting the filled part gives medians and percentiles, which Microseconds converts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;

namespace Palmstrike.Desktop;

/// <summary>
/// Times the whole game headless: the main scene with the built-in player, fresh progress in a
/// throw-away data folder, fixed 1/60 s frames. It first plays as a player's game does, one frame every
/// sixtieth of a second of wall time, for some seconds and until the runtime has stopped compiling
/// (its faster code for the hot methods comes in the background during those seconds): those frames are
/// reported as the first seconds. Then it times frames back to back (the steady state), every physics
/// step of the same world, the bytes each frame allocates and each frame's split by phase. Frames of a
/// level change (from the request to the level-loaded event) and frames that save to the database are
/// kept apart from steady play: a level change builds a level, and the database driver allocates for
/// what it writes.
/// </summary>
internal static class GameBenchmark
{
    /// <summary>
    /// At 1/60 s each, 10,000 frames are about 167 seconds of game time.
    /// </summary>
    public const int DefaultFrames = 10_000;
    public const int DefaultWarmUpFrames = 0;
    /// <summary>
    /// Five seconds give 300 timed first frames, and with the cap of four times that, settling ends
    /// at the first frame that starts 20 seconds or more after the beginning.
    /// </summary>
    public const int DefaultWarmUpSeconds = 5;

    /// <summary>
    /// The game time handed to each tick, however long the tick really takes, so paced and
    /// back-to-back frames advance the game equally.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    // The runtime has settled once a second goes by in which it compiles fewer methods than this (it never
    // quite stops: each new level and event runs some code for the first time); it is not waited for past
    // this many times the paced seconds asked for.
    private const int QuietCompiles = 20;
    private const int SettleCapTimes = 4;

    /// <summary>
    /// Returns 0 whenever the report was written, also when the game logged errors: those appear as
    /// a count in the JSON.
    /// </summary>
    public static int Run(int frames, int warmUpFrames, TextWriter output, bool libraryPairSet = false, int warmUpSeconds = DefaultWarmUpSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpSeconds);
        Report report;
        using (var session = new PlaySession(GameOptions.DefaultWidth, GameOptions.DefaultHeight, libraryPairSet))
        {
            var first = PlayPaced(session, warmUpSeconds);
            for (var i = 0; i < warmUpFrames; i++)
            {
                session.Engine.Tick(FrameSeconds);
            }

            // Only the frame count grows by the unpaced warm-up: 300 paced and 1,000 unpaced
            // frames report 1,300, while the seconds still cover the paced part alone.
            report = Measure(session, frames, first with { Frames = first.Frames + warmUpFrames });
        }

        output.WriteLine(report.ToJson());
        return 0;
    }

    /// <summary>
    /// Plays at sixty frames a second of wall time for <paramref name="seconds"/>, timing each frame (the
    /// first seconds a player gets), then on at that pace until the runtime has compiled nothing for a second.
    /// </summary>
    private static WarmUp PlayPaced(PlaySession session, int seconds)
    {
        // Without this return the sample array would be empty and taking its median would index
        // past its end.
        if (seconds == 0)
        {
            return new WarmUp(0, 0, 0, 0, 0, 0);
        }

        var engine = session.Engine;
        var timer = engine.PhysicsTimer;
        var period = Stopwatch.Frequency / 60;
        var firstFrames = seconds * 60;
        var frameTicks = new long[firstFrames];
        // Leaves room for two physics steps a frame; AddSteps drops what goes beyond.
        var stepTicks = new long[firstFrames * 2];
        var stepCount = 0;
        var started = Stopwatch.GetTimestamp();
        var due = started;
        var secondStart = started;
        var compiledAtSecond = JitInfo.GetCompiledMethodCount();
        var settled = false;
        var frame = 0;
        while (true)
        {
            var now = Stopwatch.GetTimestamp();
            // The window is checked at the start of a frame, so it lasts a second or slightly
            // more. Each window decides afresh: 19 new methods count as settled, 20 do not, and a
            // later busy window can undo an earlier quiet one.
            if (now - secondStart >= Stopwatch.Frequency)
            {
                var compiled = JitInfo.GetCompiledMethodCount();
                settled = compiled - compiledAtSecond < QuietCompiles;
                compiledAtSecond = compiled;
                secondStart = now;
            }

            // The first frames are played to the end even on a machine so slow that the cap has
            // already passed, because the figures below need every slot of frameTicks filled.
            if (frame >= firstFrames && (settled || now - started >= SettleCapTimes * seconds * Stopwatch.Frequency))
            {
                break;
            }

            var steps = timer.Steps;
            var stepsElapsed = timer.ElapsedTicks;
            var start = Stopwatch.GetTimestamp();
            engine.Tick(FrameSeconds);
            var end = Stopwatch.GetTimestamp();
            // Frames played while waiting for the runtime to settle count in the total but give no
            // samples.
            if (frame < firstFrames)
            {
                frameTicks[frame] = end - start;
                stepCount = AddSteps(timer, steps, stepsElapsed, stepTicks, stepCount);
            }

            frame++;
            // The due time moves on from the previous due time, not from now, so a sleep that runs
            // 1 ms long shortens the next wait instead of slowing the pace.
            due += period;
            var wait = due - Stopwatch.GetTimestamp();
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
            }
            else
            {
                // Fallen behind (a busy machine): keep the pace from here rather than catch up in a burst.
                due = Stopwatch.GetTimestamp();
            }
        }

        Array.Sort(frameTicks);
        // Sorts only the filled part: unused slots are zero and would move to the front, pulling
        // the median down.
        Array.Sort(stepTicks, 0, stepCount);
        // With 300 first frames the median is sample 150 of the sorted array, counted from zero,
        // and the 99th percentile is sample 297.
        return new WarmUp(
            frame,
            (double)(Stopwatch.GetTimestamp() - started) / Stopwatch.Frequency,
            firstFrames,
            Microseconds(frameTicks[firstFrames / 2]),
            Microseconds(frameTicks[Math.Min(firstFrames - 1, (int)(firstFrames * 0.99))]),
            stepCount > 0 ? Microseconds(stepTicks[stepCount / 2]) : 0);
    }

    /// <summary>
    /// Spreads one tick's physics time evenly over its steps, as the timer is read only around the
    /// whole tick: two steps in 900 ticks give two samples of 450. A tick without a step adds
    /// nothing and divides nothing. The caller must keep the returned count, which is where the
    /// next samples go.
    /// </summary>
    private static int AddSteps(StepTimer timer, long stepsBefore, long elapsedBefore, long[] stepTicks, int stepCount)
    {
        var stepsTaken = (int)(timer.Steps - stepsBefore);
        for (var s = 0; s < stepsTaken && stepCount < stepTicks.Length; s++)
        {
            stepTicks[stepCount++] = (timer.ElapsedTicks - elapsedBefore) / stepsTaken;
        }

        return stepCount;
    }

    private static Report Measure(PlaySession session, int frames, WarmUp warmUp)
    {
        var engine = session.Engine;
        var player = session.Player;
        var phases = new FramePhases();
        // Attached for the measured loop only, and detached after it by setting null.
        engine.Phases = phases;
        var frameTicks = new long[frames];
        var stepTicks = new long[frames * 2];
        var phaseTicks = new long[FramePhases.Count][];
        var phaseBytes = new long[FramePhases.Count];
        for (var p = 0; p < phaseTicks.Length; p++)
        {
            phaseTicks[p] = new long[frames];
        }

        var stepCount = 0;
        var loadFrames = new List<(int Frames, long Ticks, long Bytes)>(frames / 60);
        // The running sums of the level change in progress, cleared when it ends.
        var current = (Frames: 0, Ticks: 0L, Bytes: 0L);
        long steadyBytes = 0, savingBytes = 0;
        int steadyFrames = 0, savingFrames = 0, allocatingSteadyFrames = 0;
        var winsBefore = player.Wins;
        var lossesBefore = player.Losses;
        var timer = engine.PhysicsTimer;
        var settings = engine.Settings;
        // These starting values are read after the arrays above are allocated, so that setup is
        // not counted in the differences.
        var collections = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var compiledBefore = JitInfo.GetCompiledMethodCount();
        var stepsBefore = timer.Steps;

        for (var i = 0; i < frames; i++)
        {
            session.BeginFrame();
            var commits = settings.CommitCount;
            var steps = timer.Steps;
            var stepsElapsed = timer.ElapsedTicks;
            // Counts this thread's allocations only. It is read outside the two timestamps, so
            // reading it does not add to the frame's time.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.Tick(FrameSeconds);
            var ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            // Loading is tested before saving, so a frame that does both belongs to the level
            // change. A change over three frames becomes one entry with their summed ticks and
            // bytes; one still under way when the loop ends is not listed.
            if (session.FrameLoads)
            {
                current = (current.Frames + 1, current.Ticks + ticks, current.Bytes + bytes);
                if (!session.Loading)
                {
                    loadFrames.Add(current);
                    current = default;
                }
            }
            else if (settings.CommitCount != commits)
            {
                // The commit count moved during the tick. Only the number and bytes of such frames
                // are kept, not their times.
                savingFrames++;
                savingBytes += bytes;
            }
            else
            {
                // Indexed by steadyFrames rather than i, which packs the samples at the front
                // without gaps; the sums and sorts below rely on that.
                frameTicks[steadyFrames] = ticks;
                for (var p = 0; p < phaseTicks.Length; p++)
                {
                    // Taken as this frame's own figures, with no earlier value subtracted, unlike
                    // the step timer's running totals.
                    phaseTicks[p][steadyFrames] = phases.Ticks((FramePhase)p);
                    phaseBytes[p] += phases.Bytes((FramePhase)p);
                }

                stepCount = AddSteps(timer, steps, stepsElapsed, stepTicks, stepCount);
                steadyFrames++;
                steadyBytes += bytes;
                allocatingSteadyFrames += bytes > 0 ? 1 : 0;
            }
        }

        engine.Phases = null;
        var compiledWhileMeasuring = JitInfo.GetCompiledMethodCount() - compiledBefore;
        for (var g = 0; g < collections.Length; g++)
        {
            // Turns starting counts into differences: 12 before and 15 now leave 3. The runtime's
            // count for a generation includes collections of older ones, so the three are not to
            // be added up.
            collections[g] = GC.CollectionCount(g) - collections[g];
        }

        var phaseMedian = new double[FramePhases.Count];
        var phaseMean = new double[FramePhases.Count];
        for (var p = 0; p < phaseTicks.Length; p++)
        {
            var sum = 0L;
            for (var i = 0; i < steadyFrames; i++)
            {
                sum += phaseTicks[p][i];
            }

            phaseMean[p] = steadyFrames > 0 ? Microseconds(sum) / steadyFrames : 0;
            // Each phase is sorted on its own, so the medians can come from different frames and
            // need not add up to the frame median.
            Array.Sort(phaseTicks[p], 0, steadyFrames);
            phaseMedian[p] = steadyFrames > 0 ? Microseconds(phaseTicks[p][steadyFrames / 2]) : 0;
        }

        var frameSum = 0L;
        for (var i = 0; i < steadyFrames; i++)
        {
            frameSum += frameTicks[i];
        }

        Array.Sort(frameTicks, 0, steadyFrames);
        Array.Sort(stepTicks, 0, stepCount);
        // The scopes differ: Steps covers all measured frames, while StepMedian covers steady
        // ones. Wins and Losses have their starting values subtracted; Errors does not, so errors
        // logged while warming up count too.
        return new Report
        {
            Frames = frames,
            WarmUp = warmUp,
            FrameMedian = steadyFrames > 0 ? Microseconds(frameTicks[steadyFrames / 2]) : 0,
            FrameMean = steadyFrames > 0 ? Microseconds(frameSum) / steadyFrames : 0,
            FrameP99 = steadyFrames > 0 ? Microseconds(frameTicks[Math.Min(steadyFrames - 1, (int)(steadyFrames * 0.99))]) : 0,
            StepMedian = stepCount > 0 ? Microseconds(stepTicks[stepCount / 2]) : 0,
            Steps = (int)(timer.Steps - stepsBefore),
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
            CompiledWhileMeasuring = compiledWhileMeasuring,
            PhaseMedian = phaseMedian,
            PhaseMean = phaseMean,
            PhaseBytes = phaseBytes,
        };
    }

    /// <summary>
    /// Multiplying by a double keeps large tick counts from overflowing a long. At 10,000,000 ticks
    /// a second, 25,000 ticks are 2,500 microseconds.
    /// </summary>
    private static double Microseconds(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>The paced start: frames played in all, wall seconds, and the first seconds' frames and figures.</summary>
    private sealed record WarmUp(int Frames, double Seconds, int FirstFrames, double FirstFrameMedian, double FirstFrameP99, double FirstStepMedian);

    private sealed class Report
    {
        public int Frames { get; init; }

        public required WarmUp WarmUp { get; init; }

        public double FrameMedian { get; init; }

        public double FrameMean { get; init; }

        public double FrameP99 { get; init; }

        public double StepMedian { get; init; }

        public int Steps { get; init; }

        public int SteadyFrames { get; init; }

        public long SteadyBytes { get; init; }

        /// <summary>
        /// Steady frames that allocated at least one byte; beside the average it tells a few large
        /// bursts from a little in each frame.
        /// </summary>
        public int AllocatingSteadyFrames { get; init; }

        public int SavingFrames { get; init; }

        public long SavingBytes { get; init; }

        public required int[] Collections { get; init; }

        public required List<(int Frames, long Ticks, long Bytes)> Loads { get; init; }

        public int Wins { get; init; }

        public int Losses { get; init; }

        public int Errors { get; init; }

        public long CompiledWhileMeasuring { get; init; }

        public required double[] PhaseMedian { get; init; }

        public required double[] PhaseMean { get; init; }

        /// <summary>
        /// Totals over the steady frames, indexed by phase and written as they are, not divided per
        /// frame.
        /// </summary>
        public required long[] PhaseBytes { get; init; }

        /// <summary>
        /// Writes averages and ratios as 0 when there is nothing to divide by; Average would throw
        /// on an empty list. A frame median of 600 over a step median of 400 gives a frameToStep of
        /// 1.50.
        /// </summary>
        public string ToJson()
        {
            var perFrame = SteadyFrames > 0 ? (double)SteadyBytes / SteadyFrames : 0;
            var loads = Loads.Count;
            var loadFrames = loads > 0 ? Loads.Average(l => l.Frames) : 0;
            var loadMs = loads > 0 ? Loads.Average(l => l.Ticks * 1000.0 / Stopwatch.Frequency) : 0;
            var loadBytes = loads > 0 ? Loads.Average(l => l.Bytes) : 0;
            var ratio = StepMedian > 0 ? FrameMedian / StepMedian : 0;
            var w = WarmUp;
            var firstRatio = w.FirstStepMedian > 0 ? w.FirstFrameMedian / w.FirstStepMedian : 0;
            // The invariant culture keeps the decimal point a point, as JSON requires, whatever
            // the machine's locale. Doubled braces come out as single ones.
            return string.Create(
                CultureInfo.InvariantCulture,
                $"{{\"frames\":{Frames},\"warmUpFrames\":{w.Frames},\"warmUpSeconds\":{w.Seconds:0.0},"
                + $"\"firstSeconds\":{{\"frames\":{w.FirstFrames},\"frameMedianUs\":{w.FirstFrameMedian:0.0},\"frameP99Us\":{w.FirstFrameP99:0.0},\"physicsStepMedianUs\":{w.FirstStepMedian:0.0},\"frameToStep\":{firstRatio:0.00}}},"
                + $"\"frameMedianUs\":{FrameMedian:0.0},\"frameMeanUs\":{FrameMean:0.0},\"frameP99Us\":{FrameP99:0.0},"
                + $"\"physicsStepMedianUs\":{StepMedian:0.0},\"physicsSteps\":{Steps},\"frameToStep\":{ratio:0.00},"
                + $"\"phaseMedianUs\":{Phases(PhaseMedian)},\"phaseMeanUs\":{Phases(PhaseMean)},\"phaseBytes\":{Phases(PhaseBytes)},"
                + $"\"methodsCompiledWhileMeasuring\":{CompiledWhileMeasuring},"
                + $"\"steadyFrames\":{SteadyFrames},\"bytesPerSteadyFrame\":{perFrame:0.##},\"steadyFramesAllocating\":{AllocatingSteadyFrames},"
                + $"\"savingFrames\":{SavingFrames},\"bytesPerSavingFrame\":{(SavingFrames > 0 ? (double)SavingBytes / SavingFrames : 0):0},"
                + $"\"gen0\":{Collections[0]},\"gen1\":{Collections[1]},\"gen2\":{Collections[2]},"
                + $"\"levelLoads\":{loads},\"levelLoadFrames\":{loadFrames:0.#},\"levelLoadMs\":{loadMs:0.00},\"levelLoadBytes\":{loadBytes:0},"
                + $"\"wins\":{Wins},\"losses\":{Losses},\"errors\":{Errors}}}");
        }

        /// <summary>
        /// Writes one value per phase under the phase's name with its first letter in lower case.
        /// The index is cast to FramePhase, so the enum's values must run from zero without gaps,
        /// in the order of the arrays. Doubles get two decimals, byte totals none.
        /// </summary>
        private static string Phases<T>(T[] values)
            where T : IFormattable
        {
            var json = new StringBuilder("{");
            for (var p = 0; p < values.Length; p++)
            {
                var name = ((FramePhase)p).ToString();
                json.Append(p > 0 ? "," : string.Empty).Append('"').Append(char.ToLowerInvariant(name[0])).Append(name, 1, name.Length - 1).Append("\":")
                    .Append(values[p].ToString(typeof(T) == typeof(double) ? "0.00" : "0", CultureInfo.InvariantCulture));
            }

            return json.Append('}').ToString();
        }
    }
}
