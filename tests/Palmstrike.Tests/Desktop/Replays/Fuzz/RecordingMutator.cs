/*
 * Turns the text of a good recording into one damaged copy for RecordingFuzzer to replay. Mutate
 * splits the text into lines, finds the frame lines, makes the one kind of edit asked for and
 * encodes the result as UTF-8; two kinds damage the encoded bytes instead, and one leaves the
 * recording whole and damages the replay option. The choices are drawn in turn from one Random, so
 * reordering the draws or the tables changes what an old seed produces. Working state is local to
 * the call, which lets the fuzzer's parallel workers share the class.
 */
using System.Globalization;
using System.Text;

namespace Palmstrike.Tests.Desktop.Replays.Fuzz;

/// <summary>The ways a recording is damaged: by hand edits, by a disk or a copy that failed, or on purpose.</summary>
public enum RecordingMutation
{
    FrameLength,
    PointerValue,
    Buttons,
    HeaderValue,
    ScreenSize,
    TouchLine,
    VerdictLine,
    DeleteLine,
    DuplicateLines,
    SwapLines,
    GarbageLine,
    Truncate,
    InvalidUtf8,
    FrameTimesOption,
}

/// <summary>One damaged recording: its bytes, and the frame lengths to replay it with (null: its own).</summary>
public sealed record DamagedRecording(byte[] Bytes, string? FrameTimes);

/// <summary>
/// Damages one real recording in one way. Every choice comes from the seed, so a case that fails is
/// reproduced by its seed alone.
/// </summary>
public static class RecordingMutator
{
    /// <summary>
    /// Edges of number parsing and range: non-finite values, int overflow, floats too small or too
    /// large, foreign notations. Some are valid in some places, such as 0 for the buttons, so a
    /// damaged recording may still play.
    /// </summary>
    private static readonly string[] BadNumbers =
    [
        "-1", "NaN", "-Infinity", "Infinity", "1e-45", "0.000001", "0", "-0", "1e38", "3.4e38", "1e39", "1e9", "abc", "",
        "0x10", "1,5", "99999999999999999999", "-2147483649", "5e-324", "1e-39",
    ];

    private static readonly string[] HeaderKeys = ["seed", "content", "scene", "level", "autoplay", "screen", "setting", "reset-progress", "state", "palmstrike-recording"];

    private static readonly string[] HeaderValues =
    [
        "", " ", "0", "-1", "2147483647", "2147483648", "-2147483648", "NaN", "main", "showcase", "gallery", "nope", "plain,charged", "charged,,lazy", "unknown",
        ",", "lazy lazy", "LevelIndex 99999999999", "LevelIndex -5", "x 1 2", "\u00e9", new string('z', 3000),
    ];

    private static readonly string[] FrameTimes =
    [
        "1e-45", "0.000001", "0", "-1", "NaN", "Infinity", "1e9", "0.0069", "0.1,0.0001", "abc", "", ",", "0.016,-0.016", "1e38", "3e-39",
    ];

