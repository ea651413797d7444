using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Session;

/// <summary>
/// <c>palmstrike check-content [FILE...]</c>: loads scene-data files into a throw-away engine and
/// reports each one's fault, so that whoever edits a level sees a typo without starting the game.
/// With no files it checks every file of the content folder shipped with the program, each on its own.
/// </summary>
public static class ContentCheck
{
    // Enough frames for every start, first update and first physics steps of what was built.
    private const int WakeFrames = 5;

    private const float WakeFrame = 1f / 60f;

    /// <summary>Exit code when a file has a fault (or there is nothing to check).</summary>
    public const int ContentFaults = 1;

    /// <summary>
    /// Checks <paramref name="files"/>, or with none every file of <paramref name="contentFolder"/> (the
    /// shipped content when that is null). Each fault is reported once, by the file that holds it.
    /// </summary>
    public static int Check(IReadOnlyList<string> files, TextWriter output, TextWriter errors, string? contentFolder = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (files.Count == 0)
        {
            var content = contentFolder ?? GameScene.ContentFolder;
            if (!Directory.Exists(content))
            {
                errors.WriteLine($"palmstrike: there is no content folder at {content}; name the files to check.");
                return ContentFaults;
            }

            files = EveryFile(content);
        }

        var faults = 0;
        var checking = new Checking(files.Select(SafeFullPath).ToHashSet(StringComparer.Ordinal));
        foreach (var file in files)
        {
            // One file's fault, whatever it is, never keeps the others from being checked.
            try
            {
                faults += CheckFile(file, output, errors, checking) ? 0 : 1;
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                errors.WriteLine($"palmstrike: {SafeFullPath(file)}: could not be checked: {exception.GetType().Name}: {exception.Message}");
                faults++;
            }
        }

        output.Flush();
        return faults == 0 ? 0 : ContentFaults;
    }

    /// <summary>
    /// Loads one file into a headless engine and runs its objects for a few frames, then builds each
    /// level template it holds and runs that too: a fault that only shows when a level wakes (a
    /// component refusing its settings) fails the check as surely as a typo. A level wakes inside
    /// the main scene of its content folder, as it does in the game.
    /// </summary>
    private static bool CheckFile(string file, TextWriter output, TextWriter errors, Checking checking)
    {
        if (RegularFile.KindOf(file) == FileKind.Link && Directory.Exists(file) && RegularFile.OutsideProblem(ContentRootOf(file), file) is { } outside)
        {
            errors.WriteLine($"palmstrike: {SafeFullPath(file)} is a link to a folder outside the content folder {ContentRootOf(file)} ({outside}); the game does not follow it.");
            return false;
        }

        if (Directory.Exists(file))
        {
            errors.WriteLine($"palmstrike: {SafeFullPath(file)} is a folder; name the files in it, or give no file to check the whole content folder.");
            return false;
        }

        var fullPath = SafeFullPath(file);
        using var run = new CheckRun(file);
        if (run.Loaded is null)
        {
            // A file that every level includes breaks every file that reads it: its fault is said once,
            // and the others only say why they did not load.
            var fault = run.LoadFault!;
            if (checking.Reported.Add(fault.Message))
            {
                errors.WriteLine($"palmstrike: {fault.Message}");
            }

            var owner = fault.File.Length > 0 ? SafeFullPath(fault.File) : fullPath;
            if (owner != fullPath)
            {
                output.WriteLine($"not loaded {fullPath} (it reads {owner}, whose fault is reported)");
            }

            return false;
        }

        var faults = new List<string>(run.Errors());
        faults.AddRange(run.Wake(string.Empty, WakeFrames));
        var root = ContentRootOf(file);
        var main = Path.Combine(root, GameScene.MainSceneFile);
        if (!checking.Wakings.TryGetValue(root, out var waking))
        {
            waking = File.Exists(main) ? TemplateWaking.Of(main) : null;
            checking.Wakings[root] = waking;
        }

        // With the main scene broken a level cannot wake as it would in the game: its own check stops at its load.
        var unwoken = waking is { Loads: false } && run.Loaded.Templates.Count > 0;
        foreach (var id in unwoken ? [] : run.Loaded.Templates.Keys.Order(StringComparer.Ordinal).ToArray())
        {
            var source = run.Loaded.FileOf(id);
            if (SafeFullPath(source) != fullPath && checking.Files.Contains(SafeFullPath(source)))
            {
                // A level the main scene places is checked as its own file, which reports its faults.
                continue;
            }

            if (waking is not null && waking.Faults.TryGetValue(source, out var found))
            {
                faults.AddRange(found);
            }
            else if (waking is null || !waking.Files.Contains(source))
            {
                faults.AddRange(run.BuildTemplate(id));
            }

            // Otherwise the main scene places it inside its levels, and it woke there with them.
        }

        foreach (var fault in faults)
        {
            errors.WriteLine($"palmstrike: {fullPath}: {fault}");
        }

        if (faults.Count == 0)
        {
            output.WriteLine(unwoken ? $"ok {fullPath} (loaded; its levels were not woken, as {main} does not load)" : $"ok {fullPath}");
        }

        return faults.Count == 0;
    }

