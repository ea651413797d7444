/*
 * Tests the Raylib audio backend with and without a sound device. The first test forces the
 * missing device and drives the backend through an engine's AudioSource; the second starts it on
 * whatever the machine has and accepts either outcome. Both capture the log and require that it
 * holds no errors.
 */
using Palmstrike.Desktop.Audio;
using Palmstrike.Platform;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Diagnostics;

namespace Palmstrike.Tests.Desktop.Audio;

public sealed class RaylibAudioBackendTests
{
    [Fact]
    public void WithoutADevice_EverythingIsSkippedSilently()
    {
        using var engine = new Engine();
        engine.Log.WriteToConsole = false;
        engine.Log.Capture = true;
        // deviceReady: false makes the outcome the same on every machine, even one with working
        // sound.
        var backend = new RaylibAudioBackend(deviceReady: false, ownsDevice: false, engine.Log);
        engine.Audio.UseBackend(backend);
        var source = engine.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = GameSounds.Pop();
        source.Loop = true;

        source.Play();
        source.PlayOneShot(GameSounds.UiClick(), 0.5f);
        source.Volume = 0.3f;
        engine.TickFrames(3, 0.02f);

        Assert.False(backend.IsAvailable);
        // Play was called on a looping source, yet with no voice behind it the source must not
        // claim to be playing.
        Assert.False(source.IsPlaying);
        // Zero is the answer when no voice was started.
        Assert.Equal(0, backend.Play(GameSounds.Pop(), 1f, 1f, loop: false));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void OnThisMachine_StartsPlaysAndShutsDown_WithoutErrors()
    {
        var log = new Log { WriteToConsole = false, Capture = true };
        var backend = RaylibAudioBackend.Start(log);
        try
        {
            // Long, so that even a device that plays faster than real time is still busy with it.
            var clip = new AudioClip("hum", new float[8000 * 60], 8000);
            var voice = backend.Play(clip, 0.5f, 1.2f, loop: false);
            var looped = backend.Play(clip, 0.5f, 1f, loop: true);
            backend.Update();

            // Build machines often have no sound card, so the test follows what the backend
            // reports and checks the matching promises.
            if (backend.IsAvailable)
            {
                Assert.True(backend.IsPlaying(voice));
                Assert.NotEqual(voice, looped);
                backend.Stop(looped);
                // No Update comes between, so Stop has to take effect at once.
                Assert.False(backend.IsPlaying(looped));
            }
            else
            {
                Assert.Equal((0, 0), (voice, looped));
                Assert.Contains(log.Entries, e => e.Message.Contains("no sound device", StringComparison.Ordinal));
            }
        }
        finally
        {
            // Runs even when an assertion fails, so the device is not left open for later tests.
            backend.Dispose();
        }

        Assert.Equal(0, log.ErrorCount);
        // Disposal must also end availability, whichever branch ran above.
        Assert.False(backend.IsAvailable);
    }
}
