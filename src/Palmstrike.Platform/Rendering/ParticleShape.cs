namespace Palmstrike.Platform.Rendering;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in every direction.</summary>
    Sphere,

    /// <summary>Along the object's up axis, spread by the cone angle.</summary>
    Cone,
}
