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
    /// <summary>Exit code when the data folder named on the command line, or the stored data in it, does not exist.</summary>
    public const int MissingDataFolder = 1;

    /// <summary>Exit code when the stored data is there but cannot be read (damaged, not a database, not a file).</summary>
    public const int UnreadableData = 1;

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

        // A read changes nothing: a folder that is not there is not made, and the database is only read.
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"palmstrike: there is no data folder '{folder}'; nothing has been recorded there.");
            return MissingDataFolder;
        }

        var path = Path.Combine(folder, GameDatabase.FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            errors.WriteLine($"palmstrike: there is no stored data in '{folder}'; nothing has been recorded there.");
            return MissingDataFolder;
        }

        var log = new Log { WriteToConsole = false };
        log.LineWritten += line => errors.WriteLine($"palmstrike: {line.Message}");
        var database = GameDatabase.OpenForReading(path, log, PublisherServices.Tables, out var problem);
        if (database is null)
        {
            errors.WriteLine($"palmstrike: the stored data at '{path}' cannot be read ({problem}); it is left as it is.");
            return UnreadableData;
        }

        try
        {
            PublisherServices.ExportJsonLines(database, output, log);
        }
        catch (Microsoft.Data.Sqlite.SqliteException exception)
        {
            // Damage the quick check cannot see shows only when the rows are read: what was printed stands.
            errors.WriteLine($"palmstrike: the stored data at '{path}' could not be read to the end ({exception.Message}); it is left as it is.");
            return UnreadableData;
        }
        finally
        {
            database.CloseWithoutSaving();
        }

        output.Flush();
        return 0;
    }
}