    private static string SafeFullPath(string file)
    {
        try
        {
            return Path.GetFullPath(file);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return file;
        }
    }

    /// <summary>
    /// Every scene-data file of a content folder, in name order: included files too, since a level
    /// or the shared assets can be broken in a way that only loading them on their own shows.
    /// </summary>
    public static IReadOnlyList<string> EveryFile(string contentFolder)
    {
        // A link to a folder is not walked: one leading out is listed, to be refused; one leading to
        // another place inside names files that are checked there.
        return [.. RegularFile.EnumerateTree(contentFolder, "*.json")
            .Where(entry => entry.Kind != FileKind.Link || !Directory.Exists(entry.Path) || RegularFile.OutsideProblem(contentFolder, entry.Path) is not null)
            .Select(entry => entry.Path)];
    }

    /// <summary>The content folder a file belongs to: the nearest folder above it that holds a main scene, else its own.</summary>
    public static string ContentRootOf(string file)
    {
        var own = Path.GetDirectoryName(Path.GetFullPath(file))!;
        for (var directory = new DirectoryInfo(own); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, GameScene.MainSceneFile)))
            {
                return directory.FullName;
            }
        }

        return own;
    }

    /// <summary>What one check run shares between its files: which they are, what was said, the main scenes woken.</summary>
    private sealed class Checking(HashSet<string> files)
    {
        /// <summary>Every file of the run, by full path.</summary>
        public HashSet<string> Files { get; } = files;

        /// <summary>The load faults already written.</summary>
        public HashSet<string> Reported { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, TemplateWaking?> Wakings { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>One file loaded into a throw-away headless engine, with what its components logged.</summary>
    private sealed class CheckRun : IDisposable
    {
        private readonly Log log = new() { WriteToConsole = false, Capture = true };
        private readonly Engine engine;

        public CheckRun(string file)
        {
            engine = new Engine(new EngineOptions { Log = log });
            engine.Screen.Width = GameScene.DefaultWidth;
            engine.Screen.Height = GameScene.DefaultHeight;
            try
            {
                // The main scene is held to what the game's code finds in it; a level or a piece is not.
                var required = Path.GetFileName(file) == GameScene.MainSceneFile ? GameScene.Required : [];
                Loaded = GameScene.LoadFile(engine, file, ContentRootOf(file), required);
            }
            catch (SceneDataException exception)
            {
                LoadFault = exception;
            }
        }

        public LoadedScene? Loaded { get; }

        public SceneDataException? LoadFault { get; }

        public IEnumerable<string> Errors(int from = 0) => log.Entries.Skip(from).Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message);

        public List<string> Wake(string what, int frames)
        {
            var before = log.Entries.Count;
            engine.TickFrames(frames, WakeFrame);
            return [.. Errors(before).Select(e => what + e)];
        }

        /// <summary>Builds one template beside what is loaded, runs it and removes it again.</summary>
        public List<string> BuildTemplate(string id)
        {
            var before = log.Entries.Count;
            var instance = Loaded!.Instantiate(id);
            var faults = Errors(before).Select(e => $"template '{id}': {e}").ToList();
            faults.AddRange(Wake($"template '{id}': ", WakeFrames));
            engine.Scene.Destroy(instance);
            faults.AddRange(Wake($"template '{id}': ", 1));
            return faults;
        }

        public void Dispose() => engine.Dispose();
    }

    /// <summary>Every level template of a main scene built and run in that scene, its faults by the file that holds it.</summary>
    private sealed class TemplateWaking
    {
        private TemplateWaking(Dictionary<string, List<string>> faults, HashSet<string> files, bool loads)
        {
            Faults = faults;
            Files = files;
            Loads = loads;
        }

        /// <summary>False when the main scene itself does not load; its own check says why.</summary>
        public bool Loads { get; }

        public Dictionary<string, List<string>> Faults { get; }

        /// <summary>Every file the main scene reads.</summary>
        public HashSet<string> Files { get; }

        public static TemplateWaking Of(string mainScene)
        {
            using var run = new CheckRun(mainScene);
            if (run.Loaded is null)
            {
                return new TemplateWaking([], [], loads: false);
            }

            run.Wake(string.Empty, WakeFrames);
            var faults = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            foreach (var (id, _) in run.Loaded.Templates.OrderBy(static t => t.Key, StringComparer.Ordinal))
            {
                faults[run.Loaded.FileOf(id)] = run.BuildTemplate(id);
            }

            return new TemplateWaking(faults, new HashSet<string>(run.Loaded.Files, StringComparer.Ordinal), loads: true);
        }
    }
}
