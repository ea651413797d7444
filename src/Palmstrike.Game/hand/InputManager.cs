using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Publishes how far the primary pointer moved since the last frame, as a fraction of the screen,
/// smoothed exponentially. The value is a displacement per reference frame of 1/60 s, (0, 0)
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

    protected override void OnUpdate()
    {
        GetInputDisplacement();
        inputDirection.Value = mouseOrigin;
    }

    private void GetInputDisplacement()
    {
        var input = Engine.Input;
        var pointer = input.Position;
        var width = (float)Engine.Screen.Width;
        var height = (float)Engine.Screen.Height;

        if (input.Pressed)
        {
            // Motion up to the press frame is not a drag; the previous published value stays this frame.
            lastPosition = pointer;
            lastDeltaX = new Vector2((pointer.X - lastPosition.X) / width, (pointer.Y - lastPosition.Y) / height);
        }
        else if (input.Held)
        {
            var (scale, k) = FrameScaling(Engine.Time.RealDeltaTime, Math.Clamp(snappiness.Value, 0f, 1f));
            var displacement = new Vector2((pointer.X - lastPosition.X) / width, (pointer.Y - lastPosition.Y) / height) * scale;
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
