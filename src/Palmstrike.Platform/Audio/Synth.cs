namespace Palmstrike.Platform.Audio;

/// <summary>
/// What sounds made by code are built from: sample buffers, seeded noise, phase, attack and release
/// envelopes, and the finish that brings every clip to the same peak.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of every clip; the headroom keeps mixed one-shots from distorting at once.</summary>
    public const float Peak = 0.89f;

    /// <summary>A silent buffer of this length.</summary>
    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>White noise from -1 to 1, from a seeded generator so a sound is the same on every run.</summary>
    public static float Noise(Random random) => ((float)random.NextDouble() * 2f) - 1f;

    /// <summary>The phase, in radians, of a tone of <paramref name="hz"/> at <paramref name="t"/> seconds.</summary>
    public static float Phase(float hz, float t) => 2f * MathF.PI * hz * t;

    /// <summary>Rises from silence over the first <paramref name="seconds"/>.</summary>
    public static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so no clip ends on a click.</summary>
    public static float Release(float t, float duration, float seconds)
    {
        var left = duration - t;
        return left >= seconds ? 1f : Math.Max(0f, left / seconds);
    }

    /// <summary>Makes a clip of the samples, normalised to <see cref="Peak"/> and ending on silence.</summary>
    public static AudioClip Finish(string name, float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak > 0f)
        {
            var gain = Peak / peak;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }

        // The last sample is silence whatever the envelope did, so loops and cut-offs stay clean.
        if (samples.Length > 0)
        {
            samples[^1] = 0f;
        }

        return new AudioClip(name, samples, SampleRate);
    }
}
