namespace Corvane;

/// <summary>
/// How much of the analytics queue is kept: at most <see cref="MaxEvents"/> events, none older than
/// <see cref="MaxAge"/>; the oldest go first. Nothing reads the queue but the export, so a long play
/// must not grow the player's data folder without end.
/// </summary>
public sealed record AnalyticsQueueLimits
{
    /// <summary>The limits the game ships with.</summary>
    public static readonly AnalyticsQueueLimits Default = new();

    /// <summary>The most events kept; older ones are dropped first.</summary>
    public int MaxEvents { get; init; } = 10_000;

    /// <summary>How long an event is kept.</summary>
    public TimeSpan MaxAge { get; init; } = TimeSpan.FromDays(90);

    /// <summary>
    /// The most level names whose attempts are counted; the names started longest ago are forgotten
    /// first (their next start counts as the first again).
    /// </summary>
    public int MaxAttemptNames { get; init; } = 1_000;
}
