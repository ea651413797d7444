using Palmstrike.Platform;

namespace Corvane;

/// <summary>Puts the publisher's services into an engine: their tables into its database, the services among its own.</summary>
public static class PublisherServicesSetup
{
    /// <summary>
    /// Adds the analytics tables to the database the engine opens and the services to the engine, queueing
    /// into that database (in memory when there is none).
    /// </summary>
    public static EngineOptions WithPublisherServices(this EngineOptions options, AnalyticsQueueLimits? limits = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var table in PublisherServices.Tables)
        {
            options.StoreTables.Add(table);
        }

        options.Services.Add(engine => new PublisherServices(engine.Settings, clock, engine.Log, limits));
        return options;
    }
}
