using System.Globalization;
using System.Numerics;
using System.Text;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.Input;

namespace Palmstrike.Session.Replays;

/// <summary>
/// A run of the game as data: how it was started (seed, content hash, stored progress, start-up choices),
/// the pointer and touches as each frame sampled them with that frame's length and the screen size, and
/// what came of it (the verdicts and the final state's hash) for a replay to compare against. Written as
/// plain text, one line a frame, numbers in their shortest exact form, so a replay is bit-identical and a
/// changed recording reads as a diff.
/// </summary>
internal sealed class Recording
{
    public const string Magic = "palmstrike-recording";
    public const int Version = 1;

    /// <summary>The shortest frame a recording holds, and a replay plays, in seconds (2,000 frames a second).</summary>
    public const float ShortestFrame = 0.0005f;

    /// <summary>The longest frame, in seconds; the game's clock takes at most a third of a second of it.</summary>
    public const float LongestFrame = 1f;

    /// <summary>Whether <paramref name="seconds"/> is a frame length a recording holds (NaN is not).</summary>
    public static bool IsFrameLength(float seconds) => seconds is >= ShortestFrame and <= LongestFrame;

    /// <summary>The largest recording read: ten hours and more of play at 60 frames a second.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The highest level a recording may start at, as the command line's --level.</summary>
    public const int MaxLevel = 1_000_000;

    private const int MaxScreenSide = 16384;

    // Far past any screen; within it a pointer's place keeps its precision for the game's sums.
    private const float MaxCoordinate = 1e6f;

    public int Seed { get; set; }

    public string ContentHash { get; set; } = string.Empty;

    public string SceneName { get; set; } = GameScene.SceneName;

    public int? Level { get; set; }

    public bool ResetProgress { get; set; }

    public bool Autoplay { get; set; }

    public string? AutoplayPlan { get; set; }

    /// <summary>Stored settings as they were before the game started, in the order taken.</summary>
    public List<KeyValuePair<string, int>> Settings { get; } = [];

    public List<RecordedFrame> Frames { get; } = [];

    public List<Touch> Touches { get; } = [];

    public List<Verdict> Verdicts { get; } = [];

    /// <summary>The state hash after the last frame; null while the run goes on.</summary>
    public string? FinalState { get; set; }

    /// <summary>Seconds of play the frames add up to.</summary>
    public double Seconds => Frames.Sum(static f => (double)f.Delta);

