/*
 * Checks what an AudioSource asks of its backend, using the engine's NullAudioBackend, which lists
 * each started sound with its clip, volumes, loop flag and whether it was stopped. Nothing has to
 * be heard: ticking the engine moves time forward, so a sound ends once its clip's length has been
 * ticked away.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Engine engine = new();
    /// <summary>
    /// 44100 samples at 44100 Hz make exactly one second, and the slap's 4410 make a tenth; the
    /// tick counts below rest on the one-second length.
    /// </summary>
    private readonly AudioClip music = new("music", new float[44100], 44100);
    private readonly AudioClip slap = new("slap", new float[4410], 44100);

    public AudioSourceTests()
    {
        engine.Log.WriteToConsole = false;
        engine.Log.Capture = true;
    }

    private NullAudioBackend Backend => (NullAudioBackend)engine.Audio.Backend;

    public void Dispose() => engine.Dispose();

    [Fact]
    public void PlayAndOneShot_ReachTheBackend_WithTheirVolumes()
    {
        var source = Source(volume: 0.8f);
        source.Play();
        // A one-shot's volume is scaled by the source's: 0.8 × 0.5 = 0.4. It also leaves the
        // source's own clip in place.
        source.PlayOneShot(slap, 0.5f);

        Assert.Collection(
            Backend.Played,
            p => Assert.Equal((music, 0.8f, false), (p.Clip, p.Volume, p.Loop)),
            p => Assert.Equal((slap, 0.4f, false), (p.Clip, p.Volume, p.Loop)));
        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_RestartsTheClip_AndTheSoundEndsAfterItsLength()
    {
        var source = Source();
        source.Play();
        engine.TickFrames(5, 0.1f);
        source.Play();

        Assert.True(Backend.Played[0].Stopped);
        Assert.False(Backend.Played[1].Stopped);
        // Counted from the restart, 0.9 s is still inside the one-second clip and 1.1 s is past
        // it. Counted from the first Play, the sound would have ended already.
        engine.TickFrames(9, 0.1f);
        Assert.True(source.IsPlaying);
        engine.TickFrames(2, 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MuteAndVolume_ReachSoundsAlreadyPlaying_AndStopSilencesOneShotsToo()
    {
        var source = Source(volume: 1f);
        source.Play();
        source.PlayOneShot(slap, 0.5f);

        source.Mute = true;
        Assert.All(Backend.Played, p => Assert.Equal(0f, p.CurrentVolume));
        source.Mute = false;
        source.Volume = 0.6f;
        // Each sound keeps its own factor under the new source volume: 0.6 × 1 and 0.6 × 0.5.
        // Rounding removes float noise before the exact comparison.
        Assert.Equal([0.6f, 0.3f], Backend.Played.Select(p => MathF.Round(p.CurrentVolume, 5)));

        source.Stop();
        Assert.All(Backend.Played, p => Assert.True(p.Stopped));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwake_PlaysOnTheFirstFrame_AndDestroyingTheObjectStopsIt()
    {
        var source = Source(playOnAwake: true, loop: true);
        // Play on awake waits for the first tick, so the clip and loop flag that Source sets after
        // AddComponent still count.
        Assert.Empty(Backend.Played);

        engine.Tick(0.02f);
        Assert.Single(Backend.Played);
        Assert.True(Backend.Played[0].Loop);

        engine.Scene.Destroy(source.SceneObject);
        engine.Tick(0.02f);
        Assert.True(Backend.Played[0].Stopped);
    }

    [Fact]
    public void PlayWithoutClip_WarnsAndPlaysNothing()
    {
        var source = engine.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Play();

        Assert.Empty(Backend.Played);
        Assert.Contains(engine.Log.Entries, e => e.Message.Contains("Play with no clip", StringComparison.Ordinal));
    }

    private AudioSource Source(float volume = 1f, bool playOnAwake = false, bool loop = false)
    {
        var source = engine.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = music;
        source.Volume = volume;
        source.PlayOnAwake = playOnAwake;
        source.Loop = loop;
        return source;
    }
}
