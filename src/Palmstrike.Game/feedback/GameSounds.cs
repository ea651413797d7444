using System.Runtime.InteropServices;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Files;
using static Palmstrike.Platform.Audio.Synth;

/// <summary>
/// The game's sounds, made by code at start-up: every clip is built from oscillators, noise and
/// envelopes, then normalised to the same peak so none of them clips. The noise is seeded, so
/// the sounds are the same on every run.
/// </summary>
public static class GameSounds
{
    public const int SlapVariants = 4;

    public const string ResourcePrefix = "sound.";

    /// <summary>A slap: a bright crack of noise with a sharp attack over a low thump. Variants 0..3 differ in body and tone.</summary>
    public static AudioClip Slap(int variant)
    {
        if (variant is < 0 or >= SlapVariants)
        {
            throw new ArgumentOutOfRangeException(nameof(variant), variant, $"Slap variants are 0 to {SlapVariants - 1}.");
        }

        var random = new Random(1000 + variant);
        var thumpHz = 95f + (variant * 14f);
        var crackDecay = 0.022f + (variant * 0.006f);
        var brightness = 0.55f + (variant * 0.1f);
        var samples = Buffer(0.28f);
        var low = 0f;
        var previous = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var noise = Noise(random);

            // High-passed noise is the skin-on-skin crack; a touch of low-passed noise gives it body.
            low += (noise - low) * 0.12f;
            var high = noise - previous * brightness;
            previous = noise;
            var crack = (high * 0.8f + low * 0.6f) * MathF.Exp(-t / crackDecay) * Attack(t, 0.0015f);

            // The thump drops in pitch as it fades.
            var pitch = thumpHz * (1f + (1.2f * MathF.Exp(-t / 0.02f)));
            var thump = MathF.Sin(Phase(pitch, t)) * MathF.Exp(-t / 0.07f) * Attack(t, 0.002f);
            samples[i] = (crack + (0.9f * thump)) * Release(t, 0.28f, 0.03f);
        }

