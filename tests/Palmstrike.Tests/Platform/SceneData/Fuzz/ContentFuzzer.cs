using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Palmstrike.Desktop;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Session;

namespace Palmstrike.Tests.Platform.SceneData.Fuzz;

/// <summary>One case: which content file, broken how, and the seed of every choice the damage makes.</summary>
public sealed record FuzzCase(int File, Mutation Mutation, int Seed);

/// <summary>What a run found. Crashes and hangs hold one line each, enough to reproduce the case.</summary>
public sealed class FuzzReport
{
    public int Cases { get; set; }

    public int CleanLoads { get; set; }

    public int CleanRefusals { get; set; }

    /// <summary>Cases whose content was played with the built-in player, not only loaded.</summary>
    public int? Played { get; set; }

    public ConcurrentQueue<string> Crashes { get; } = new();

    public ConcurrentQueue<string> Hangs { get; } = new();

    public TimeSpan Slowest { get; set; }

    public string SlowestCase { get; set; } = string.Empty;

    public TimeSpan Elapsed { get; set; }

    /// <summary>What a clean end and a clean refusal are called in the summary (a recording is replayed, not loaded).</summary>
    public (string Clean, string Refused) Names { get; init; } = ("cleanLoads", "cleanRefusals");

    /// <summary>A case that threw past the code under test: its name, the exception and the first lines of its stack.</summary>
    public void Crashed(string name, Exception exception, int stackLines) =>
        Crashes.Enqueue($"{name}: {exception.GetType().Name}: {exception.Message} at {string.Join(" | ", (exception.StackTrace ?? string.Empty).Split('\n').Take(stackLines).Select(static l => l.Trim()))}");

    /// <summary>Ends a run: its counts, how long it took, and its slowest case of those timed.</summary>
    public void Close(int clean, int refused, TimeSpan elapsed, IReadOnlyDictionary<string, TimeSpan> times)
    {
        CleanLoads = clean;
        CleanRefusals = refused;
        Elapsed = elapsed;
        if (times.Count > 0)
        {
            var worst = times.MaxBy(static p => p.Value);
            (SlowestCase, Slowest) = (worst.Key, worst.Value);
        }
    }

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"cases\":{Cases},\"{Names.Clean}\":{CleanLoads},\"{Names.Refused}\":{CleanRefusals},{(Played is { } played ? $"\"played\":{played}," : string.Empty)}\"crashes\":{Crashes.Count},\"hangs\":{Hangs.Count},\"slowestSeconds\":{Slowest.TotalSeconds:F2},\"elapsedSeconds\":{Elapsed.TotalSeconds:F1}}}");
}

/// <summary>
/// Breaks the shipped content files in seeded ways and loads each broken copy as the game would:
/// every case must end in a clean load or the loader's own message, never another exception and
/// never a load that runs for seconds. Damage that leaves values of the right kind but wrong for the
/// play (negative counts, huge and denormal numbers, a missing object) is played: the main scene with
/// the built-in player, for long enough to charge and slap. Each worker has its own copy of the
/// content folder, so the cases run side by side.
/// </summary>
public static class ContentFuzzer
{
    private const float Frame = 1f / 60f;

    // Seven seconds: the built-in player's first attempt charges, slaps and meets its verdict.
    private const int PlayFrames = 420;

    // Files that only stand inside others (the shared assets, the pieces a level places) are loaded
    // through a level that includes or places them; the interface's template is the main scene's.
    private static bool LoadedThroughALevel(string file) =>
        file == "shared.json" || (file.EndsWith(".template.json", StringComparison.Ordinal) && file != "interface.template.json");

