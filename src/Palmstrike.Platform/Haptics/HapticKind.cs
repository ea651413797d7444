namespace Palmstrike.Platform.Haptics;

/// <summary>The fixed haptic patterns a device can play; the numbers are part of scene data.</summary>
public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,

    /// <summary>No haptic: the fallback of a continuous haptic on devices that cannot play one.</summary>
    None = 9,
}
