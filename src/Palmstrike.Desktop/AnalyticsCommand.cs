using System.CommandLine;
using Corvane;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Desktop;

/// <summary>
/// <c>palmstrike analytics export</c>: prints the recorded progression events of a data folder as
/// JSON lines, oldest first, for whoever studies how players progress.
/// </summary>
public static class AnalyticsCommand
{
    /// <summary>Exit code when the data folder named on the command line does not exist.</summary>
    public const int MissingDataFolder = 1;

    public static Command Create(TextWriter output, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "The data folder to read (the player's own by default).",
            HelpName = "DIR",
        };
        var export = new Command("export", "Print the analytics queue as JSON lines, oldest first.") { dataDir };
        export.SetAction(parse => Export(parse.GetValue(dataDir), output, errors ?? Console.Error));
        return new Command("analytics", "Read the progression events the game has recorded.") { export };
    }

    public static int Export(string? dataFolder, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var folder = dataFolder ?? StoredSettings.DefaultDataFolder();

        // Opening a folder that is not there would make one: a mistyped path gets a message instead.
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"palmstrike: there is no data folder '{folder}'; nothing has been recorded there.");
            return MissingDataFolder;
        }

        var log = new Log { WriteToConsole = false };
        log.LineWritten += line => errors.WriteLine($"palmstrike: {line.Message}");
        using var settings = StoredSettings.Open(folder, log, PublisherServices.Tables);
        new PublisherServices(settings, log: log).ExportJsonLines(output);
        output.Flush();
        return 0;
    }
}
