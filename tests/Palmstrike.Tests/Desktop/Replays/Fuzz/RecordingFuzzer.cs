using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Palmstrike.Desktop;
using Palmstrike.Tests.Platform.SceneData.Fuzz;

namespace Palmstrike.Tests.Desktop.Replays.Fuzz;

/// <summary>
/// Damages a fresh recording of the game in seeded ways and replays each damaged copy headless, as
/// <c>palmstrike --headless --replay FILE</c> does (in this process, with the command line's own
/// parsing): every case must end in the program's own message (a refused recording, a replay that
/// differs, a refused option) or a clean replay, never an exception past the command line and never a
/// replay that runs for seconds.
/// </summary>
public static class RecordingFuzzer
{
    // A damaged recording may ask for thousands of frames more (a line copied 5,000 times); the cap
    // keeps such a case short, and a single frame that never ends is still caught by the time limit.
    private const string FrameCap = "3000";

    public static FuzzReport Run(ulong seed, int cases, TimeSpan limit)
    {
        var scratch = Directory.CreateTempSubdirectory("palmstrike-recording-fuzz-").FullName;
        var report = new FuzzReport { Cases = cases, Names = ("cleanReplays", "cleanErrors") };
        var clean = 0;
        var refused = 0;
        var slowest = new ConcurrentDictionary<string, TimeSpan>();
        var clock = Stopwatch.StartNew();
        var errors = Console.Error;
        try
        {
            var original = Record(scratch);
            var gen = Gen.Select(Gen.Enum<RecordingMutation>(), Gen.Int).Select(static (m, s) => (Mutation: m, Seed: s));

            // The program's messages go to the error stream; thousands of them would drown the test's own.
            Console.SetError(TextWriter.Null);
            var workers = Math.Max(1, Environment.ProcessorCount / 2);
            Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = workers }, index =>
            {
                var c = gen.Generate(new PCG((uint)index, seed), null!, out _);
                var name = $"case {index} (seed {seed}): {c.Mutation}, mutation seed {c.Seed}";
                var damaged = RecordingMutator.Mutate(original, c.Mutation, c.Seed);
                var file = Path.Combine(scratch, $"case-{index}.recording");
                File.WriteAllBytes(file, damaged.Bytes);
                // Replayed by other frame lengths the cap is left off: a list of lengths that never reaches
                // the recording's end must be refused, not cut short.
                string[] args = damaged.FrameTimes is { } times
                    ? ["--headless", "--replay", file, "--replay-frame-times", times]
                    : ["--headless", "--replay", file, "--frames", FrameCap];
                var started = Stopwatch.StartNew();
                var replay = Task.Run(() => ReplayOnce(args));
                // A case past the limit on a loaded machine may only be slow: it counts as a hang only if it
                // is still running after several limits more, which a frame that never ends always is.
                if (!replay.Wait(limit) && !replay.Wait(limit * 5))
                {
                    report.Hangs.Enqueue(name + (damaged.FrameTimes is { } t ? $" with --replay-frame-times {t}" : string.Empty));
                    return;
                }

                var elapsed = started.Elapsed;
                slowest.AddOrUpdate(name, elapsed, (_, _) => elapsed);
                switch (replay.Result)
                {
                    case (0, null):
                        Interlocked.Increment(ref clean);
                        break;
                    case (_, null):
                        Interlocked.Increment(ref refused);
                        break;
                    case (_, { } exception):
                        report.Crashed(name, exception, 6);
                        break;
                }

                File.Delete(file);
            });
        }
        finally
        {
            Console.SetError(errors);
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        report.Close(clean, refused, clock.Elapsed, slowest);
        return report;
    }

    /// <summary>Records the first levels with the built-in player (a plain win, a charged win, a loss), as the golden recording is made.</summary>
    private static string Record(string scratch)
    {
        var file = Path.Combine(scratch, "fresh.recording");
        var code = GameCommandLine.Run(
            ["--headless", "--level", "1", "--autoplay-plan", "plain,charged,lazy", "--frames", "5000", "--data-dir", Path.Combine(scratch, "data"), "--record", file],
            SceneCatalog.CreateDefault(),
            TextWriter.Null);
        return code == 0 ? File.ReadAllText(file) : throw new InvalidOperationException($"The recording to damage could not be made (exit code {code}).");
    }

    /// <summary>Runs the command line in this process; its exit code, or what escaped it.</summary>
    private static (int ExitCode, Exception? Escaped) ReplayOnce(string[] args)
    {
        try
        {
            var parse = GameCommandLine.Build(SceneCatalog.CreateDefault(), TextWriter.Null).Parse(args);
            if (parse.Errors.Count > 0)
            {
                return (GameCommandLine.UsageError, null);
            }

            // Without the library's own handler an exception reaches here instead of becoming a stack trace on the error stream.
            return (parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = TextWriter.Null, Error = TextWriter.Null }), null);
        }
        catch (Exception exception)
        {
            return (-1, exception);
        }
    }
}
