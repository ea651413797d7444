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
        var command = new Command("check-content", "Load scene-data files and report what is wrong with them.") { files };
        command.SetAction(parse => ContentCheck.Check(parse.GetValue(files) ?? [], output, errors ?? Console.Error));
        return command;
    }
}
