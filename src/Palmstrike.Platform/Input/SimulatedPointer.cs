using System.Numerics;

namespace Palmstrike.Platform.Input;

/// <summary>
/// A pointer driven by code, for tests and the headless host. Press and release are remembered until
/// the next frame samples them, so a press and a release between two frames both count.
/// </summary>
public sealed class SimulatedPointer : IPointerSource
{
    private readonly List<Touch> touches = [];
    private PointerState state;

    public bool IsDown => state.IsDown;

    public Vector2 Position => state.Position;

    /// <summary>When set, the pointer is also reported as finger 0 in the touch list.</summary>
    public bool ReportAsTouch { get; set; }

    public void Press(Vector2 position)
    {
        state.Position = position;
        if (!state.IsDown)
        {
            state.IsDown = true;
            state.WentDown = true;
        }
    }

    public void MoveTo(Vector2 position) => state.Position = position;

    public void Release()
    {
        if (state.IsDown)
        {
            state.IsDown = false;
            state.WentUp = true;
        }
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive away from the player); the next frame sees it.</summary>
    public void Scroll(float notches) => state.Scroll += notches;

    /// <summary>Sets the extra fingers reported in the touch list (besides the pointer itself).</summary>
    public void SetTouches(IEnumerable<Touch> fingers)
    {
        ArgumentNullException.ThrowIfNull(fingers);
        touches.Clear();
        touches.AddRange(fingers);
    }

    public PointerState Sample()
    {
        var sampled = state;
        state.WentDown = false;
        state.WentUp = false;
        state.Scroll = 0f;
        return sampled;
    }

    public void SampleTouches(List<Touch> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (ReportAsTouch && (state.IsDown || state.WentUp))
        {
            into.Add(new Touch { FingerId = 0, Position = state.Position, Phase = state.IsDown ? TouchPhase.Moved : TouchPhase.Ended });
        }

        into.AddRange(touches);
    }
}
