namespace Palmstrike.Platform.Haptics;

/// <summary>
/// A game controller's answer to a haptic request: the strength of its heavy (low-frequency) and
/// light (high-frequency) motors, 0..1, for a number of seconds. All zero stops the motors.
/// </summary>
public readonly record struct Rumble(float LowMotor, float HighMotor, float Seconds)
{
    public static Rumble Off => default;

    /// <summary>
    /// The rumble that stands in for a request on a controller. Impacts rise in strength and length
    /// from light to heavy; rigid ones are short and bright, soft ones long and dull; the
    /// notification kinds are longer so they read as a message rather than a bump.
    /// </summary>
    public static Rumble For(in HapticRequest request) => request.Type switch
    {
        HapticRequestType.Pattern => For(request.Kind),

        // Sharpness moves the weight from the heavy motor to the light one.
        HapticRequestType.Continuous => new Rumble(
            request.Intensity * (1f - (0.6f * request.Sharpness)),
            request.Intensity * (0.4f + (0.6f * request.Sharpness)),
            request.Duration),
        _ => Off,
    };

    public static Rumble For(HapticKind kind) => kind switch
    {
        HapticKind.Selection => new Rumble(0f, 0.25f, 0.03f),
        HapticKind.LightImpact => new Rumble(0.2f, 0.35f, 0.05f),
        HapticKind.MediumImpact => new Rumble(0.45f, 0.6f, 0.08f),
        HapticKind.HeavyImpact => new Rumble(0.85f, 0.9f, 0.14f),
        HapticKind.RigidImpact => new Rumble(0.3f, 0.9f, 0.05f),
        HapticKind.SoftImpact => new Rumble(0.5f, 0.15f, 0.1f),
        HapticKind.Success => new Rumble(0.3f, 0.6f, 0.16f),
        HapticKind.Warning => new Rumble(0.5f, 0.5f, 0.2f),
        HapticKind.Failure => new Rumble(0.7f, 0.35f, 0.3f),
        _ => Off,
    };
}
