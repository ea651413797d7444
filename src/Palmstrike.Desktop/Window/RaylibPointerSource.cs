using System.Numerics;
using Palmstrike.Platform.Input;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The mouse and the touch screen as the engine's pointer. Raylib reports presses for one poll only;
/// they are latched here until the engine samples them, so a press and release between two frames
/// both count. Raylib measures from the top-left in window units; the engine wants drawing-surface
/// pixels from the bottom-left.
/// </summary>
internal sealed class RaylibPointerSource : IPointerSource
{
    private readonly Dictionary<int, Vector2> lastTouches = [];
    private readonly List<int> gone = [];
    private PointerState state;
    private bool wasDown;

    /// <summary>Reads Raylib's input for this frame; call once after the window polled its events.</summary>
    public void Poll()
    {
        var touches = Raylib.GetTouchPointCount();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (down && !wasDown))
        {
            state.WentDown = true;
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!down && wasDown))
        {
            state.WentUp = true;
        }

        wasDown = down;
        state.IsDown = down;
        state.Scroll += Raylib.GetMouseWheelMove();
        state.Position = ToEngine(touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());
    }

    public PointerState Sample()
    {
        var sampled = state;
        state.WentDown = false;
        state.WentUp = false;
        state.Scroll = 0f;
        return sampled;
    }

    public void SampleTouches(List<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        touches.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var position = ToEngine(Raylib.GetTouchPosition(i));
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (lastTouches.TryGetValue(id, out var last))
            {
                delta = position - last;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                phase = TouchPhase.Began;
            }

            touches.Add(new Touch { FingerId = id, Position = position, DeltaPosition = delta, Phase = phase });
        }

        // Fingers seen last frame and missing now have lifted: report them once as ended.
        gone.Clear();
        foreach (var (id, position) in lastTouches)
        {
            if (!Contains(touches, id))
            {
                gone.Add(id);
                touches.Add(new Touch { FingerId = id, Position = position, Phase = TouchPhase.Ended });
            }
        }

        foreach (var id in gone)
        {
            lastTouches.Remove(id);
        }

        foreach (var touch in touches)
        {
            if (touch.Phase != TouchPhase.Ended)
            {
                lastTouches[touch.FingerId] = touch.Position;
            }
        }
    }

    private static bool Contains(List<Touch> touches, int id)
    {
        foreach (var touch in touches)
        {
            if (touch.FingerId == id)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 ToEngine(Vector2 window)
    {
        var scaleX = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        var scaleY = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        return new Vector2(window.X * scaleX, Raylib.GetRenderHeight() - (window.Y * scaleY));
    }
}
