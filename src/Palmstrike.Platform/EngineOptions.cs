using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Services;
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

    /// <summary>The stored settings, already opened; the engine disposes them. In memory by default.</summary>
    public StoredSettings? Settings { get; set; }

    /// <summary>When <see cref="Settings"/> is not given, the data folder to open them from.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The publisher's services; absent by default.</summary>
    public PublisherServices? Services { get; set; }

    /// <summary>When <see cref="Services"/> is not given, makes services that queue into the engine's settings.</summary>
    public bool EnableServices { get; set; }

    /// <summary>True for a development build; a release build of the host leaves it false.</summary>
    public bool DevelopmentBuild { get; set; }
}
