using System.Globalization;
using System.Text;
using Corvane;
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Session.Replays;

/// <summary>
/// Plays a recording back: an engine started as the recorded one was (seed, stored progress kept in
/// memory so the player's own save is never touched, start-up choices), the recorded frames fed in,
/// and what came out compared with what the recording says came out.
/// </summary>
internal static class Replay
{
    /// <summary>Reads a recording and checks it was made with this content; otherwise its input would play another game.</summary>
    public static Recording Open(string path, string contentFolder)
    {
        var recording = Recording.Read(path);
        var hash = ContentHash.Of(contentFolder);
        if (!string.Equals(recording.ContentHash, hash, StringComparison.Ordinal))
        {
            throw new RecordingException(
                $"{path} was recorded with other content (content {Short(recording.ContentHash)}; this game's is {Short(hash)}), so it would not play the same game. " +
                "Replay it with the content it was made with (--content DIR), or record it again.");
        }

        return recording;
    }

    /// <summary>An engine like the recorded one, its stored settings in memory and seeded from the recording.</summary>
    public static Engine CreateEngine(Recording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var settings = new StoredSettings();
        foreach (var (key, value) in recording.Settings)
        {
            settings.SetInt(key, value);
        }

        return new Engine(new EngineOptions { FixedDeltaTime = 0.02f, Seed = recording.Seed, Settings = settings }.WithPublisherServices().WithLevelRecords());
    }

    /// <summary>
    /// How the replay compares: played with the recorded frames, the verdicts (frames, levels, speeds to
    /// the bit) and the final state must all agree; played with other frame lengths, the levels and their
    /// outcomes must.
    /// </summary>
    public static IReadOnlyList<string> Differences(Recording recording, IReadOnlyList<Verdict> replayed, string? finalState, bool byTime)
    {
        var differences = new List<string>();
        var count = Math.Max(recording.Verdicts.Count, replayed.Count);
        for (var i = 0; i < count; i++)
        {
            var expected = i < recording.Verdicts.Count ? recording.Verdicts[i] : (Verdict?)null;
            var got = i < replayed.Count ? replayed[i] : (Verdict?)null;
            var same = expected is { } e && got is { } g && (byTime ? e.Level == g.Level && e.Won == g.Won : e == g);
            if (!same)
            {
                differences.Add(string.Create(
                    CultureInfo.InvariantCulture,
                    $"verdict {i + 1}: recorded {expected?.Describe() ?? "nothing"}, replayed {got?.Describe() ?? "nothing"}"));
            }
        }

        if (!byTime && recording.FinalState is { } state && finalState != state)
        {
            differences.Add($"final state: recorded {state}, replayed {finalState}");
        }

        return differences;
    }

    /// <summary>One JSON line with what the replay gave, for scripts and tests to read.</summary>
    public static string Summary(long frames, IReadOnlyList<Verdict> verdicts, string state, bool matches)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{\"frames\":{frames},\"verdicts\":[");
        for (var i = 0; i < verdicts.Count; i++)
        {
            var v = verdicts[i];
            text.Append(i == 0 ? string.Empty : ",")
                .Append(CultureInfo.InvariantCulture, $"{{\"frame\":{v.Frame},\"level\":{v.Level},\"won\":{(v.Won ? "true" : "false")},\"speed\":{Recording.F(v.Speed)},\"multiplier\":{Recording.F(v.Multiplier)}}}");
        }

        text.Append(CultureInfo.InvariantCulture, $"],\"state\":\"{state}\",\"matches\":{(matches ? "true" : "false")}}}");
        return text.ToString();
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
