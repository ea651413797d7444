namespace Palmstrike.Platform.Animation;

public enum AnimatorParameterType
{
    /// <summary>Set by a call and cleared when a transition uses it.</summary>
    Trigger,
    Bool,
    Float,
}
