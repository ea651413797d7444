/*
 * Selects which clock or condition lets a suspended routine resume.
 */
namespace Palmstrike.Platform.Loop;

public enum WaitKind
{
    Frame,
    ScaledSeconds,
    RealSeconds,
    Until,
}
