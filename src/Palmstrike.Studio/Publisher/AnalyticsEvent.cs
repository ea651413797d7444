namespace Corvane;

/// <summary>One progression event in the analytics queue.</summary>
/// <param name="Status">Start, complete or fail.</param>
/// <param name="Name">The progression's name, for example the level's.</param>
/// <param name="Score">The score passed with the event.</param>
/// <param name="Timestamp">When it was tracked, in UTC.</param>
/// <param name="Session">The run that tracked it.</param>
/// <param name="Attempt">How many times this progression had been started when the event was tracked.</param>
public sealed record AnalyticsEvent(ProgressionStatus Status, string Name, int Score, DateTimeOffset Timestamp, Guid Session, int Attempt);
