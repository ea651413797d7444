namespace Palmstrike.Platform.Animation;

/// <summary>
/// One curve of a clip: the object it moves, given by its path of names below the animator's
/// object ("" for that object itself, "Arm/Hand" for a grandchild), and the property it drives.
/// </summary>
public sealed record ClipCurve(string Path, AnimatedProperty Property, AnimationCurve Curve);