        return Finish($"slap{variant + 1}", samples);
    }

    /// <summary>All slap variants, in order.</summary>
    public static AudioClip[] Slaps()
    {
        var slaps = new AudioClip[SlapVariants];
        for (var i = 0; i < slaps.Length; i++)
        {
            slaps[i] = Slap(i);
        }

        return slaps;
    }

    public const int ChargeSteps = 3;

    /// <summary>
    /// Every clip the game uses: the slaps, then whoosh, charge, ding, win, lose, click, pop, the charge hum and
    /// the charge steps. Each is synthesised from its own seed, so they are made side by side at start-up.
    /// </summary>
    public static AudioClip[] All()
    {
        var slaps = Enumerable.Range(0, SlapVariants).Select(i => (Func<AudioClip>)(() => Slap(i)));
        Func<AudioClip>[] makers =
        [
            .. slaps, Whoosh, ChargeRiser, FullChargeDing, WinJingle, LoseWahWah, UiClick, Pop, ChargeHum,
            () => ChargeStep(0), () => ChargeStep(1), () => ChargeStep(2),
        ];
        var clips = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, i => clips[i] = makers[i]());
        return clips;
    }

    /// <summary>The name of every clip <see cref="All"/> makes, in its order.</summary>
    public static readonly IReadOnlyList<string> ClipNames =
        ["slap1", "slap2", "slap3", "slap4", "whoosh", "charge", "ding", "win", "lose", "click", "pop", "charge.hum", "step1", "step2", "step3"];

    /// <summary>The file in the data folder that keeps the clips between starts.</summary>
    public const string CacheFileName = "sounds.cache";

    // Far above the longest clip (a few seconds at the synthesis rate).
    private const int MaxCachedSamples = 4_000_000;

    private static readonly Lazy<AudioClip[]> Synthesized = new(() => cacheFolder is { } folder ? ReadOrMake(folder) : All());
    private static string? cacheFolder;

    /// <summary>
    /// Keeps the clips in <paramref name="dataFolder"/> (the game's data folder): synthesising them costs a
    /// start-up several times what reading them does. Call before anything registers the sounds.
    /// </summary>
    public static void CacheIn(string dataFolder) => cacheFolder ??= dataFolder;

    /// <summary>Makes (or reads) every clip now, once a process, so that a start-up can do it on another thread before its engine exists.</summary>
    public static void Prepare() => _ = Synthesized.Value;

    /// <summary>The clips as the cache in <paramref name="folder"/> holds them, or made and written there.</summary>
    internal static AudioClip[] ReadOrMake(string folder)
    {
        var key = BuildCache.CodeKeyOf(typeof(GameSounds), typeof(AudioClip));
        if (BuildCache.TryRead(folder, CacheFileName, key, ReadClips) is { } cached)
        {
            return cached;
        }

        var made = All();
        BuildCache.TryWrite(folder, CacheFileName, key, writer =>
        {
            writer.Write(made.Length);
            foreach (var clip in made)
            {
                writer.Write(clip.Name);
                writer.Write(clip.SampleRate);
                writer.Write(clip.SampleCount);
                writer.Write(MemoryMarshal.AsBytes(clip.Samples));
            }
        });
        return made;
    }

    private static AudioClip[] ReadClips(BinaryReader reader)
    {
        var clips = new AudioClip[BuildCache.ReadCount(reader, ClipNames.Count)];
        for (var i = 0; i < clips.Length; i++)
        {
            var name = reader.ReadString();
            var rate = reader.ReadInt32();
            var samples = new float[BuildCache.ReadCount(reader, MaxCachedSamples)];
            if (name != ClipNames[i] || reader.Read(MemoryMarshal.AsBytes(samples.AsSpan())) != samples.Length * sizeof(float))
            {
                throw new InvalidDataException($"the clip {name} is not the cache's {i + 1}th");
            }

            clips[i] = new AudioClip(name, samples, rate);
        }

        // A cache of this build lacking a clip was not written by it.
        return clips.Length == ClipNames.Count ? clips : throw new InvalidDataException("clips are missing");
    }

    /// <summary>
    /// Makes every clip and registers it for scene data as "sound." and its name
    /// ("sound.slap1" … "sound.slap4", "sound.whoosh", "sound.charge", "sound.ding", "sound.win",
    /// "sound.lose", "sound.click", "sound.pop", "sound.charge.hum", "sound.step1" … "sound.step3").
    /// </summary>
    public static void Register(Palmstrike.Platform.SceneData.AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);

        // A clip is immutable, so the engines of one process (the checker and the tests make many) share one synthesis.
        foreach (var clip in Synthesized.Value)
        {
            assets.AddResource(ResourcePrefix + clip.Name, clip);
        }
    }

    /// <summary>A whoosh: noise through a filter that opens and closes, swelling and fading.</summary>
    public static AudioClip Whoosh()
    {
        var random = new Random(2001);
        const float duration = 0.45f;
        var samples = Buffer(duration);
        float band = 0f, low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var p = i / (float)samples.Length;
            var sweep = MathF.Sin(MathF.PI * p);
            var cutoff = 0.02f + (0.25f * sweep * sweep);
            var noise = Noise(random);
            low += (noise - low) * cutoff;
            band += (low - band) * (cutoff * 0.5f);
            samples[i] = (low - band) * sweep * sweep;
        }

        return Finish("whoosh", samples);
    }

    /// <summary>A charge riser: a tone sweeping up an octave and a half, with a little vibrato.</summary>
    public static AudioClip ChargeRiser()
    {
        const float duration = 1.2f;
        var samples = Buffer(duration);
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var p = t / duration;
            var hz = 220f * MathF.Pow(2f, 1.5f * p) * (1f + (0.012f * MathF.Sin(2f * MathF.PI * 7f * t)));
            phase += 2f * MathF.PI * hz / SampleRate;
            var tone = MathF.Sin(phase) + (0.35f * MathF.Sin(2f * phase)) + (0.15f * MathF.Sin(3f * phase));
            samples[i] = tone * (0.35f + (0.65f * p)) * Attack(t, 0.05f) * Release(t, duration, 0.08f);
        }

        return Finish("charge", samples);
    }

    /// <summary>
    /// The hum held while the hand charges: a warm tone with a slow shimmer. Every partial and the
    /// shimmer fit a whole number of cycles into the clip, so it loops without a seam; the charge
    /// steps raise it by playing it at a higher pitch.
    /// </summary>
    public static AudioClip ChargeHum()
    {
        const float duration = 1.6f;
        const float hz = 220f;
        var samples = Buffer(duration);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var shimmer = 1f + (0.25f * MathF.Sin(Phase(7.5f, t)));
            var tone = MathF.Sin(Phase(hz, t)) + (0.45f * MathF.Sin(Phase(2f * hz, t))) + (0.2f * MathF.Sin(Phase(3f * hz, t))) + (0.1f * MathF.Sin(Phase(5f * hz, t)));
            samples[i] = tone * shimmer * Attack(t, 0.01f) * Release(t, duration, 0.01f);
        }

        return Finish("charge.hum", samples);
    }

    /// <summary>A bright blip marking a charge step; later steps are higher notes of one chord (0 is the first step).</summary>
    public static AudioClip ChargeStep(int step)
    {
        if (step is < 0 or >= ChargeSteps)
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, $"Charge steps are 0 to {ChargeSteps - 1}.");
        }

        float[] notes = [659.25f, 783.99f, 987.77f];
        const float duration = 0.16f;
        var samples = Buffer(duration);
        var hz = notes[step];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;

            // A quick upward flick into the note makes it read as "up a level".
            var bend = hz * (0.94f + (0.06f * MathF.Min(1f, t / 0.02f)));
            var tone = MathF.Sin(Phase(bend, t)) + (0.3f * MathF.Sin(Phase(2f * bend, t)));
            samples[i] = tone * MathF.Exp(-t / 0.05f) * Attack(t, 0.002f) * Release(t, duration, 0.02f);
        }

        return Finish($"step{step + 1}", samples);
    }

    /// <summary>The full-charge ding: a bell tone with an inharmonic overtone, ringing out.</summary>
    public static AudioClip FullChargeDing()
    {
        const float duration = 0.7f;
        var samples = Buffer(duration);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var bell = MathF.Sin(Phase(1318.5f, t)) * MathF.Exp(-t / 0.25f)
                + (0.4f * MathF.Sin(Phase(1318.5f * 2.76f, t)) * MathF.Exp(-t / 0.09f))
                + (0.25f * MathF.Sin(Phase(1318.5f * 5.4f, t)) * MathF.Exp(-t / 0.04f));
            samples[i] = bell * Attack(t, 0.002f) * Release(t, duration, 0.05f);
        }

        return Finish("ding", samples);
    }

    /// <summary>The win jingle: a rising major arpeggio ending on a held top note.</summary>
    public static AudioClip WinJingle()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.11f;
        const float last = 0.45f;
        var duration = (step * (notes.Length - 1)) + last;
        var samples = Buffer(duration);
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * step;
            var length = n == notes.Length - 1 ? last : step * 1.6f;
            AddNote(samples, start, length, notes[n], soft: true);
        }

        return Finish("win", samples);
    }

    /// <summary>The lose sound: a muted horn sliding down three notes and drooping on the last, the "wah-wah".</summary>
    public static AudioClip LoseWahWah()
    {
        float[] notes = [392f, 369.99f, 349.23f, 329.63f];
        float[] lengths = [0.3f, 0.3f, 0.3f, 0.8f];
        var duration = lengths.Sum();
        var samples = Buffer(duration);
        var start = 0f;
        var phase = 0f;
        float low = 0f, lower = 0f;
        for (var n = 0; n < notes.Length; n++)
        {
            var first = (int)(start * SampleRate);
            var count = Math.Min(samples.Length - first, (int)(lengths[n] * SampleRate));
            var isLast = n == notes.Length - 1;
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var along = t / lengths[n];

                // The last note sags a semitone and wobbles, the sad trombone's droop.
                var hz = notes[n] * (isLast ? MathF.Pow(2f, -along / 12f) * (1f + (0.02f * MathF.Sin(2f * MathF.PI * 5f * t))) : 1f);
                phase += 2f * MathF.PI * hz / SampleRate;
                if (phase > 2f * MathF.PI)
                {
                    phase -= 2f * MathF.PI;
                }

                var saw = (phase / MathF.PI) - 1f;

                // Each note opens and closes a mute: a two-pole low-pass swept up and back down, "wah".
                var open = MathF.Sin(MathF.PI * MathF.Min(1f, along * (isLast ? 1.6f : 1.2f)));
                var cutoff = 0.008f + (0.09f * open * open);
                low += (saw - low) * cutoff;
                lower += (low - lower) * cutoff;
                samples[first + i] += lower * Attack(t, 0.02f) * Release(t, lengths[n], 0.05f);
            }

            start += lengths[n];
        }

        return Finish("lose", samples);
    }

    /// <summary>A short, dry interface click.</summary>
    public static AudioClip UiClick()
    {
        const float duration = 0.035f;
        var samples = Buffer(duration);
        var random = new Random(3001);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            samples[i] = ((0.8f * MathF.Sin(Phase(1900f, t))) + (0.2f * Noise(random))) * MathF.Exp(-t / 0.006f) * Attack(t, 0.0005f) * Release(t, duration, 0.004f);
        }

        return Finish("click", samples);
    }

    /// <summary>A pop: a bubble of tone that jumps up in pitch as it vanishes.</summary>
    public static AudioClip Pop()
    {
        const float duration = 0.09f;
        var samples = Buffer(duration);
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 320f + (1400f * (t / duration));
            phase += 2f * MathF.PI * hz / SampleRate;
            samples[i] = MathF.Sin(phase) * MathF.Exp(-t / 0.025f) * Attack(t, 0.001f) * Release(t, duration, 0.01f);
        }

        return Finish("pop", samples);
    }

    private static void AddNote(float[] samples, float start, float length, float hz, bool soft)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min(samples.Length - first, (int)(length * SampleRate));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var phase = Phase(hz, t);

            // A rounded square: the odd harmonics of a chiptune note, softened.
            var tone = MathF.Sin(phase) + (soft ? 0.3f : 0.5f) * MathF.Sin(3f * phase) + (soft ? 0.12f : 0.25f) * MathF.Sin(5f * phase);
            samples[first + i] += tone * MathF.Exp(-t / (length * 0.6f)) * Attack(t, 0.004f) * Release(t, length, 0.03f);
        }
    }
}
