using System.Numerics;

namespace Palmstrike.Platform.Input;

/// <summary>What a pointer source reports when the frame samples it.</summary>
public struct PointerState
{
    /// <summary>The primary pointer (mouse button or first finger) is down now.</summary>
    public bool IsDown { get; set; }

    /// <summary>It went down at least once since the last sample (even if it is up again).</summary>
    public bool WentDown { get; set; }

    /// <summary>It went up at least once since the last sample (even if it is down again).</summary>
    public bool WentUp { get; set; }

    /// <summary>Notches the wheel turned since the last sample: positive away from the player (up), negative towards.</summary>
    public float Scroll { get; set; }

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 Position { get; set; }
}
