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

    /// <summary>The stored settings, already opened; the engine disposes them. In memory by default.</summary>
    public StoredSettings? Settings { get; set; }

    /// <summary>When <see cref="Settings"/> is not given, the data folder to open them from.</summary>
    public string? DataFolder { get; set; }

    /// <summary>When the settings are opened from <see cref="DataFolder"/>: the tables other stores keep beside them.</summary>
    public IList<StoreTable> StoreTables { get; } = new List<StoreTable>();

    /// <summary>
    /// Services made once the engine's own are ready (they may use its settings and log), found by
    /// <see cref="Engine.GetService{T}"/>; none by default.
    /// </summary>
    public IList<Func<Engine, object>> Services { get; } = new List<Func<Engine, object>>();

    /// <summary>
    /// Leaves the physics library exactly as it ships, without the smaller pair set and the contact
    /// storage made up front that the engine gives it (see the physics world); for comparing the two.
    /// </summary>
    public bool LibraryPairSet { get; set; }

    /// <summary>True for a development build; a release build of the host leaves it false.</summary>
    public bool DevelopmentBuild { get; set; }
}