    /// <summary>
    /// Expects at least one line of text: with none, DuplicateLines and SwapLines would have
    /// nothing to index.
    /// </summary>
    public static DamagedRecording Mutate(string original, RecordingMutation mutation, int seed)
    {
        var random = new Random(seed);
        var lines = original.Split('\n').ToList();
        // Text that ends in a newline splits into a last empty part. It is dropped so that added
        // lines do not land after a blank one; the newline is put back when the lines are joined.
        if (lines.Count > 0 && lines[^1].Length == 0)
        {
            lines.RemoveAt(lines.Count - 1);
        }

        var frames = Indices(lines, "f ");
        // RecordingFuzzer draws from the whole enum, so a new member is picked at once; without a
        // case here it would reach the last return and test an undamaged recording.
        switch (mutation)
        {
            case RecordingMutation.FrameLength:
                // A frame line such as 'f 0.016 0 1 1' splits into the key, length, buttons, X and
                // Y, so part 1 is the length and NaN gives 'f NaN 0 1 1'.
                SetPart(lines, frames, random, 1, BadNumbers[random.Next(BadNumbers.Length)]);
                break;
            case RecordingMutation.PointerValue:
                SetPart(lines, frames, random, 3 + random.Next(2), BadNumbers[random.Next(BadNumbers.Length)]);
                break;
            case RecordingMutation.Buttons:
                // Two times in three this is a whole number from -5 to 299, mostly within the 0 to
                // 65535 a recording accepts, so odd button states also reach the replay.
                SetPart(lines, frames, random, 2, random.Next(3) == 0 ? BadNumbers[random.Next(BadNumbers.Length)] : random.Next(-5, 300).ToString(CultureInfo.InvariantCulture));
                break;
            case RecordingMutation.HeaderValue:
                {
                    var key = HeaderKeys[random.Next(HeaderKeys.Length)];
                    var value = HeaderValues[random.Next(HeaderValues.Length)];
                    var line = value.Length == 0 && random.Next(2) == 0 ? key : key + " " + value;
                    var at = lines.FindIndex(l => l.StartsWith(key + " ", StringComparison.Ordinal) || l == key);
                    // A key already present is replaced two times in three; otherwise the line is
                    // inserted, which gives the recording that header twice.
                    if (at >= 0 && random.Next(3) > 0)
                    {
                        lines[at] = line;
                    }
                    else
                    {
                        // The index runs from 1 to at most 8, so the first line stays first and
                        // the new one lands near the top.
                        lines.Insert(random.Next(1, Math.Min(lines.Count, 9)), line);
                    }

                    break;
                }

            case RecordingMutation.ScreenSize:
                {
                    var line = $"screen {BadNumbers[random.Next(BadNumbers.Length)]} {BadNumbers[random.Next(BadNumbers.Length)]}";
                    // Placed ahead of a random frame, the size changes in the middle of the
                    // recording; with no frames it goes last.
                    lines.Insert(frames.Count > 0 ? frames[random.Next(frames.Count)] : lines.Count, line);
                    break;
                }

            case RecordingMutation.TouchLine:
                {
                    string[] phases = ["Began", "Moved", "Stationary", "Ended", "Canceled", "Nope", "7", ""];
                    string Part() => random.Next(2) == 0 ? BadNumbers[random.Next(BadNumbers.Length)] : (random.NextDouble() * 1000).ToString(CultureInfo.InvariantCulture);
                    var line = $"t {Part()} {Part()} {Part()} {Part()} {Part()} {phases[random.Next(phases.Length)]}";
                    lines.Insert(frames.Count > 0 ? frames[random.Next(frames.Count)] : lines.Count, line);
                    break;
                }

            case RecordingMutation.VerdictLine:
                {
                    var verdicts = Indices(lines, "verdict ");
                    // The values are frame, level, result, speed and multiplier. Levels run from
                    // -2 to 19, so some fall below the 1 they count from, and 'draw' is neither
                    // result.
                    var line = $"verdict {BadNumbers[random.Next(BadNumbers.Length)]} {random.Next(-2, 20)} {(random.Next(3) switch { 0 => "win", 1 => "lose", _ => "draw" })} {BadNumbers[random.Next(BadNumbers.Length)]} {BadNumbers[random.Next(BadNumbers.Length)]}";
                    if (verdicts.Count > 0 && random.Next(2) == 0)
                    {
                        lines[verdicts[random.Next(verdicts.Count)]] = line;
                    }
                    else
                    {
                        lines.Add(line);
                    }

                    break;
                }

            case RecordingMutation.DeleteLine:
                for (var n = random.Next(1, 4); n > 0 && lines.Count > 0; n--)
                {
                    lines.RemoveAt(random.Next(lines.Count));
                }

                break;
            case RecordingMutation.DuplicateLines:
                {
                    var at = random.Next(lines.Count);
                    // These copies come on top of the line itself. A frame line copied 5,000 times
                    // is what the fuzzer's frame cap is there for.
                    var copies = random.Next(3) switch { 0 => 2, 1 => 100, _ => 5000 };
                    lines.InsertRange(at, Enumerable.Repeat(lines[at], copies));
                    break;
                }

            case RecordingMutation.SwapLines:
                {
                    // Both draws may hit the same line, which leaves the recording as it was.
                    var a = random.Next(lines.Count);
                    var b = random.Next(lines.Count);
                    (lines[a], lines[b]) = (lines[b], lines[a]);
                    break;
                }

            case RecordingMutation.GarbageLine:
                {
                    string[] garbage = ["f", "f 1 2 3 4 5 6", "t", "\t", "f\t0.016\t0\t0\t0", "  f 0.016 0 0 0", "f 0.016 0 0 0 ", "\r", "{}", "\u0000", "verdict", "# fine", "autoplay"];
                    lines.Insert(random.Next(lines.Count + 1), garbage[random.Next(garbage.Length)]);
                    break;
                }

            case RecordingMutation.Truncate:
                {
                    var bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
                    // The upper bound is exclusive, so at least the last byte is lost, and the cut
                    // may fall inside a line or leave nothing.
                    return new DamagedRecording(bytes[..random.Next(bytes.Length)], null);
                }

            case RecordingMutation.InvalidUtf8:
                {
                    var bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
                    byte[][] bad = [[0xFF], [0xC3], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xFE, 0xFF], [0x00], [0xEF, 0xBB, 0xBF]];
                    var at = random.Next(bytes.Length);
                    // The damage is made on bytes because a string encoded as UTF-8 could not
                    // carry malformed sequences. The bytes are inserted, so nothing of the
                    // recording is overwritten.
                    return new DamagedRecording([.. bytes[..at], .. bad[random.Next(bad.Length)], .. bytes[at..]], null);
                }

            case RecordingMutation.FrameTimesOption:
                return new DamagedRecording(Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n"), FrameTimes[random.Next(FrameTimes.Length)]);
        }

        return new DamagedRecording(Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n"), null);
    }

    /// <summary>
    /// The callers' prefixes end in a space, so a bare 'f' is not taken for a frame. The list is
    /// built at once and holds good only until lines are inserted or removed.
    /// </summary>
    private static List<int> Indices(List<string> lines, string prefix) =>
        [.. Enumerable.Range(0, lines.Count).Where(i => lines[i].StartsWith(prefix, StringComparison.Ordinal))];

    private static void SetPart(List<string> lines, List<int> candidates, Random random, int part, string value)
    {
        if (candidates.Count == 0)
        {
            return;
        }

        var at = candidates[random.Next(candidates.Count)];
        var parts = lines[at].Split(' ');
        // A line too short to have the part is left alone, and so the recording stays undamaged.
        if (part < parts.Length)
        {
            parts[part] = value;
            lines[at] = string.Join(' ', parts);
        }
    }
}
