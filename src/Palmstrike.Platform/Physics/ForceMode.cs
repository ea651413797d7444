namespace Palmstrike.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector. All kinds act in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the step: Δv = F·dt / mass.</summary>
    Force,

    /// <summary>Metres per second squared, acting over the step regardless of mass: Δv = a·dt.</summary>
    Acceleration,

    /// <summary>Newton-seconds, at once: Δv = J / mass.</summary>
    Impulse,

    /// <summary>Metres per second, at once, regardless of mass.</summary>
    VelocityChange,
}
