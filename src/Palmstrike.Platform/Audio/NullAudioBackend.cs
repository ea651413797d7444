namespace Palmstrike.Platform.Audio;

/// <summary>
/// The silent backend the engine starts with: plays nothing, but remembers every sound asked
/// for and treats it as playing for its clip's length (at its pitch) on the real-time clock.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<AudioPlayback> played = [];
    private readonly Func<double> clock;

    public NullAudioBackend(Func<double>? clock = null)
    {
        this.clock = clock ?? (() => 0);
    }

    public bool IsAvailable => true;

    /// <summary>Every sound started so far, oldest first.</summary>
    public IReadOnlyList<AudioPlayback> Played => played;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var playback = new AudioPlayback(played.Count + 1, clip, volume, pitch, loop, clock());
        played.Add(playback);
        return playback.Voice;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } playback)
        {
            playback.Stopped = true;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } playback)
        {
            playback.CurrentVolume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public bool IsPlaying(int voice)
    {
        if (Find(voice) is not { Stopped: false } playback)
        {
            return false;
        }

        var pitch = Math.Max(Math.Abs(playback.Pitch), 1e-3f);
        return playback.Loop || (clock() - playback.StartedAt) * pitch < playback.Clip.Length;
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private AudioPlayback? Find(int voice) => voice >= 1 && voice <= played.Count ? played[voice - 1] : null;
}
