using Palmstrike.Desktop.Window;
using Raylib_cs;

namespace Palmstrike.Tests.Desktop;

public sealed class KeyTapsTests
{
    /// <summary>
    /// Polls as the window makes them: the keys each poll queued, and the keys down after it that were up
    /// before. What each frame then reads, per key.
    /// </summary>
    public static TheoryData<string, KeyboardKey[][], KeyboardKey[][], bool[]> Polls => new()
    {
        // Pressed and released within one poll: Raylib's before-and-after comparison never sees it.
        { "a tap inside one frame", [[KeyboardKey.Escape], []], [[], []], [true, false] },
        { "a key held across polls", [[KeyboardKey.Escape], [], []], [[KeyboardKey.Escape], [], []], [true, false, false] },
        { "two taps in one frame", [[KeyboardKey.Escape, KeyboardKey.Escape], []], [[], []], [true, false] },
        { "another key only", [[KeyboardKey.Enter]], [[]], [false] },
        { "taps in two frames", [[KeyboardKey.Escape], [KeyboardKey.Escape]], [[], []], [true, true] },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void Pressed_CountsEveryPressOfTheFrameOnce_HoweverShort(string what, KeyboardKey[][] queued, KeyboardKey[][] acrossPoll, bool[] escapeEachFrame)
    {
        var queue = new Queue<int>();
        var now = Array.Empty<KeyboardKey>();
        var taps = new KeyTaps(() => queue.TryDequeue(out var key) ? key : 0, key => now.Contains(key));

        var seen = new List<bool>();
        for (var frame = 0; frame < queued.Length; frame++)
        {
            foreach (var key in queued[frame])
            {
                queue.Enqueue((int)key);
            }

            now = acrossPoll[frame];
            taps.Take();
            seen.Add(taps.Pressed(KeyboardKey.Escape));
            seen.Add(taps.Pressed(KeyboardKey.Escape));
        }

        Assert.True(escapeEachFrame.SelectMany(static e => new[] { e, e }).SequenceEqual(seen), $"{what}: {string.Join(", ", seen)}");
        Assert.Empty(queue);
    }
}
