using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Publishes how far the primary pointer moved since the last frame, as a fraction of one drag
/// length (<see cref="DragLength"/>), smoothed exponentially. Both directions share that one length,
/// so a drag moves the hand as far on screen sideways as upwards, in a window of any shape. The value is a displacement per reference frame of 1/60 s, (0, 0)
/// whenever the pointer is up: a frame of another length scales its displacement and its smoothing
/// to that reference, so the same finger stroke steers the hand the same at 30 or at 240 frames a
/// second, and exactly as the tuning was made at 60.
/// </summary>
public sealed class InputManager : Component
{
    /// <summary>Smoothing factor, clamped to 0..1: 1 follows the raw displacement, 0 never moves.</summary>
    public FloatVariable snappiness = null!;

    public Vector2Variable inputDirection = null!;

#pragma warning disable CS0169 // Part of the component's declared layout; no step uses it.
    private Vector3 _initialMousePosition;
#pragma warning restore CS0169

    private Vector2 lastPosition;

    private Vector2 mouseOrigin;

    private Vector2 lastDeltaX;

    /// <summary>
    /// Width over height of the screen the view is fitted to (the camera's reference, 9:16): a window
    /// narrower than it shows a taller view, so its drag length shrinks with its width.
    /// </summary>
    public float referenceAspectRatio = 0.5625f;

    /// <summary>The frame every per-frame figure of the tuning (snappiness, hand speed) was made for.</summary>
    public const float ReferenceFrame = 1f / 60f;

    /// <summary>
    /// How a frame of <paramref name="frameSeconds"/> scales the raw displacement and the smoothing
    /// factor <paramref name="k"/>: the displacement to one reference frame's worth, and the factor so
    /// that n frames of a rate n times faster smooth as much as one reference frame. A reference frame
    /// (or one within a hair of it) keeps both exactly.
    /// </summary>
    public static (float DisplacementScale, float Smoothing) FrameScaling(float frameSeconds, float k)
    {
        var frames = frameSeconds / ReferenceFrame;
        if (!(frames > 0f) || float.IsInfinity(frames) || MathF.Abs(frames - 1f) < 1e-4f)
        {
            return (1f, k);
        }

        return (1f / frames, 1f - MathF.Pow(1f - k, frames));
    }

    /// <summary>
    /// The pixels that make one unit of displacement, the same for both directions: the height of the
    /// largest reference-shaped view that fits the screen. The view keeps the reference's height in a
    /// wider window and its width in a narrower one, so a drag of this length moves the hand across the
    /// same share of the view, and the same distance on screen relative to the finger, at any shape.
    /// </summary>
    public static float DragLength(float width, float height, float referenceAspect)
    {
        var fitted = referenceAspect > 0f ? width / referenceAspect : height;
        return MathF.Max(1f, MathF.Min(height, fitted));
    }

    protected override void OnUpdate()
    {
        GetInputDisplacement();
        inputDirection.Value = mouseOrigin;
    }

    private void GetInputDisplacement()
    {
        var input = Engine.Input;
        var pointer = input.Position;
        var length = DragLength(Engine.Screen.Width, Engine.Screen.Height, referenceAspectRatio);

        if (input.Pressed)
        {
            // Motion up to the press frame is not a drag; the previous published value stays this frame.
            lastPosition = pointer;
            lastDeltaX = (pointer - lastPosition) / length;
        }
        else if (input.Held)
        {
            var (scale, k) = FrameScaling(Engine.Time.RealDeltaTime, Math.Clamp(snappiness.Value, 0f, 1f));
            var displacement = (pointer - lastPosition) / length * scale;
            lastDeltaX += (displacement - lastDeltaX) * k;
            mouseOrigin = lastDeltaX;
            lastPosition = pointer;
        }
        else if (input.Released)
        {
            mouseOrigin = Vector2.Zero;
        }
    }
}
