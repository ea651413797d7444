namespace Palmstrike.Platform.Rendering;

/// <summary>
/// The numbers every particle effect is tuned by, as one value: particles a second, how fast, how long
/// and how big they start, and how their colour and size change over their life. An effect is then one
/// look and the few settings (shape, bursts, drag) that make it different.
/// </summary>
public readonly record struct ParticleLook(
    float Rate,
    float Speed,
    float Lifetime,
    float Size,
    Color StartColor,
    Color EndColor,
    float EndSizeFactor,
    bool Additive);
