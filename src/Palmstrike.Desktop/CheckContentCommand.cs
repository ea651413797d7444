/*
 * Builds the check-content command, whose one set of arguments serves two modes. A parsed line
 * goes to ContentCheck.Check, or with --wiring to Wiring, which settles on one content folder,
 * makes sure its main scene exists and has WiringReport write it out. Whichever runs returns the
 * command's exit code, with results going to output and complaints to errors.
 */
using System.CommandLine;
using Palmstrike.Session;

namespace Palmstrike.Desktop;

/// <summary><c>palmstrike check-content [FILE...]</c> on the command line; the checking itself is <see cref="ContentCheck"/>.</summary>
public static class CheckContentCommand
{
    public static Command Create(TextWriter output, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var files = new Argument<string[]>("files")
        {
            Description = "Scene-data files to check (every file of the content folder by default).",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var wiring = new Option<bool>("--wiring") { Description = "Print every shared event of the main scene with what raises it and what listens, file by file, instead of checking." };
        var content = new Option<string?>("--content") { Description = "Check every file of this content folder instead of the one shipped with the program.", HelpName = "DIR" };
        var command = new Command("check-content", "Load scene-data files and report what is wrong with them.") { files, wiring, content };
        // The fallback to Console.Error is evaluated when the command runs, not when it is built,
        // so a Console.SetError made in between still takes effect.
        command.SetAction(parse => parse.GetValue(wiring)
            ? Wiring(parse.GetValue(files) ?? [], parse.GetValue(content), output, errors ?? Console.Error)
            : ContentCheck.Check(parse.GetValue(files) ?? [], output, errors ?? Console.Error, parse.GetValue(content)));
        return command;
    }

    /// <summary>The wiring of the main scene of the named files' content folder, or of the one given, or of the shipped one.</summary>
    private static int Wiring(IReadOnlyList<string> files, string? content, TextWriter output, TextWriter errors)
    {
        // Only the first named file picks the folder, and it outranks --content, which is read
        // here only when no file is named.
        var folder = files.Count > 0 ? ContentCheck.ContentRootOf(files[0]) : content ?? GameScene.ContentFolder;
        var main = Path.Combine(folder, GameScene.MainSceneFile);
        if (!File.Exists(main))
        {
            errors.WriteLine($"palmstrike: there is no {GameScene.MainSceneFile} in {folder}, so there is no wiring to show.");
            return ContentCheck.ContentFaults;
        }

        // Only a scene-data fault is turned into a message and an exit code here; any other
        // exception leaves this method.
        try
        {
            WiringReport.Write(main, output);
            return 0;
        }
        catch (Palmstrike.Platform.SceneData.SceneDataException exception)
        {
            errors.WriteLine($"palmstrike: {exception.Message}");
            return ContentCheck.ContentFaults;
        }
    }
}
