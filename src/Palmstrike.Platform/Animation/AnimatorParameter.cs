namespace Palmstrike.Platform.Animation;

/// <summary>A named input of a controller, with the value an animator starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
