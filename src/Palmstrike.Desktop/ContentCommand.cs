using System.CommandLine;
using Palmstrike.Platform;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Desktop;

/// <summary>
/// <c>palmstrike check-content [FILE...]</c>: loads scene-data files into a throw-away engine and
/// reports each one's fault, so that whoever edits a level sees a typo without starting the game.
/// With no files it checks every file of the content folder shipped with the program, each on its own.
/// </summary>
public static class ContentCommand
{
    /// <summary>Exit code when a file has a fault (or there is nothing to check).</summary>
    public const int ContentFaults = 1;

    public static Command Create(TextWriter output, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var files = new Argument<string[]>("files")
        {
            Description = "Scene-data files to check (every file of the content folder by default).",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var command = new Command("check-content", "Load scene-data files and report what is wrong with them.") { files };
        command.SetAction(parse => Check(parse.GetValue(files) ?? [], output, errors ?? Console.Error));
        return command;
    }

    /// <summary>The game's component and asset types, as the running game knows them.</summary>
    public static ComponentTypeRegistry GameTypes()
    {
        return global::GameTypes.Create();
    }

    /// <summary>
    /// Registers what the game makes by code before its first load (art, icons, synthesised sounds), so
    /// that content naming them ("@sprite/pause", "@sound.slap1") is checked as the game would load it.
    /// </summary>
    public static void RegisterGeneratedResources(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameArt.Register(engine);
        engine.Ui.RegisterIcons();
        if (!engine.Assets.Contains(SoundSynth.ResourcePrefix + "whoosh"))
        {
            SoundSynth.Register(engine.Assets);
        }

    }

    public static int Check(IReadOnlyList<string> files, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (files.Count == 0)
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            if (!Directory.Exists(content))
            {
                errors.WriteLine($"palmstrike: there is no content folder at {content}; name the files to check.");
                return ContentFaults;
            }

            files = EveryFile(content);
        }

        var faults = 0;
        foreach (var file in files)
        {
            var log = new Log { WriteToConsole = false, Capture = true };
            using var engine = new Engine(new EngineOptions { Log = log });
            RegisterGeneratedResources(engine);
            try
            {
                new SceneLoader(engine, GameTypes()) { ContentRoot = ContentRootOf(file) }.Load(file);
            }
            catch (SceneDataException exception)
            {
                errors.WriteLine($"palmstrike: {exception.Message}");
                faults++;
                continue;
            }

            // The file is sound, but a component may still have refused it when it woke.
            var hookErrors = log.Entries.Where(static e => e.Level == LogLevel.Error).ToList();
            foreach (var entry in hookErrors)
            {
                errors.WriteLine($"palmstrike: {Path.GetFullPath(file)}: {entry.Message}");
            }

            faults += hookErrors.Count > 0 ? 1 : 0;
            if (hookErrors.Count == 0)
            {
                output.WriteLine($"ok {Path.GetFullPath(file)}");
            }
        }

        output.Flush();
        return faults == 0 ? 0 : ContentFaults;
    }

    /// <summary>
    /// Every scene-data file of a content folder, in name order: included files too, since a level
    /// or the shared assets can be broken in a way that only loading them on their own shows.
    /// </summary>
    public static IReadOnlyList<string> EveryFile(string contentFolder)
    {
        var files = Directory.GetFiles(contentFolder, "*.json", SearchOption.AllDirectories).Select(Path.GetFullPath).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>The content folder a file belongs to: the nearest folder above it that holds a main scene, else its own.</summary>
    public static string ContentRootOf(string file)
    {
        var own = Path.GetDirectoryName(Path.GetFullPath(file))!;
        for (var directory = new DirectoryInfo(own); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, Scenes.GameScene.MainSceneFile)))
            {
                return directory.FullName;
            }
        }

        return own;
    }
}
