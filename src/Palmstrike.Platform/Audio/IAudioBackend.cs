namespace Palmstrike.Platform.Audio;

/// <summary>
/// Where sounds go: the host's sound device, or nothing. Voices are numbers the backend hands
/// out; 0 means "not playing" and every call accepts it.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no device; every call then does nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip from its beginning and returns its voice (0 when it could not play).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame: restarts loops and frees finished voices.</summary>
    void Update();
}
