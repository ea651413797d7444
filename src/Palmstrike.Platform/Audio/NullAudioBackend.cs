using System.Runtime.InteropServices;

namespace Palmstrike.Platform.Audio;

/// <summary>
/// The silent backend the engine starts with: plays nothing, but remembers every sound asked
/// for and treats it as playing for its clip's length (at its pitch) on the real-time clock.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    // A long headless run plays sounds for hours: keep only the recent ones, in a list made at its
    // full size so that a play never grows it.
    private const int MaximumKept = 1024;

    private readonly List<AudioPlayback> played = new(MaximumKept);
    private readonly Func<double> clock;
    private int forgotten;

    public NullAudioBackend(Func<double>? clock = null)
    {
        this.clock = clock ?? (() => 0);
    }

    public bool IsAvailable => true;

    /// <summary>The sounds started so far (the most recent few thousand), oldest first.</summary>
    public IReadOnlyList<AudioPlayback> Played => played;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (played.Count >= MaximumKept)
        {
            var drop = MaximumKept / 2;
            played.RemoveRange(0, drop);
            forgotten += drop;
        }

        var playback = new AudioPlayback(forgotten + played.Count + 1, clip, volume, pitch, loop, clock());
        played.Add(playback);
        return playback.Voice;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } index)
        {
            CollectionsMarshal.AsSpan(played)[index].Stopped = true;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } index)
        {
            CollectionsMarshal.AsSpan(played)[index].CurrentVolume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public bool IsPlaying(int voice)
    {
        if (Find(voice) is not { } index || played[index] is not { Stopped: false } playback)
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

    private int? Find(int voice)
    {
        var index = voice - forgotten - 1;
        return index >= 0 && index < played.Count ? index : null;
    }
}
