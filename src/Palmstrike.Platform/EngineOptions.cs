using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Platform;

/// <summary>How to build an engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine's random numbers.</summary>
    public int Seed { get; set; } = 12345;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The log to write to; a new one by default.</summary>
    public Log? Log { get; set; }

    /// <summary>The stored settings; in memory by default.</summary>
    public StoredSettings? Settings { get; set; }
}
