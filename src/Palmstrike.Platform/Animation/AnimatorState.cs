namespace Palmstrike.Platform.Animation;

/// <summary>A state of a controller: the clip it plays, how fast, and the ways out of it.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed, IReadOnlyList<AnimatorTransition> Transitions);
