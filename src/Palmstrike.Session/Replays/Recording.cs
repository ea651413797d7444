using System.Globalization;
using System.Numerics;
using System.Text;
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
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        // Written beside and moved over, so a run cut short never leaves half a recording.
        var temporary = full + ".part";
        using (var writer = new StreamWriter(temporary, append: false, new UTF8Encoding(false)))
        {
            Write(writer);
        }

        File.Move(temporary, full, overwrite: true);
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
            writer.WriteLine(AutoplayPlan is null ? "autoplay" : "autoplay " + AutoplayPlan);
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
        using var reader = new StreamReader(path, Encoding.UTF8);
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
                        recording.Frames.Add(new RecordedFrame(Fl(parts[1]), checked((ushort)I(parts[2])), Fl(parts[3]), Fl(parts[4]), width, height, touchStart, recording.Touches.Count - touchStart));
                        touchStart = recording.Touches.Count;
                        break;
                    case "t":
                        Expect(parts, 7);
                        recording.Touches.Add(new Touch
                        {
                            FingerId = I(parts[1]),
                            Position = new Vector2(Fl(parts[2]), Fl(parts[3])),
                            DeltaPosition = new Vector2(Fl(parts[4]), Fl(parts[5])),
                            Phase = Enum.Parse<TouchPhase>(parts[6]),
                        });
                        break;
                    case "screen":
                        Expect(parts, 3);
                        width = I(parts[1]);
                        height = I(parts[2]);
                        break;
                    case "verdict":
                        recording.Verdicts.Add(Verdict.Parse(parts));
                        break;
                    case "seed": Expect(parts, 2); recording.Seed = I(parts[1]); break;
                    case "content": Expect(parts, 2); recording.ContentHash = parts[1]; break;
                    case "scene": Expect(parts, 2); recording.SceneName = parts[1]; break;
                    case "level": Expect(parts, 2); recording.Level = I(parts[1]); break;
                    case "reset-progress": recording.ResetProgress = true; break;
                    case "autoplay":
                        recording.Autoplay = true;
                        recording.AutoplayPlan = parts.Length > 1 ? parts[1] : null;
                        break;
                    case "setting": Expect(parts, 3); recording.Settings.Add(new(parts[1], I(parts[2]))); break;
                    case "state": Expect(parts, 2); recording.FinalState = parts[1]; break;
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
internal readonly record struct RecordedFrame(float Delta, ushort Buttons, float X, float Y, int Width, int Height, int TouchStart, int TouchCount)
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

        return new Verdict(
            long.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture),
            parts[3] == "win",
            float.Parse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[5], NumberStyles.Float, CultureInfo.InvariantCulture));
    }
}

/// <summary>A recording that cannot be read or played here; the message says why and where.</summary>
internal sealed class RecordingException(string message) : Exception(message);