    public static FuzzReport Run(ulong seed, int cases, TimeSpan limit)
    {
        var source = GameScene.ContentFolder;
        var files = ContentCheck.EveryFile(source).Select(f => Path.GetRelativePath(source, f)).ToArray();
        var originals = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(source, f)), StringComparer.Ordinal);
        var levels = files.Where(static f => f.StartsWith("levels" + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToArray();
        var gen = Gen.Select(Gen.Int[0, files.Length - 1], Gen.Enum<Mutation>(), Gen.Int).Select(static (f, m, s) => new FuzzCase(f, m, s));
        var types = GameScene.GameTypes();
        var played = FilesOfTheGame(source);
        var folders = new ConcurrentBag<string>();
        var report = new FuzzReport { Cases = cases };
        var cleanLoads = 0;
        var refusals = 0;
        var playedCases = 0;
        var slowest = new ConcurrentDictionary<string, TimeSpan>();
        var clock = Stopwatch.StartNew();
        // Half the cores, so the rest of the suite (the window tests among it) keeps its pace meanwhile.
        var workers = Math.Max(1, Environment.ProcessorCount / 2);
        var scratch = Path.Combine(Path.GetTempPath(), "palmstrike-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = workers }, index =>
            {
                var folder = folders.TryTake(out var free) ? free : Copy(source, Path.Combine(scratch, Guid.NewGuid().ToString("N")));
                var c = gen.Generate(new PCG((uint)index, seed), null!, out _);
                var file = files[c.File];
                var play = c.Mutation >= Mutation.NegativeCount && played.Contains(file);
                var placing = levels.Where(l => originals[l].Contains(Path.GetFileName(file), StringComparison.Ordinal)).ToArray();
                var through = placing.Length > 0 ? placing : levels;
                var entry = play ? GameScene.MainSceneFile
                    : LoadedThroughALevel(file) ? through[(c.Seed & 0x7fffffff) % through.Length]
                    : file == "wiring.json" ? GameScene.MainSceneFile
                    : file;
                var name = $"case {index} (seed {seed}): {c.Mutation} of {file}, mutation seed {c.Seed}, {(play ? "playing" : "loading")} {entry}";
                var target = Path.Combine(folder, file);
                byte[] broken;
                try
                {
                    broken = ContentMutator.Mutate(originals[file], c.Mutation, c.Seed);
                }
                catch (Exception exception)
                {
                    throw new InvalidOperationException($"The fuzzer could not make {name}.", exception);
                }

                File.WriteAllBytes(target, broken);
                var started = Stopwatch.StartNew();
                if (play)
                {
                    Interlocked.Increment(ref playedCases);
                }

                var load = Task.Run(() => play ? PlayOnce(folder) : LoadOnce(Path.Combine(folder, entry), folder, types));
                // Past the limit on a loaded machine a load may only be slow: a hang is one still running
                // after several limits more.
                if (!load.Wait(limit) && !load.Wait(limit * 5))
                {
                    // The folder stays with the stuck load; the next case takes a fresh copy.
                    report.Hangs.Enqueue(name);
                    return;
                }

                var elapsed = started.Elapsed;
                slowest.AddOrUpdate(name, elapsed, (_, _) => elapsed);
                switch (load.Result)
                {
                    case null:
                        Interlocked.Increment(ref cleanLoads);
                        break;
                    case SceneDataException:
                        Interlocked.Increment(ref refusals);
                        break;
                    case var exception:
                        report.Crashed(name, exception, 8);
                        break;
                }

                File.WriteAllText(target, originals[file]);
                folders.Add(folder);
            });
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        report.Played = playedCases;
        report.Close(cleanLoads, refusals, clock.Elapsed, slowest);
        return report;
    }

    /// <summary>Loads and runs a file for two frames; null when it loaded, else what was thrown.</summary>
    private static Exception? LoadOnce(string path, string contentRoot, ComponentTypeRegistry types)
    {
        try
        {
            using var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
            engine.Screen.Width = GameScene.DefaultWidth;
            engine.Screen.Height = GameScene.DefaultHeight;
            GameScene.RegisterGeneratedResources(engine);
            new SceneLoader(engine, types) { ContentRoot = contentRoot }.Load(path);
            engine.TickFrames(2, Frame);
            return null;
        }
        catch (Exception exception)
        {
            return exception;
        }
    }

    /// <summary>Plays the main scene of <paramref name="contentFolder"/> with the built-in player; null when it played, else what was thrown.</summary>
    private static Exception? PlayOnce(string contentFolder)
    {
        try
        {
            using var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false }, FixedDeltaTime = 0.02f });
            engine.Screen.Width = GameScene.DefaultWidth;
            engine.Screen.Height = GameScene.DefaultHeight;
            GameScene.Start(engine, new GameStart { Autoplay = true, ContentFolder = contentFolder });
            engine.TickFrames(PlayFrames, Frame);
            return null;
        }
        catch (Exception exception)
        {
            return exception;
        }
    }

    /// <summary>The content files the main scene loads, relative to the content folder.</summary>
    private static HashSet<string> FilesOfTheGame(string source)
    {
        using var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        var loaded = GameScene.Load(engine, source);
        return loaded.Files.Select(f => Path.GetRelativePath(source, f)).ToHashSet(StringComparer.Ordinal);
    }

    private static string Copy(string source, string target)
    {
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return target;
    }
}
