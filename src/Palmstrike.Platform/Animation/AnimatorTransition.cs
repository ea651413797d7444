namespace Palmstrike.Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>. It is taken when all
/// its conditions hold and, with <see cref="HasExitTime"/>, once the source state has played to
/// <see cref="ExitTime"/> (normalised: 1 is the end of the clip). The two poses are blended over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed record AnimatorTransition(
    string Destination,
    IReadOnlyList<AnimatorCondition> Conditions,
    float Duration = 0.1f,
    bool HasExitTime = false,
    float ExitTime = 1f,
    bool CanTransitionToSelf = false);
