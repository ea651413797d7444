namespace Palmstrike.Platform.Shared;

/// <summary>Where a reference takes its value from.</summary>
public enum ReferenceMode
{
    /// <summary>An inline value stored in the reference itself.</summary>
    Value,

    /// <summary>A shared constant.</summary>
    Constant,

    /// <summary>A shared variable.</summary>
    Variable,

    /// <summary>A variable component on a scene object (one per instance).</summary>
    InstanceVariable,
}
