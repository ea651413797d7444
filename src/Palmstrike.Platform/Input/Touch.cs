using System.Numerics;

namespace Palmstrike.Platform.Input;

/// <summary>One finger on the screen: position in pixels from the bottom-left, movement since the last frame.</summary>
public struct Touch
{
    public int FingerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 DeltaPosition { get; set; }

    public TouchPhase Phase { get; set; }

    /// <summary>Seconds since the touch last changed.</summary>
    public float DeltaTime { get; set; }

    /// <summary>Taps in quick succession at this place (1 for a single tap).</summary>
    public int TapCount { get; set; }

    /// <summary>The position as the device reported it, before any filtering.</summary>
    public Vector2 RawPosition { get; set; }
}
