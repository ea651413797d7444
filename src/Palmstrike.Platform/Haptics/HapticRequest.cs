namespace Palmstrike.Platform.Haptics;

/// <summary>
/// One request made to the haptics service. For a continuous haptic, <see cref="Kind"/> is the pattern
/// a device without continuous haptics plays instead.
/// </summary>
/// <param name="Type">Pattern, continuous or stop.</param>
/// <param name="Kind">The pattern, or the continuous haptic's fallback.</param>
/// <param name="Intensity">Continuous intensity, 0..1 (1 for a pattern).</param>
/// <param name="Sharpness">Continuous sharpness, 0..1 (0 for a pattern).</param>
/// <param name="Duration">Continuous duration in seconds (0 for a pattern).</param>
/// <param name="RealTime">Real seconds since the engine started when the request was made.</param>
public readonly record struct HapticRequest(HapticRequestType Type, HapticKind Kind, float Intensity, float Sharpness, float Duration, double RealTime);
