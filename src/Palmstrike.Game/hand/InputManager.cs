using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Publishes how far the primary pointer moved since the last frame, as a fraction of the screen,
/// smoothed exponentially. The value is a per-frame displacement, (0, 0) whenever the pointer is up.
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
            var displacement = new Vector2((pointer.X - lastPosition.X) / width, (pointer.Y - lastPosition.Y) / height);
            var k = Math.Clamp(snappiness.Value, 0f, 1f);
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
