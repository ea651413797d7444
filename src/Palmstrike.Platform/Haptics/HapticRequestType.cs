namespace Palmstrike.Platform.Haptics;

/// <summary>What a haptic request asked the device to do.</summary>
public enum HapticRequestType
{
    /// <summary>Play one of the fixed patterns.</summary>
    Pattern,

    /// <summary>Start a continuous haptic.</summary>
    Continuous,

    /// <summary>Stop the continuous haptic.</summary>
    Stop,
}
