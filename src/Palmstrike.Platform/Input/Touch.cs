using System.Numerics;

namespace Palmstrike.Platform.Input;

/// <summary>One finger on the screen: position in pixels from the bottom-left, movement since the last frame.</summary>
public struct Touch
{
    public int FingerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 DeltaPosition { get; set; }

    public TouchPhase Phase { get; set; }
}
