using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Shared;

namespace Corvane.Managers;

/// <summary>
/// Interchangeable clips for one sound (the slap's variants, say): each play picks one of them at
/// random, so a repeated action does not sound like a recording.
/// </summary>
public sealed class SoundSet : SharedAsset
{
    /// <summary>A free label for designers; the game does not read it.</summary>
    public string tag = string.Empty;

    /// <summary>The clips to pick from; must not be empty.</summary>
    public AudioClip[] soundsElements = [];

    /// <summary>True: mixed over what the source plays. False: replaces the source's clip and restarts it.</summary>
    public bool isOnePlayShoot;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    private Random random = Random.Shared;

    /// <summary>The draw behind <see cref="GetSound"/>; a test seeds its own.</summary>
    internal Random Random
    {
        get => random;
        set => random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>One of <see cref="soundsElements"/>, each with the same chance.</summary>
    public AudioClip GetSound()
    {
        if (soundsElements is null || soundsElements.Length == 0)
        {
            throw new InvalidOperationException($"{this} has no clips to play; give it at least one in 'soundsElements'.");
        }

        return soundsElements[random.Next(0, soundsElements.Length)];
    }
}
