using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Makes a harder slap sound louder: sets the slap's audio source volume from the measured speed
/// before the slap sound is played (bind it to the slap ahead of the sound). A one-shot sound set
/// plays at the source's volume times its own, so the set's volume stays the ceiling.
/// </summary>
public sealed class SlapLoudness : Component
{
    public FloatVariable currentSpeed = null!;

    public AudioSource audioSource = null!;

    /// <summary>Volume of the gentlest slap, 0..1.</summary>
    public float quietestVolume = 0.35f;

    /// <summary>Speed (as shown, MPH) at and above which a slap plays at full volume.</summary>
    public float loudestSpeed = 40f;

    /// <summary>Handler of the slap.</summary>
    public void OnSlap() => audioSource.Volume = VolumeFor(currentSpeed.Value);

    internal float VolumeFor(float speed)
    {
        var share = loudestSpeed > 0f && speed > 0f ? Math.Clamp(speed / loudestSpeed, 0f, 1f) : 0f;

        // The ear hears loudness roughly as the square root of power: a curve keeps medium slaps full.
        return quietestVolume + ((1f - quietestVolume) * MathF.Sqrt(share));
    }
}
