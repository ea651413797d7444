namespace Palmstrike.Platform.Diagnostics;

/// <summary>
/// The engine's log: debug, info, warning and error lines. Lines go to the console (unless switched off)
/// and to any attached sinks; tests switch <see cref="Capture"/> on to read them back.
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> captured = [];
    private readonly object gate = new();

    /// <summary>Writes lines to standard error as well. On by default.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Keeps every line in <see cref="Entries"/>.</summary>
    public bool Capture { get; set; }

    /// <summary>The lowest level written to the console.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Number of error lines written so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Number of warning lines written so far.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Called for every line, after it is counted.</summary>
    public event Action<LogEntry>? LineWritten;

    /// <summary>The captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return captured.ToArray();
            }
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }
            else if (level == LogLevel.Warning)
            {
                WarningCount++;
            }

            if (Capture)
            {
                captured.Add(entry);
            }
        }

        if (WriteToConsole && level >= ConsoleLevel)
        {
            WriteToStandardError(level, message);
        }

        LineWritten?.Invoke(entry);
    }

    /// <summary>
    /// For the rare line that has no engine's log at hand (a listener failing outside any running engine):
    /// it still reaches standard error, in the same form.
    /// </summary>
    public static void Unattached(LogLevel level, string message) => WriteToStandardError(level, message);

    // The one place below the window host that writes to the terminal.
#pragma warning disable RS0030
    private static void WriteToStandardError(LogLevel level, string message) =>
        Console.Error.WriteLine(level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Debug => "[debug] " + message,
            _ => "[info] " + message,
        });
#pragma warning restore RS0030

    /// <summary>Forgets the captured lines (counters stay).</summary>
    public void ClearCaptured()
    {
        lock (gate)
        {
            captured.Clear();
        }
    }
}
