using System.Globalization;
using Palmstrike.Platform.Files;

namespace Palmstrike.Session.Replays;

/// <summary>
/// Input for a window run written by hand, stamped by frame rather than by the clock: the pointer's moves,
/// presses and releases and the host's keys, each on the frame it happens (counted from 0, the first frame
/// the window shows the game). Every frame lasts the same time, so what the game does on each frame does not
/// depend on how fast the machine draws. It plays through the replay machinery: <see cref="ToRecording"/>
/// makes the frames a recording would hold.
/// <code>
/// # frame  what   x y (window pixels from the top-left, as a mouse reports them)
/// 40       move   485 61
/// 42       down
/// 46       up
/// 300      key    r
/// </code>
/// </summary>
internal sealed class InputScript
{
    public const float DefaultFrameTime = 1f / 60f;

    private const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>The host's keys a script can press.</summary>
    public static readonly IReadOnlyList<string> KeyNames = ["r", "escape", "f2", "f3", "f5"];

    private readonly List<Event> events;
    private readonly HashSet<(long Frame, string Key)> keys = [];

    private InputScript(List<Event> events, float frameTime)
    {
        this.events = events;
        FrameTime = frameTime;
        foreach (var e in events)
        {
            if (e.Kind == Kind.Key)
            {
                keys.Add((e.Frame, e.Key!));
            }
        }

        LastFrame = events.Count == 0 ? -1 : events[^1].Frame;
    }

    /// <summary>The length of every scripted frame, in seconds.</summary>
    public float FrameTime { get; }

    /// <summary>The frame of the last event; -1 for an empty script.</summary>
    public long LastFrame { get; }

    /// <summary>True when the script presses this key (one of <see cref="KeyNames"/>) on this frame.</summary>
    public bool Presses(long frame, string key) => keys.Contains((frame, key));

    public static InputScript Read(string path)
    {
        // A regular file only, of a size a script by hand never reaches: a pipe would hold the start for ever.
        var bytes = RegularFile.ReadAll(path, MaxBytes, followLink: true, out var problem, out _)
            ?? throw new FormatException($"cannot read '{path}': {problem}");
        var text = new System.Text.UTF8Encoding(false).GetString(bytes);

        return Parse(text, Path.GetFileName(path));
    }

    public static InputScript Parse(string text, string name = "the input script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<Event>();
        var frameTime = DefaultFrameTime;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{name} line {lineNumber.ToString(CultureInfo.InvariantCulture)} ('{line}')";
            if (parts[0] == "frame-time")
            {
                if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out frameTime) || !Recording.IsFrameLength(frameTime))
                {
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{Where()}: frame-time takes one length in seconds, from {Recording.ShortestFrame} to {Recording.LongestFrame} (as a recording holds)"));
                }

                continue;
            }

            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                throw new FormatException($"{Where()}: a line starts with its frame, a whole number from 0");
            }

            if (events.Count > 0 && frame < events[^1].Frame)
            {
                throw new FormatException($"{Where()}: frame {parts[0]} comes before the line above it; keep the lines in frame order");
            }

            var what = parts.Length > 1 ? parts[1] : string.Empty;
            events.Add(what switch
            {
                "move" or "down" when parts.Length == 4 => new Event(frame, what == "move" ? Kind.Move : Kind.Down, Number(parts[2], Where), Number(parts[3], Where), null),
                "down" or "up" when parts.Length == 2 => new Event(frame, what == "down" ? Kind.Down : Kind.Up, float.NaN, float.NaN, null),
                "key" when parts.Length == 3 && KeyNames.Contains(parts[2]) => new Event(frame, Kind.Key, 0f, 0f, parts[2]),
                "key" => throw new FormatException($"{Where()}: key takes one of {string.Join(", ", KeyNames)}"),
                _ => throw new FormatException($"{Where()}: after the frame comes 'move X Y', 'down', 'down X Y', 'up' or 'key NAME'"),
            });
        }

        return new InputScript(events, frameTime);
    }

    /// <summary>
    /// The scripted frames as a recording for a window of this size (in drawing-surface pixels; window
    /// pixels are scaled by <paramref name="scale"/>), up to and including <paramref name="lastFrame"/>
    /// (at least the script's last event). The pointer stays where and as it was between events.
    /// </summary>
    public Recording ToRecording(int width, int height, long lastFrame, float scale = 1f)
    {
        var recording = new Recording();
        var end = Math.Max(lastFrame, LastFrame);
        var next = 0;
        var (x, y, down) = (0f, 0f, false);
        for (long frame = 0; frame <= end; frame++)
        {
            var wentDown = false;
            var wentUp = false;
            for (; next < events.Count && events[next].Frame == frame; next++)
            {
                var e = events[next];
                if (!float.IsNaN(e.X) && e.Kind != Kind.Key)
                {
                    (x, y) = (e.X * scale, height - (e.Y * scale));
                }

                if (e.Kind == Kind.Down && !down)
                {
                    (down, wentDown) = (true, true);
                }
                else if (e.Kind == Kind.Up && down)
                {
                    (down, wentUp) = (false, true);
                }
            }

            var buttons = (byte)((down ? RecordedFrame.Down : 0) | (wentDown ? RecordedFrame.WentDown : 0) | (wentUp ? RecordedFrame.WentUp : 0));
            recording.Frames.Add(new RecordedFrame(FrameTime, buttons, x, y, width, height, 0, 0));
        }

        return recording;
    }

    private static float Number(string text, Func<string> where) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value >= 0f && value <= 100_000f
            ? value
            : throw new FormatException($"{where()}: '{text}' is not a position in pixels");

    private enum Kind
    {
        Move,
        Down,
        Up,
        Key,
    }

    private readonly record struct Event(long Frame, Kind Kind, float X, float Y, string? Key);
}
