namespace Palmstrike.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for whoever debugs a device; not written to the console unless asked for.</summary>
    Debug = -1,

    Info = 0,
    Warning,
    Error,
}
