namespace Palmstrike.Platform.Rendering;

/// <summary>
/// A hit flash read from two material floats: "_Pulse" is the seconds since the flash began and
/// "_PulseLength" how long it lasts (0.3 s unless set). The flash is off before it starts (0) and
/// once its time has run out, so a property that is animated up from 0 to the length, and then
/// left there, flashes once; sending it back to 0 readies the next flash.
/// </summary>
public static class MaterialPulse
{
    public const string Property = "_Pulse";

    public const string LengthProperty = "_PulseLength";

    public const float DefaultLength = 0.3f;

    // Share of the flash spent rising: a snap up, then a slower fade.
    private const float RiseShare = 0.15f;

    /// <summary>How strong the flash is now, 0..1.</summary>
    public static float Amount(Material? material)
    {
        if (material is null || !material.HasProperty(Property))
        {
            return 0f;
        }

        var length = material.HasProperty(LengthProperty) ? material.GetFloat(LengthProperty) : DefaultLength;
        return Amount(material.GetFloat(Property), length);
    }

    public static float Amount(float seconds, float length)
    {
        if (!(seconds > 0f) || !(length > 0f) || seconds >= length)
        {
            return 0f;
        }

        var rise = length * RiseShare;
        if (seconds < rise)
        {
            return seconds / rise;
        }

        var fall = 1f - ((seconds - rise) / (length - rise));
        return fall * fall;
    }
}
