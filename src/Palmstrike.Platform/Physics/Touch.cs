using System.Numerics;

namespace Palmstrike.Platform.Physics;

/// <summary>A pair of colliders touching (or overlapping, for triggers) as of the last step they were seen.</summary>
internal struct Touch
{
    public Collider A;
    public Collider B;
    public bool IsTrigger;
    public long LastStep;

    /// <summary>The begin (or enter) went out; only then does the pair owe an end.</summary>
    public bool Announced;
    public Vector3 Point;

    /// <summary>From B toward A.</summary>
    public Vector3 Normal;
}
