using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The keys that went down since the window last polled its events. Raylib's IsKeyPressed compares a
/// key's state before and after a poll, so a quick tap whose press and release both land in one poll
/// (on a slow frame, or a key lifted within a few milliseconds) never shows there. Every press also goes
/// into Raylib's queue of pressed keys, emptied at each poll: read here once a window frame, it catches
/// those taps, and a key counts once however often it went down in the frame.
/// </summary>
internal sealed class KeyTaps
{
    // Above every key code Raylib has (the highest is 348).
    private const int KeyCount = 512;

    private readonly bool[] down = new bool[KeyCount];
    private readonly List<int> marked = new(16);
    private readonly Func<int> nextQueued;
    private readonly Func<KeyboardKey, bool> pressedAcrossPoll;

    public KeyTaps()
        : this(Raylib.GetKeyPressed, static key => Raylib.IsKeyPressed(key))
    {
    }

    /// <param name="nextQueued">The next key of the poll's queue, 0 when it is empty (Raylib's GetKeyPressed).</param>
    /// <param name="pressedAcrossPoll">Up before the poll and down after it (Raylib's IsKeyPressed).</param>
    internal KeyTaps(Func<int> nextQueued, Func<KeyboardKey, bool> pressedAcrossPoll)
    {
        this.nextQueued = nextQueued;
        this.pressedAcrossPoll = pressedAcrossPoll;
    }

    /// <summary>
    /// Takes the keys of the poll just made; call once a window frame, after the frame polled the window
    /// (the end of its drawing) and before anything asks <see cref="Pressed"/>. Nothing else may read
    /// Raylib's queue of pressed keys, or the keys it takes are lost here.
    /// </summary>
    public void Take()
    {
        foreach (var key in marked)
        {
            down[key] = false;
        }

        marked.Clear();
        for (var key = nextQueued(); key > 0; key = nextQueued())
        {
            if (key < KeyCount && !down[key])
            {
                down[key] = true;
                marked.Add(key);
            }
        }
    }

    /// <summary>The key went down in the poll <see cref="Take"/> last took.</summary>
    public bool Pressed(KeyboardKey key) => ((int)key is > 0 and < KeyCount && down[(int)key]) || pressedAcrossPoll(key);
}
