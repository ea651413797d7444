/*
 * Checks how SoundSet picks a clip and how AudioBehaviour plays it, through one source that
 * already holds the music clip at volume 0.9. The constructor puts AudioBehaviour on the source's
 * own scene object and ties it to the audioStatus switch. The tests then ask for sounds and read
 * the null backend's Played list, which keeps stopped entries too, in the order they were started.
 */
using Corvane.Managers;
using Palmstrike.Platform;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Managers;

public sealed class AudioBehaviourTests : IDisposable
{
    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly BoolVariable audioOn;
    private readonly AudioSource source;
    private readonly AudioBehaviour audio;
    private readonly AudioClip music = Clip("music", 2f);

    public AudioBehaviourTests()
    {
        audioOn = engine.Bool("audioStatus", true);
        source = engine.Spawn<AudioSource>("Sound", s =>
        {
            s.PlayOnAwake = false;
            s.Clip = music;
            s.Volume = 0.9f;
        });
        audio = source.SceneObject.AddComponent<AudioBehaviour>();
        audio.audioStatus = audioOn;
        audio.audioSource = source;
        // Runs one frame before the test body, so sounds are requested from components that have
        // already been through a frame.
        engine.TickFrames(1, 1 / 60f);
    }

    private NullAudioBackend Backend => (NullAudioBackend)engine.Audio.Backend;

    public void Dispose() => engine.Dispose();

    [Fact]
    public void GetSound_PicksEveryClip_WithAboutTheSameChance_AndASingleClipAlways()
    {
        var clips = new[] { Clip("a"), Clip("b"), Clip("c") };
        // The fixed seed makes the counts repeatable: 3000 picks over three clips average 1000
        // each, and the accepted band is 15 percent either way.
        var set = new SoundSet { soundsElements = clips, Random = new Random(7) };
        var counts = clips.ToDictionary(c => c, _ => 0);
        for (var i = 0; i < 3000; i++)
        {
            counts[set.GetSound()]++;
        }

        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));

        var one = new SoundSet { soundsElements = [clips[1]] };
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Same(clips[1], one.GetSound()));
        Assert.Throws<InvalidOperationException>(() => new SoundSet().GetSound());
    }

    [Fact]
    public void OneShots_InOneFrame_BothSound_OverTheSource_WhichKeepsItsClipAndVolume()
    {
        // The music becomes Played[0], so the two one-shots bring the count to 3. Each sounds at
        // source volume times set volume, 0.9 * 0.5 = 0.45, and the music must not be stopped by
        // them.
        source.Play();
        var slap = Clip("slap");
        var set = new SoundSet { soundsElements = [slap], isOnePlayShoot = true, volume = 0.5f };

        audio.PlaySound(set);
        audio.PlaySound(set);

        Assert.Equal(3, Backend.Played.Count);
        Assert.All(Backend.Played.Skip(1), p => Assert.Equal((slap, 0.45f, false), (p.Clip, p.Volume, p.Stopped)));
        Assert.False(Backend.Played[0].Stopped);
        Assert.Equal((music, 0.9f), (source.Clip, source.Volume));
    }

    [Fact]
    public void NormalPlays_InOneFrame_LeaveOnlyTheSecondPlaying_WithTheSetsVolume()
    {
        // Unlike a one-shot, a normal play takes over the source: the set's volume replaces the
        // 0.9 instead of scaling it, and the second play stops the first.
        var first = new SoundSet { soundsElements = [Clip("first")], volume = 0.3f };
        var second = new SoundSet { soundsElements = [Clip("second")], volume = 0.6f };

        audio.PlaySound(first);
        audio.PlaySound(second);

        Assert.Collection(
            Backend.Played,
            p => Assert.True(p.Stopped),
            p => Assert.Equal(("second", 0.6f, false), (p.Clip.Name, p.Volume, p.Stopped)));
        Assert.Equal(("second", 0.6f), (source.Clip!.Name, source.Volume));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void SoundOff_PlaysNothing_AndPicksNoClip()
    {
        audioOn.Value = false;

        // A set with no clips throws when a clip is picked: staying quiet proves none was.
        audio.PlaySound(new SoundSet());
        audio.PlaySound(new SoundSet { soundsElements = [Clip("slap")], isOnePlayShoot = true });

        Assert.Empty(Backend.Played);
        // Switching back on shows that such a set does sound, so the empty list above was due to
        // the switch.
        audioOn.Value = true;
        audio.PlaySound(new SoundSet { soundsElements = [Clip("slap")], isOnePlayShoot = true });
        Assert.Single(Backend.Played);
    }

    /// <summary>
    /// Builds a silent clip whose sample count is seconds times the rate: 0.2 s gives 8820 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.2f) => new(name, new float[(int)(seconds * 44100)], 44100);
}