    public void Write(string path)
    {
        // Written beside and moved over a regular file or onto nothing, so a run cut short never leaves
        // half a recording and a pipe, a device or a folder at the path is never replaced.
        RegularFile.Replace(path, stream =>
        {
            using var writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true);
            Write(writer);
        });
    }

    public void Write(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.NewLine = "\n";
        writer.WriteLine($"{Magic} {Version}");
        writer.WriteLine("# Pointer input per frame: seconds, buttons (1 down, 2 went down, 4 went up, 8 back, then the interface keys from 16: confirm, next, previous, up, down, left, right), x, y in pixels from the bottom-left.");
        writer.WriteLine("seed " + Seed.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine("content " + ContentHash);
        writer.WriteLine("scene " + SceneName);
        if (Level is { } level)
        {
            writer.WriteLine("level " + level.ToString(CultureInfo.InvariantCulture));
        }

        if (ResetProgress)
        {
            writer.WriteLine("reset-progress");
        }

        if (Autoplay)
        {
            writer.WriteLine(AutoplayPlan is null ? "autoplay" : "autoplay " + AutoplayPlan.Replace(" ", string.Empty, StringComparison.Ordinal));
        }

        foreach (var (key, value) in Settings)
        {
            writer.WriteLine($"setting {key} {value.ToString(CultureInfo.InvariantCulture)}");
        }

        var width = -1;
        var height = -1;
        foreach (var frame in Frames)
        {
            if (frame.Width != width || frame.Height != height)
            {
                width = frame.Width;
                height = frame.Height;
                writer.WriteLine($"screen {width.ToString(CultureInfo.InvariantCulture)} {height.ToString(CultureInfo.InvariantCulture)}");
            }

            for (var t = frame.TouchStart; t < frame.TouchStart + frame.TouchCount; t++)
            {
                var touch = Touches[t];
                writer.WriteLine($"t {touch.FingerId.ToString(CultureInfo.InvariantCulture)} {F(touch.Position.X)} {F(touch.Position.Y)} {F(touch.DeltaPosition.X)} {F(touch.DeltaPosition.Y)} {touch.Phase}");
            }

            // The wheel turns in few frames: a line of its own before the frame it turned in.
            if (frame.Scroll != 0f)
            {
                writer.WriteLine("w " + F(frame.Scroll));
            }

            writer.WriteLine($"f {F(frame.Delta)} {frame.Buttons.ToString(CultureInfo.InvariantCulture)} {F(frame.X)} {F(frame.Y)}");
        }

        foreach (var verdict in Verdicts)
        {
            writer.WriteLine(verdict.ToLine());
        }

        if (FinalState is not null)
        {
            writer.WriteLine("state " + FinalState);
        }
    }

    public static Recording Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);

        // Only a regular file, read no further than the budget: a pipe would wait for ever, a device never end.
        var bytes = RegularFile.ReadAll(path, MaxBytes, followLink: true, out var problem, out var tooLarge)
            ?? throw new RecordingException(tooLarge
                ? $"{path}: a recording is at most {MaxBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes (about ten hours of play); this file is larger, so it is not one."
                : $"{path}: {problem}.");
        using var reader = new StringReader(new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes));
        return Read(reader, path);
    }

    public static Recording Read(TextReader reader, string name)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var recording = new Recording();
        var number = 0;
        var width = 0;
        var height = 0;
        var touchStart = 0;
        var scroll = 0f;
        var sawMagic = false;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split(' ');
            try
            {
                if (!sawMagic)
                {
                    if (parts.Length != 2 || parts[0] != Magic)
                    {
                        throw new FormatException("this is not a recording of the game");
                    }

                    if (I(parts[1]) != Version)
                    {
                        throw new FormatException($"it is a version {parts[1]} recording; this game reads version {Version}");
                    }

                    sawMagic = true;
                    continue;
                }

                switch (parts[0])
                {
                    case "f":
                        Expect(parts, 5);
                        if (width == 0)
                        {
                            throw new FormatException("a frame comes before any 'screen' line, so its screen size is unknown");
                        }

                        recording.Frames.Add(new RecordedFrame(FrameLength(parts[1]), Buttons(parts[2]), Coordinate(parts[3]), Coordinate(parts[4]), width, height, touchStart, recording.Touches.Count - touchStart, scroll));
                        touchStart = recording.Touches.Count;
                        scroll = 0f;
                        break;
                    case "w":
                        Expect(parts, 2);
                        scroll = Coordinate(parts[1]);
                        break;
                    case "t":
                        Expect(parts, 7);
                        recording.Touches.Add(new Touch
                        {
                            FingerId = InRange(parts[1], 0, 255, "a finger id"),
                            Position = new Vector2(Coordinate(parts[2]), Coordinate(parts[3])),
                            DeltaPosition = new Vector2(Coordinate(parts[4]), Coordinate(parts[5])),
                            Phase = Phase(parts[6]),
                        });
                        break;
                    case "screen":
                        Expect(parts, 3);
                        width = InRange(parts[1], 1, MaxScreenSide, "a screen width in pixels");
                        height = InRange(parts[2], 1, MaxScreenSide, "a screen height in pixels");
                        break;
                    case "verdict":
                        recording.Verdicts.Add(Verdict.Parse(parts));
                        break;
                    case "seed": Expect(parts, 2); recording.Seed = I(parts[1]); break;
                    case "content": Expect(parts, 2); recording.ContentHash = parts[1].Length == 0 ? string.Empty : Word(parts[1], "a content hash"); break;
                    case "scene": Expect(parts, 2); recording.SceneName = Word(parts[1], "a scene name"); break;
                    case "level": Expect(parts, 2); recording.Level = InRange(parts[1], 1, MaxLevel, "a level number"); break;
                    case "reset-progress": Expect(parts, 1); recording.ResetProgress = true; break;
                    case "autoplay":
                        if (parts.Length > 2)
                        {
                            throw new FormatException($"'autoplay' takes at most 1 value (the attempts, like plain,charged), not {parts.Length - 1}");
                        }

                        // The plan is read now, so a recording that names an attempt the player cannot make plays nothing.
                        recording.Autoplay = true;
                        recording.AutoplayPlan = parts.Length > 1 && AutoPlayer.ParsePlan(parts[1]).Length > 0 ? parts[1] : null;
                        break;
                    case "setting": Expect(parts, 3); recording.Settings.Add(new(Word(parts[1], "a setting's name"), I(parts[2]))); break;
                    case "state": Expect(parts, 2); recording.FinalState = Word(parts[1], "a state hash"); break;
                    default: throw new FormatException($"'{parts[0]}' is not a line a recording has");
                }
            }
            catch (Exception exception) when (exception is FormatException or OverflowException or ArgumentException)
            {
                throw new RecordingException($"{name}: line {number.ToString(CultureInfo.InvariantCulture)}: {exception.Message}");
            }
        }

        if (!sawMagic)
        {
            throw new RecordingException($"{name}: the file is empty; it is not a recording of the game.");
        }

        if (recording.Frames.Count == 0)
        {
            throw new RecordingException($"{name}: the recording has no frames.");
        }

        return recording;
    }

    internal static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static float Fl(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static float FrameLength(string text)
    {
        var seconds = Fl(text);
        return IsFrameLength(seconds)
            ? seconds
            : throw new FormatException($"a frame lasts from {F(ShortestFrame)} to {F(LongestFrame)} seconds; '{text}' is not such a length");
    }

    private static float Coordinate(string text)
    {
        var value = Fl(text);
        return float.IsFinite(value) && Math.Abs(value) <= MaxCoordinate
            ? value
            : throw new FormatException($"a place on the screen is a finite number of pixels, at most {MaxCoordinate.ToString(CultureInfo.InvariantCulture)} either way; '{text}' is not one");
    }

    private static ushort Buttons(string text) => (ushort)InRange(text, 0, ushort.MaxValue, "the buttons and keys of a frame");

    private static TouchPhase Phase(string text) =>
        Enum.TryParse<TouchPhase>(text, ignoreCase: false, out var phase) && Enum.IsDefined(phase) && !char.IsAsciiDigit(text[0]) && text[0] != '-'
            ? phase
            : throw new FormatException($"'{text}' is not a touch phase; one of {string.Join(", ", Enum.GetNames<TouchPhase>())}");

    private static int InRange(string text, int min, int max, string what)
    {
        var value = I(text);
        return value >= min && value <= max
            ? value
            : throw new FormatException($"'{text}' is not {what} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
    }

    private static string Word(string text, string what) =>
        text.Length is > 0 and <= 256 && !text.Any(char.IsControl) ? text : throw new FormatException($"expected {what}, found '{text}'");

    private static int I(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static void Expect(string[] parts, int count)
    {
        if (parts.Length != count)
        {
            throw new FormatException($"'{parts[0]}' takes {count - 1} values, not {parts.Length - 1}");
        }
    }
}

/// <summary>One frame's input: its length in seconds, the pointer's buttons (and the back control and interface keys), its place, the screen, and its touches.</summary>
internal readonly record struct RecordedFrame(float Delta, ushort Buttons, float X, float Y, int Width, int Height, int TouchStart, int TouchCount, float Scroll = 0f)
{
    public const byte Down = 1;
    public const byte WentDown = 2;
    public const byte WentUp = 4;

    /// <summary>The back control (Escape, a phone's back button) was pressed for this frame.</summary>
    public const byte Back = 8;

    /// <summary>The interface keys of the frame sit in the bits above the back control.</summary>
    public const int KeysShift = 4;

    public NavigationKeys Keys => (NavigationKeys)(Buttons >> KeysShift);

    public static ushort KeysOf(NavigationKeys keys) => (ushort)((int)keys << KeysShift);

    public PointerState Pointer => new()
    {
        IsDown = (Buttons & Down) != 0,
        WentDown = (Buttons & WentDown) != 0,
        WentUp = (Buttons & WentUp) != 0,
        Position = new Vector2(X, Y),
        Scroll = Scroll,
    };

    public static ushort ButtonsOf(PointerState state) => (ushort)((state.IsDown ? Down : 0) | (state.WentDown ? WentDown : 0) | (state.WentUp ? WentUp : 0));
}

/// <summary>A slap's outcome: on which frame, on which level (counted from 1), won or lost, the speed shown and the charge multiplier in it.</summary>
internal readonly record struct Verdict(long Frame, int Level, bool Won, float Speed, float Multiplier)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"verdict {Frame} {Level} {(Won ? "win" : "lose")} {Recording.F(Speed)} {Recording.F(Multiplier)}");

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"level {Level} {(Won ? "won" : "lost")} at {Speed:0.###} MPH (x{Multiplier:0.##}) on frame {Frame}");

    public static Verdict Parse(string[] parts)
    {
        if (parts.Length != 6 || parts[3] is not ("win" or "lose"))
        {
            throw new FormatException("a verdict is: verdict FRAME LEVEL win|lose SPEED MULTIPLIER");
        }

        var verdict = new Verdict(
            long.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture),
            int.Parse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture),
            parts[3] == "win",
            float.Parse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[5], NumberStyles.Float, CultureInfo.InvariantCulture));
        return verdict.Level >= 1 && float.IsFinite(verdict.Speed) && float.IsFinite(verdict.Multiplier)
            ? verdict
            : throw new FormatException("a verdict's level counts from 1 and its speed and multiplier are finite numbers");
    }
}

/// <summary>A recording that cannot be read or played here; the message says why and where.</summary>
internal sealed class RecordingException(string message) : Exception(message);
