using Palmstrike.Platform;

namespace Corvane.LevelManager;

/// <summary>Puts the level records into an engine: their table into its database, the records among its services.</summary>
public static class LevelRecordsSetup
{
    /// <summary>Adds the records' table to the database the engine opens, and the records (in memory when there is no database).</summary>
    public static EngineOptions WithLevelRecords(this EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var table in LevelRecords.Tables)
        {
            options.StoreTables.Add(table);
        }

        options.Services.Add(static engine => new LevelRecords(engine.Settings));
        return options;
    }
}
