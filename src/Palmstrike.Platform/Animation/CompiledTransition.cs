namespace Palmstrike.Platform.Animation;

/// <summary>A transition with its names turned into indices, so animators test it without look-ups.</summary>
internal sealed record CompiledTransition(int Destination, CompiledCondition[] Conditions, float Duration, bool HasExitTime, float ExitTime, bool CanTransitionToSelf);

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold);
