using Palmstrike.Platform.Diagnostics;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// A data asset: a shared variable, event, list or tuning record with a stable identity for the run.
/// Components hold references to assets, never ownership.
/// </summary>
public abstract class SharedAsset
{
    /// <summary>The asset's id in scene data, or a name given in code.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Where failures inside listeners are reported; set when an engine registers the asset.</summary>
    public Log? Log { get; set; }

    /// <summary>False once the asset was removed; fields that still name it count as not set.</summary>
    public bool Exists { get; internal set; } = true;

    /// <summary>Puts the run-time value back to the value stored in the asset.</summary>
    public virtual void ResetToInitial()
    {
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>Reports a listener that threw; the raise goes on with the next listener.</summary>
    protected internal void ReportRaiseLoop() =>
        Report($"{this} was raised again from inside its own listeners {RaiseGuard.MaxDepth} deep; the loop is cut there. Look for a listener that raises the event it listens to.");

    protected internal void ReportListenerFailure(string owner, Exception exception) =>
        Report($"{owner}: listener of {this} failed: {exception.GetType().Name}: {exception.Message}");

    private void Report(string message)
    {
        if (Log is not null)
        {
            Log.Error(message);
        }
        else
        {
            Log.Unattached(LogLevel.Error, message);
        }
    }
}
