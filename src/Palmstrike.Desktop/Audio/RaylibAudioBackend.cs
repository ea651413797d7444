using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Diagnostics;
using Raylib_cs;

namespace Palmstrike.Desktop.Audio;

/// <summary>
/// Plays clips on the machine's sound device. Each clip becomes one sound on first use; every
/// voice plays through an alias of it, so the same clip can overlap itself with its own volume
/// and pitch. With no device everything is skipped and the game runs silent.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, ClipSounds?> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private readonly Log? log;
    private readonly bool ownsDevice;
    private int nextVoice = 1;
    private bool disposed;

    internal RaylibAudioBackend(bool deviceReady, bool ownsDevice, Log? log)
    {
        IsAvailable = deviceReady;
        this.ownsDevice = ownsDevice;
        this.log = log;
    }

    public bool IsAvailable { get; private set; }

    /// <summary>Opens the sound device (after the window). Without one, the backend stays silent.</summary>
    /// <remarks>A content reload passes <paramref name="tellWhenSilent"/> false: the missing device was told of at the start.</remarks>
    public static RaylibAudioBackend Start(Log? log, bool tellWhenSilent = true) => Over(QuietAudioStart.InitAudioDevice(), log, tellWhenSilent);

    /// <summary>The backend over a device opened earlier (or found missing), so the device can open while the game still loads.</summary>
    public static RaylibAudioBackend Over(bool deviceReady, Log? log, bool tellWhenSilent = true)
    {
        if (deviceReady)
        {
            return new RaylibAudioBackend(deviceReady: true, ownsDevice: true, log);
        }

        // A device that failed to open is not open: closing it would only log a complaint.
        if (tellWhenSilent)
        {
            log?.Info("Audio: no sound device found; the game plays silently.");
        }

        return new RaylibAudioBackend(deviceReady: false, ownsDevice: false, log);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || disposed || clip.SampleCount == 0)
        {
            return 0;
        }

        var sounds = SoundsFor(clip);
        if (sounds is null)
        {
            return 0;
        }

        var alias = sounds.Free.Count > 0 ? sounds.Free.Pop() : Raylib.LoadSoundAlias(sounds.Source);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(alias);
        var id = nextVoice++;
        voices.Add(id, new Voice(alias, sounds, loop));
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var playing))
        {
            Raylib.StopSound(playing.Alias);
            playing.Sounds.Free.Push(playing.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            Raylib.SetSoundVolume(playing.Alias, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            Raylib.SetSoundPitch(playing.Alias, Math.Max(pitch, 0.01f));
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var playing) && (playing.Loop || Raylib.IsSoundPlaying(playing.Alias));

    public void Update()
    {
        if (voices.Count == 0)
        {
            return;
        }

        foreach (var (id, playing) in voices)
        {
            if (Raylib.IsSoundPlaying(playing.Alias))
            {
                continue;
            }

            // Sounds do not loop by themselves: a looping voice starts over once it has ended.
            if (playing.Loop)
            {
                Raylib.PlaySound(playing.Alias);
            }
            else
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            Stop(id);
        }

        finished.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsAvailable)
        {
            foreach (var playing in voices.Values)
            {
                Raylib.StopSound(playing.Alias);
                playing.Sounds.Free.Push(playing.Alias);
            }

            voices.Clear();
            foreach (var sounds in clips.Values)
            {
                if (sounds is null)
                {
                    continue;
                }

                foreach (var alias in sounds.Free)
                {
                    Raylib.UnloadSoundAlias(alias);
                }

                Raylib.UnloadSound(sounds.Source);
            }

            clips.Clear();
        }

        if (ownsDevice)
        {
            Raylib.CloseAudioDevice();
        }

        IsAvailable = false;
    }

    private unsafe ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known))
        {
            return known;
        }

        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound copies the samples into its own buffer, so the array may go after this.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            log?.Warning($"Audio: the sound device refused clip '{clip.Name}'.");
            clips.Add(clip, null);
            return null;
        }

        var sounds = new ClipSounds(sound);
        clips.Add(clip, sounds);
        return sounds;
    }

    private sealed class ClipSounds(Sound source)
    {
        public Sound Source { get; } = source;

        public Stack<Sound> Free { get; } = new();
    }

    private readonly record struct Voice(Sound Alias, ClipSounds Sounds, bool Loop);
}
