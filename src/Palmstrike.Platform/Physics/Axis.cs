namespace Palmstrike.Platform.Physics;

/// <summary>A local axis of an object.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
