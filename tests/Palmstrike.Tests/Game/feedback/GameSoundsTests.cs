/*
 * Checks the synthesised game sounds directly on their samples, without playing them. The Clips
 * table drives the per-clip test and also supplies the names expected in the engine's assets after
 * Register. Make turns such a name into a call of its generator, so a new row needs a matching arm
 * there. The other tests compare clips with each other: slap variants, charge steps and the ends
 * of the looping hum.
 */
using Palmstrike.Platform.Audio;

namespace Palmstrike.Tests.Game.Feedback;

public sealed class GameSoundsTests
{
    /// <summary>
    /// Each row holds a clip name with its shortest and longest allowed length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "slap1", 0.2f, 0.4f },
        { "slap2", 0.2f, 0.4f },
        { "slap3", 0.2f, 0.4f },
        { "slap4", 0.2f, 0.4f },
        { "whoosh", 0.3f, 0.6f },
        { "charge", 0.8f, 2f },
        { "ding", 0.4f, 1f },
        { "win", 0.6f, 1.2f },
        { "lose", 1.2f, 2.5f },
        { "click", 0.02f, 0.06f },
        { "pop", 0.05f, 0.15f },
        { "charge.hum", 1.2f, 2f },
        { "step1", 0.1f, 0.25f },
        { "step2", 0.1f, 0.25f },
        { "step3", 0.1f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClip_IsAudible_OfItsLength_AndNeverClips(string name, float shortest, float longest)
    {
        var clip = Make(name);
        var samples = clip.Samples.ToArray();
        var peak = samples.Max(MathF.Abs);
        // A lone spike could satisfy the peak range, so the root mean square also demands some
        // loudness over the whole clip.
        var rms = MathF.Sqrt(samples.Average(s => s * s));

        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(rms > 0.02f, $"rms {rms}");
        Assert.True(MathF.Abs(samples[^1]) < 1e-3f && MathF.Abs(samples[0]) < 0.05f, "starts and ends without a click");
        // A peak of 0.95 is about 31100 in 16 bits, well short of 32767, so a sample at either
        // limit means the conversion overflowed or clipped.
        Assert.DoesNotContain(clip.ToPcm16(), s => s is short.MinValue or short.MaxValue);
    }

    [Fact]
    public void SlapVariants_SoundDifferent_AndAreTheSameEveryRun()
    {
        var slaps = GameSounds.Slaps();
        for (var a = 0; a < slaps.Length; a++)
        {
            // Starting at a + 1 compares each pair once and never a clip with itself; four
            // variants give six comparisons.
            for (var b = a + 1; b < slaps.Length; b++)
            {
                Assert.False(slaps[a].Samples.SequenceEqual(slaps[b].Samples), $"slap {a} and {b}");
            }
        }

        // Indexes count from zero, so the variant count itself is the first one refused.
        Assert.True(GameSounds.Slap(2).Samples.SequenceEqual(slaps[2].Samples));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSounds.Slap(GameSounds.SlapVariants));
    }

    [Fact]
    public void ChargeSteps_RiseInPitch_AndTheHumLoopsWithoutAJump()
    {
        // Zero crossings stand in for pitch: a plain tone of 440 Hz crosses zero about 880 times a
        // second.
        var crossings = Enumerable.Range(0, GameSounds.ChargeSteps).Select(i => ZeroCrossingsPerSecond(GameSounds.ChargeStep(i))).ToList();
        Assert.True(crossings[0] < crossings[1] && crossings[1] < crossings[2], string.Join(", ", crossings));

        // Where the loop joins, the last samples run into the first ones as smoothly as anywhere inside.
        var hum = GameSounds.ChargeHum().Samples.ToArray();
        var join = MathF.Abs(hum[0] - hum[^1]);
        // The largest step between neighbours inside the hum is the yardstick for the step from
        // its last sample back to its first.
        var largestStep = Enumerable.Range(1, hum.Length - 1).Max(i => MathF.Abs(hum[i] - hum[i - 1]));
        Assert.True(join <= largestStep, $"join {join}, largest step {largestStep}");
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSounds.ChargeStep(GameSounds.ChargeSteps));
    }

    [Fact]
    public void Register_MakesEveryClipNameableByScenedata()
    {
        using var engine = new Palmstrike.Platform.Engine();
        GameSounds.Register(engine.Assets);

        foreach (var name in Clips.Select(row => (string)row[0]))
        {
            // The asset id carries the "sound." prefix, while the clip's own name does not.
            Assert.True(engine.Assets.TryGetAny("sound." + name, out var clip), name);
            Assert.Equal(name, Assert.IsType<AudioClip>(clip).Name);
        }
    }

    private static float ZeroCrossingsPerSecond(AudioClip clip)
    {
        var samples = clip.Samples;
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Zero counts as positive, so -0.1, 0, 0.1 is one crossing and not two.
            crossings += (samples[i - 1] < 0f) != (samples[i] < 0f) ? 1 : 0;
        }

        return crossings / clip.Length;
    }

    /// <summary>
    /// The digit in a name counts from one and the generators from zero, so "step3" gives index 2.
    /// Any unlisted name falls through to the slap arm, where its last character is read as a
    /// digit.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "whoosh" => GameSounds.Whoosh(),
        "charge" => GameSounds.ChargeRiser(),
        "ding" => GameSounds.FullChargeDing(),
        "win" => GameSounds.WinJingle(),
        "lose" => GameSounds.LoseWahWah(),
        "click" => GameSounds.UiClick(),
        "pop" => GameSounds.Pop(),
        "charge.hum" => GameSounds.ChargeHum(),
        _ when name.StartsWith("step", StringComparison.Ordinal) => GameSounds.ChargeStep(name[^1] - '1'),
        _ => GameSounds.Slap(name[^1] - '1'),
    };
}
