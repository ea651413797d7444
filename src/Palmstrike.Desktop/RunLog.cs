using System.Globalization;
using System.Text;
using Palmstrike.Platform.Diagnostics;

namespace Palmstrike.Desktop;

/// <summary>
/// The game's log lines for one run of the program, written to a file in the data folder's logs/ so a
/// player can send it: one file a run, the newest few kept (older ones are removed when a run starts).
/// Every engine the run makes (a reload makes a new one) writes into the same file. Lines below the
/// chosen level are left out, as on the console.
/// </summary>
internal sealed class RunLog
{
    public const string FolderName = "logs";

    /// <summary>How many runs' files are kept, this one included.</summary>
    public const int Kept = 5;

    private static readonly Lock Gate = new();
    private static RunLog? current;

    private readonly StreamWriter writer;
    private readonly LogLevel level;

    private RunLog(StreamWriter writer, string path, LogLevel level)
    {
        this.writer = writer;
        this.level = level;
        Path = path;
    }

    /// <summary>The file this run writes.</summary>
    public string Path { get; }

    /// <summary>
    /// Sends this log's lines to the run's file, opening the file (in <paramref name="dataFolder"/>) the
    /// first time. A file that cannot be written costs only the file: the game runs on with the console.
    /// </summary>
    public static void Attach(Log log, string dataFolder, LogLevel level)
    {
        ArgumentNullException.ThrowIfNull(log);
        RunLog? run;
        lock (Gate)
        {
            current ??= Open(dataFolder, level);
            run = current;
        }

        if (run is not null)
        {
            log.LineWritten += run.Write;
        }
    }

    /// <summary>Opens a new file for this run and removes the oldest runs' files beyond <see cref="Kept"/>.</summary>
    internal static RunLog? Open(string dataFolder, LogLevel level)
    {
        try
        {
            var folder = System.IO.Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = System.IO.Path.Combine(folder, $"palmstrike-{stamp}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.log");

            // A new file only: nothing already there (a file, or a link to one elsewhere) is written over.
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            writer.WriteLine($"palmstrike {ProgramVersion.Text}, started {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
            Prune(folder, path);
            return new RunLog(writer, path, level);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Unattached(LogLevel.Warning, $"cannot write a log file in {dataFolder}: {exception.Message}");
            return null;
        }
    }

    private static void Prune(string folder, string keep)
    {
        var runs = new DirectoryInfo(folder).GetFiles("palmstrike-*.log")
            .Where(static f => (f.Attributes & FileAttributes.ReparsePoint) == 0)
            .OrderByDescending(static f => f.Name, StringComparer.Ordinal)
            .ToList();
        foreach (var old in runs.Where(f => f.FullName != keep).Skip(Kept - 1))
        {
            try
            {
                old.Delete();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Kept one more time; the next run tries again.
            }
        }
    }

    private void Write(LogEntry entry)
    {
        if (entry.Level < level)
        {
            return;
        }

        var prefix = entry.Level switch
        {
            LogLevel.Error => "[error] ",
            LogLevel.Warning => "[warning] ",
            LogLevel.Debug => "[debug] ",
            _ => "[info] ",
        };
        lock (writer)
        {
            try
            {
                writer.WriteLine(prefix + entry.Message);
            }
            catch (IOException)
            {
                // A full disk loses log lines, not the game.
            }
        }
    }
}
