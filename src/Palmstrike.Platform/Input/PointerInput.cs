using System.Numerics;

namespace Palmstrike.Platform.Input;

/// <summary>
/// The primary pointer and the touch list as this frame sees them, sampled once at the start of
/// the frame. Positions are pixels from the bottom-left corner.
/// </summary>
public sealed class PointerInput
{
    private readonly List<Touch> touches = [];
    private readonly List<Touch> rawTouches = [];
    private readonly Dictionary<int, Vector2> lastTouchPositions = [];
    private bool backQueued;
    private NavigationKeys keysQueued;

    internal PointerInput()
    {
        Source = Simulated;
    }

    /// <summary>The simulated pointer; the default source.</summary>
    public SimulatedPointer Simulated { get; } = new();

    /// <summary>Where input comes from; the window host sets its own.</summary>
    public IPointerSource Source { get; set; }

    /// <summary>Pressed during this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Down during this frame (including the frame of the press).</summary>
    public bool Held { get; private set; }

    /// <summary>Released during this frame.</summary>
    public bool Released { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>
    /// The press under way began over an interface element, which owns it until it is released: true
    /// from the frame of the press through the frame of its release. The interface claims each press
    /// as soon as the frame has sampled the pointer, before the physics steps, so every hook of the
    /// frame gets the same answer. Game input that a press on a button must not reach asks here.
    /// </summary>
    public bool PressBeganOverUi { get; internal set; }

    /// <summary>The back control (Escape on a keyboard, a phone's back button) was pressed for this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The interface keys pressed for this frame (see <see cref="NavigationKeys"/>).</summary>
    public NavigationKeys Keys { get; private set; }

    /// <summary>With multi-touch off only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public int TouchCount => touches.Count;

    public IReadOnlyList<Touch> Touches => touches;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Test hook: replaces one touch record of this frame.</summary>
    public void SetTouch(int index, Touch touch) => touches[index] = touch;

    /// <summary>Reports a press of the back control; the next frame sees it, once.</summary>
    public void PressBack() => backQueued = true;

    /// <summary>Reports presses of interface keys; the next frame sees them, once.</summary>
    public void PressKeys(NavigationKeys keys) => keysQueued |= keys;

    internal void BeginFrame()
    {
        BackPressed = backQueued;
        backQueued = false;
        Keys = keysQueued;
        keysQueued = NavigationKeys.None;
        var state = Source.Sample();
        Pressed = state.WentDown;
        Released = state.WentUp;
        Held = state.IsDown || state.WentDown;
        Position = state.Position;

        Source.SampleTouches(rawTouches);
        touches.Clear();
        foreach (var raw in rawTouches)
        {
            var touch = raw;
            if (lastTouchPositions.TryGetValue(touch.FingerId, out var last) && touch.DeltaPosition == Vector2.Zero)
            {
                touch.DeltaPosition = touch.Position - last;
            }

            touches.Add(touch);
            if (!MultiTouchEnabled)
            {
                break;
            }
        }

        lastTouchPositions.Clear();
        foreach (var touch in rawTouches)
        {
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                lastTouchPositions[touch.FingerId] = touch.Position;
            }
        }
    }
}
