using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Managers;

/// <summary>
/// Plays sound sets through one audio source while the player's sound switch is on. The switch is
/// read at every request, so turning it off silences the next one; nothing is queued meanwhile.
/// </summary>
public sealed class AudioBehaviour : Component
{
    /// <summary>The sound switch.</summary>
    public BoolVariable audioStatus = null!;

    public AudioSource audioSource = null!;

    /// <summary>
    /// Handler: a one-shot set mixes its clip over whatever the source plays and leaves the source's
    /// own clip and volume alone; any other set becomes the source's clip and starts over.
    /// </summary>
    public void PlaySound(SoundSet sound)
    {
        if (!audioStatus.Value)
        {
            return;
        }

        var clip = sound.GetSound();
        if (sound.isOnePlayShoot)
        {
            audioSource.PlayOneShot(clip, sound.volume);
            return;
        }

        audioSource.Clip = clip;
        audioSource.Volume = sound.volume;
        audioSource.Play();
    }
}
