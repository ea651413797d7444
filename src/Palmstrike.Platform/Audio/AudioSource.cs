using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Audio;

/// <summary>
/// Plays sounds from this object: one clip of its own (<see cref="Play"/> restarts it), plus any
/// number of one-shots mixed over it. Disabling or destroying the source silences it.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 16;

    [SerializeField]
    private AudioClip? clip;

    [SerializeField]
    private float volume = 1f;

    [SerializeField]
    private float pitch = 1f;

    [SerializeField]
    private bool loop;

    [SerializeField]
    private bool mute;

    [SerializeField]
    private bool playOnAwake = true;

    // One-shot voices, kept so that Stop and volume changes reach them; a fixed ring, reused.
    private readonly int[] oneShots = new int[MaxOneShots];
    private readonly float[] oneShotScales = new float[MaxOneShots];
    private int nextOneShot;
    private int voice;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    /// <summary>Playback speed and pitch together; 1 is as recorded.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 4f) : 1f;
            Audio.SetPitch(voice, EffectivePitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            RefreshVolumes();
        }
    }

    /// <summary>Plays <see cref="Clip"/> when the source first runs and whenever it is enabled again.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>True while the source's own clip plays (one-shots do not count).</summary>
    public bool IsPlaying => voice != 0 && Audio.IsPlaying(voice);

    private AudioSystem Audio => Engine.Audio;

    // Scene data writes the fields directly, so the limits are applied again where they are used.
    private float EffectiveVolume => mute || float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private float EffectivePitch => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 4f) : 1f;

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off what the source itself was playing.</summary>
    public void Play()
    {
        Audio.Stop(voice);
        voice = 0;
        if (clip is null)
        {
            Engine.Log.Warning($"AudioSource on {SceneObject.Name}: Play with no clip.");
            return;
        }

        voice = Audio.Play(clip, EffectiveVolume, EffectivePitch, loop);
    }

    /// <summary>Stops the source's clip and its one-shots.</summary>
    public void Stop()
    {
        Audio.Stop(voice);
        voice = 0;
        for (var i = 0; i < oneShots.Length; i++)
        {
            Audio.Stop(oneShots[i]);
            oneShots[i] = 0;
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>; the source's own clip is untouched.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var slot = nextOneShot;
        nextOneShot = (nextOneShot + 1) % oneShots.Length;
        oneShots[slot] = Audio.Play(oneShot, EffectiveVolume * scale, EffectivePitch, loop: false);
        oneShotScales[slot] = scale;
    }

    protected internal override void OnStart()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        // The first start plays in OnStart, once code or scene data had the chance to set the clip.
        if (Started && playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void RefreshVolumes()
    {
        if (SceneObject is null)
        {
            return;
        }

        Audio.SetVolume(voice, EffectiveVolume);
        for (var i = 0; i < oneShots.Length; i++)
        {
            Audio.SetVolume(oneShots[i], EffectiveVolume * oneShotScales[i]);
        }
    }
}
