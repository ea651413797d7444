/*
 * Measures one engine tick with tweens, an animator and a sound source all active. Setup builds
 * the scene once and then runs the same frame routine that the benchmark calls, so warm-up and
 * measurement share the engine and a running frame counter. That counter decides which frames also
 * fire the slap or the click, so a result averages plain frames with busier ones over a 30-frame
 * cycle.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Tweening;

namespace Palmstrike.Bench;

/// <summary>
/// The per-frame cost of what moves on screen: running tweens, a cross-fading animator and an
/// audio source, and a stream of short tweens started and finished every frame (the pooled case).
/// Both should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class AnimationFrameBenchmark
{
    private const float Frame = 1f / 60f;

    private Engine engine = null!;
    private Animator animator = null!;
    private Transform popper = null!;
    private AudioSource speaker = null!;
    private AudioClip click = null!;
    private int frame;

    [Params(50)]
    public int RunningTweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.WriteToConsole = false;

        // The default backend keeps a record of every sound for tests; a device plays and forgets.
        engine.Audio.UseBackend(new ForgetfulBackend());
        var scene = engine.Scene;
        for (var i = 0; i < RunningTweens; i++)
        {
            var box = scene.CreateObject($"Box {i}").Transform;
            box.TweenLocalPosition(new Vector3(i, 1, 0), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        var hand = scene.CreateObject("Hand");
        // Both clips address this child by its name, so the name here and in the curves must stay
        // the same.
        scene.CreateObject("Arm", hand);
        var idle = new AnimationClip("Idle") { Loop = true }.SetCurve("Arm", AnimatedProperty.LocalEulerZ, AnimationCurve.EaseInOut(0f, 0f, 1f, 20f));
        var slap = new AnimationClip("Slap").SetCurve("Arm", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 0.3f, 2f));
        animator = hand.AddComponent<Animator>();
        animator.Controller = AnimatorController.Create("Hand")
            .Trigger("Slap")
            .State("Idle", idle)
            .State("Slap", slap)
            .AnyState("Slap", AnimatorCondition.Trigger("Slap"))
            .ExitTransition("Slap", "Idle")
            .Build();

        popper = scene.CreateObject("Popper").Transform;
        speaker = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        click = GameSounds.UiClick();

        // Warm the pools and the bindings.
        for (var i = 0; i < 120; i++)
        {
            // At 1/60 s a frame, 120 frames are two seconds: four slaps (frames 30, 60, 90 and
            // 120) and twelve clicks, so each path has run before measuring starts.
            RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame60() => RunFrame();

    private void RunFrame()
    {
        // Counting comes before the checks, so the first call is frame 1 and the first slap falls
        // on frame 30.
        frame++;
        if (frame % 30 == 0)
        {
            animator.SetTrigger("Slap");
        }

        // At 0.05 s a punch spans about three frames, so a new one starts while earlier ones on
        // the same transform are still running.
        popper.PunchScale(new Vector3(0.2f), 0.05f);
        if (frame % 10 == 0)
        {
            speaker.PlayOneShot(click, 0.5f);
        }

        engine.Tick(Frame);
    }

    private sealed class ForgetfulBackend : IAudioBackend
    {
        private int voices;

        public bool IsAvailable => true;

        /// <summary>
        /// Pre-increment makes the first voice 1 and gives each later sound a new number.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++voices;

        public void Stop(int voice)
        {
        }

        public void SetVolume(int voice, float volume)
        {
        }

        public void SetPitch(int voice, float pitch)
        {
        }

        /// <summary>
        /// Reports every voice as finished at once, whatever was played.
        /// </summary>
        public bool IsPlaying(int voice) => false;

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }
}
