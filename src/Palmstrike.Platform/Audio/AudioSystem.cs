namespace Palmstrike.Platform.Audio;

/// <summary>
/// The engine's sound output: audio sources play through it to the backend. It starts with the
/// silent backend; the desktop host swaps in the sound device's backend when there is one.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine engine;
    private float masterVolume = 1f;

    internal AudioSystem(Engine engine)
    {
        this.engine = engine;
        Backend = new NullAudioBackend(() => engine.Time.RealTimeAsDouble);
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>Scales every volume sent to the backend; 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Replaces the backend (sounds already playing stay with the old one, which is disposed).</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend))
        {
            return;
        }

        var old = Backend;
        Backend = backend;
        old.Dispose();
    }

    public void Dispose() => Backend.Dispose();

    internal int Play(AudioClip clip, float volume, float pitch, bool loop) =>
        Backend.IsAvailable ? Backend.Play(clip, volume * masterVolume, pitch, loop) : 0;

    internal void SetVolume(int voice, float volume)
    {
        if (voice != 0)
        {
            Backend.SetVolume(voice, volume * masterVolume);
        }
    }

    internal void SetPitch(int voice, float pitch)
    {
        if (voice != 0)
        {
            Backend.SetPitch(voice, pitch);
        }
    }

    internal void Stop(int voice)
    {
        if (voice != 0)
        {
            Backend.Stop(voice);
        }
    }

    internal bool IsPlaying(int voice) => voice != 0 && Backend.IsPlaying(voice);

    internal void Update()
    {
        try
        {
            Backend.Update();
        }
        catch (Exception exception)
        {
            // A sound device that fails must not take the game with it.
            engine.Log.Error($"Audio: {exception.GetType().Name}: {exception.Message}");
        }
    }
}
