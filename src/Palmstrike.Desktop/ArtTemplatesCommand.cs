/*
 * Exports the art code's models as JSON template files and declares the command that does it.
 * Create adds an optional folder argument whose validator runs FolderProblem while the line is
 * parsed, so a typed folder has passed that check before the action calls Write. Write goes
 * through the Templates table in order, building each model in the scene of one shared engine and
 * replacing one file per row. A failed file operation ends the run with exit code 1, and the files
 * replaced before it stay replaced.
 */
using System.CommandLine;
using System.Text;
using Palmstrike.Platform;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Desktop;

/// <summary>
/// <c>palmstrike art-templates [FOLDER]</c>: writes the hand and each target, as the art code builds
/// them, as scene-data template files (content/art/ by default), so level files can copy the same trees.
/// Run it again after changing a builder.
/// </summary>
public static class ArtTemplatesCommand
{
    public static Command Create(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var folder = new Argument<string>("folder")
        {
            Description = "Where to write the files.",
            DefaultValueFactory = _ => Path.Combine("content", "art"),
            Validators =
            {
                result =>
                {
                    // Tokens holds only what was typed: with the argument left out there are none,
                    // text is null and the default folder is not checked here.
                    var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
                    if (text is not null && FolderProblem(text) is { } problem)
                    {
                        result.AddError($"art-templates: {problem}.");
                    }
                },
            },
        };
        var command = new Command("art-templates", "Write the hand and the targets as scene-data templates.") { folder };
        command.SetAction(parse => Write(parse.GetValue(folder)!, output));
        return command;
    }

    /// <summary>Each file's name, its template id, what it holds, and its builder.</summary>
    public static IReadOnlyList<(string File, string Id, string About, Func<Scene, SceneObject> Build)> Templates { get; } =
    [
        ("hand.json", "handModel", "The articulated hand: put it under the hand's body; the animator is on the root, the charge effects under Wrist/Palm.", scene => HandRig.Build(scene).Root),
        ("tv.json", "television", "The television; the renderer with the screen in slot 1 is on the root.", scene => TargetModels.Television(scene)),
        ("watermelon.json", "watermelon", "The watermelon: 'Whole' and the inactive 'Sliced' under the root.", scene => TargetModels.Watermelon(scene)),
        ("tower.json", "tower", "The leaning tower: the skinned renderer (blend shape 0 \"Bend\") on the root, 'Flag' on its top.", scene => TargetModels.Tower(scene)),
        ("fly.json", "fly", "The fly: the animator (\"Slapped On/Off\") on the root.", scene => TargetModels.Fly(scene)),
        ("person.json", "person", "The person: the animator (\"Tolvey Slapped On/off\") on the root.", scene => TargetModels.Person(scene)),
    ];

    public static int Write(string folder, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(output);
        using var engine = new Engine();
        engine.Log.WriteToConsole = false;
        GameArt.Register(engine);
        try
        {
            // Every builder gets the same scene, but WriteTemplate is handed just the object that
            // builder returned, so each file starts from its own root.
            foreach (var (file, id, about, build) in Templates)
            {
                var path = Path.Combine(folder, file);
                var comment = $"{about}\nWritten by `palmstrike art-templates` from the art code; edit the code and write it again.";
                // The text is complete in memory before the file is touched, so a builder that
                // throws leaves the earlier file of that row as it was.
                var text = Encoding.UTF8.GetBytes(ArtSceneData.WriteTemplate(build(engine.Scene), id, comment));
                RegularFile.Replace(path, stream => stream.Write(text));
                output.WriteLine(path);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Goes to the error stream, which keeps the given writer to the paths that were
            // written. Other kinds of exception are not caught and reach the caller.
            Console.Error.WriteLine($"palmstrike: art-templates: {exception.Message}");
            return 1;
        }

        return 0;
    }

    /// <summary>Why the templates cannot go into <paramref name="folder"/>: no name, or a name taken by what is not a folder.</summary>
    private static string? FolderProblem(string folder)
    {
        if (folder.Trim().Length == 0)
        {
            return "expected the folder to write the templates into, but the name is empty";
        }

        var kind = RegularFile.KindOf(folder);
        // A missing folder is accepted. Directory.Exists follows links, so a link to a folder
        // passes too, while a link to a file, or to nothing, gets the message.
        return kind is FileKind.Missing or FileKind.Folder || (kind == FileKind.Link && Directory.Exists(folder))
            ? null
            : $"expected a folder to write the templates into, but {Path.GetFullPath(folder)} is {RegularFile.Describe(kind)}";
    }
}
