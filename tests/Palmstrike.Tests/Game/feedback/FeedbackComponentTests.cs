/*
 * Checks the components that answer a slap, a charge, a swipe or a press with sound, particles, a
 * label or a short freeze. Most tests spawn the component in a quiet engine, wire its shared
 * variables and events by hand, then change a value and tick frames of a sixtieth of a second to
 * see what it did. Three of them test plain calculations (loudness, the mark's place and the
 * pulse) without ticking. The tables hold worked results of each rule, including its limits.
 */
using System.Numerics;
using Corvane.Managers;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Game.Feedback;

public sealed class FeedbackComponentTests : IDisposable
{
    private const float Frame = 1 / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so objects, tags and variables
    /// do not carry over; Dispose then ends that engine.
    /// </summary>
    private readonly Engine engine = GameTestKit.QuietEngine();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(0f, 0.35f)]
    [InlineData(float.NaN, 0.35f)]
    [InlineData(10f, 0.675f)]
    [InlineData(40f, 1f)]
    [InlineData(400f, 1f)]
    public void SlapLoudness_RisesWithTheSpeed_FromTheQuietestToFull(float speed, float volume)
    {
        var loudness = new SlapLoudness { quietestVolume = 0.35f, loudestSpeed = 40f };
        // The rise is not a straight line: a quarter of the loudest speed already gives half the
        // range, 0.35 + 0.65 × 0.5 = 0.675, where a line would give 0.5125. Past 40 it stays at 1,
        // and NaN falls back to the quietest.
        Assert.Equal(volume, loudness.VolumeFor(speed), 3);
    }

    [Theory]
    [InlineData(6f, 0.5f)]
    [InlineData(12f, 1f)]
    [InlineData(18f, 1.5f)]
    [InlineData(300f, 1.8f)]
    [InlineData(1f, 0.4f)]
    public void SlapBurst_GrowsWithTheSlap_AgainstTheSpeedToBeat_AndPlaysAtTheContact(float speed, float scale)
    {
        var speedVariable = engine.Float("currentSpeed", speed);
        var settings = engine.Assets.Create<LevelSettings>("settings");
        // The size is the speed over this one, held between minScale and maxScale: 6 / 12 = 0.5,
        // while 300 / 12 = 25 is cut to 1.8 and 1 / 12 is raised to 0.4.
        settings.speedToWin = 12f;
        engine.Spawn<Rigidbody>("Hand", _ => { }, new Vector3(0, -1, 0)).SceneObject.Tag = "Hand";
        engine.Spawn<Rigidbody>("Target", _ => { }, new Vector3(0, 3, 0)).SceneObject.Tag = "SceneObject";
        ParticleSystem system = null!;
        var burst = engine.Spawn<FeedbackBurst>("Burst", b =>
        {
            system = b.SceneObject.AddComponent<ParticleSystem>();
            // Keeps the system from emitting by itself, so the particles counted below come from
            // burst.Play.
            system.PlayOnAwake = false;
            system.BurstCount = 20;
            system.StartSize = 0.2f;
            b.burst = system;
            b.towardTag = "SceneObject";
            b.reach = 0.5f;
            b.lift = 0.6f;
            b.currentSpeed = speedVariable;
            b.currentLevelSettings = settings;
            b.minScale = 0.4f;
            b.maxScale = 1.8f;
        });

        burst.Play();
        engine.TickFrames(1, Frame);

        Assert.Equal(scale, burst.LastScale, 3);
        Assert.Equal((int)MathF.Round(20 * scale), system.ParticleCount);
        Assert.Equal(0.2f * scale, system.StartSize, 4);
        // From the hand at y = -1 the burst goes reach = 0.5 towards the target above it, to -0.5,
        // and lift = 0.6 brings it to z = -0.6.
        Assert.Equal(new Vector3(0, -0.5f, -0.6f), system.Transform.Position);

        // The next slap is measured afresh, not on top of this one's size.
        speedVariable.Value = 12f;
        // At 12 / 12 the scale is 1, so the size must be the first 0.2 again; scaling the current
        // size would give 0.1 in the case of speed 6.
        burst.Play();
        Assert.Equal(0.2f, system.StartSize, 4);
    }

    [Fact]
    public void ChargeSteps_PlayTheListedBlipsOnly_FadeTheMark_AndTheHumStopsWhenTheChargeIsLetGo()
    {
        var multiplier = engine.Float("multiplier", 1f);
        var percentage = engine.Float("percentage", 0f);
        var audioOn = engine.Bool("audioOn", true);
        var steps = engine.Event("chargeStep");
        var raised = 0;
        steps.Subscribe(() => raised++);
        // Fewer sounds than the three steps taken below, to show that a step past the end of the
        // list is still announced but plays no blip.
        var blips = new[] { Set("step1"), Set("step2") };
        TextLabel mark = null!;
        AudioSource hum = null!;
        engine.Spawn<ChargeStepFeedback>("Steps", c =>
        {
            var canvas = engine.Scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var markObject = engine.Scene.CreateObject("Mark", canvas);
            markObject.AddComponent<RectTransform>();
            mark = markObject.AddComponent<TextLabel>();
            hum = c.SceneObject.AddComponent<AudioSource>();
            hum.PlayOnAwake = false;
            // A looping clip does not run out, so when the hum stops later it is the component
            // that stopped it.
            hum.Loop = true;
            hum.Clip = new AudioClip("hum", new float[44100], 44100);
            var audio = c.SceneObject.AddComponent<AudioBehaviour>();
            audio.audioStatus = audioOn;
            audio.audioSource = c.SceneObject.AddComponent<AudioSource>();
            c.rechargeSpeedMultiplier = multiplier;
            c.rechargePercentage = percentage;
            c.mark = mark;
            c.chargeTone = hum;
            c.audio = audio;
            c.stepSounds = [.. blips];
            c.OnChargeStep = steps;
        });
        engine.TickFrames(1, Frame);
        Assert.False(mark.SceneObject.ActiveSelf);
        // Above zero stands for a charge being held; setting it back to 0 below is the letting go.
        percentage.Value = 0.2f;
        hum.Play();

        var texts = new List<string>();
        foreach (var value in new[] { 1.5f, 2f, 2.5f })
        {
            multiplier.Value = value;
            engine.TickFrames(1, Frame);
            texts.Add(mark.Text);
        }

        Assert.Equal(["×1.5", "×2", "×2.5"], texts);
        Assert.Equal(3, raised);
        var played = ((NullAudioBackend)engine.Audio.Backend).Played.Select(p => p.Clip.Name).ToList();
        // The hum is first because the test started it by hand; the third step adds nothing.
        Assert.Equal(["hum", "step1", "step2"], played);
        // The pitch climbs four semitones a step: three steps make twelve, an octave, which
        // doubles it. After one step it is 2^(4/12), as checked at the end.
        Assert.Equal(MathF.Pow(2f, 1f), hum.Pitch, 4);

        // One second without a new step is enough to hide the mark, but the charge is still held
        // and so the hum goes on.
        engine.TickFrames(60, Frame);
        Assert.False(mark.SceneObject.ActiveSelf);
        Assert.True(hum.IsPlaying);
        percentage.Value = 0f;
        engine.TickFrames(1, Frame);
        Assert.False(hum.IsPlaying);

        // A new press starts from the bottom: the next step is the first again.
        multiplier.Value = 1f;
        engine.TickFrames(1, Frame);
        multiplier.Value = 1.5f;
        engine.TickFrames(1, Frame);
        Assert.Equal(1, engine.Scene.FindObjectOfType<ChargeStepFeedback>()!.Step);
        Assert.Equal(MathF.Pow(2f, 4f / 12f), hum.Pitch, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 190f)]
    [InlineData(0f, 900f, 0f, 710f)]
    [InlineData(0f, -900f, 0f, -710f)]
    [InlineData(520f, 0f, 309f, 190f)]
    [InlineData(-520f, 880f, -309f, 690f)]
    public void ChargeMark_SitsAboveTheHand_BelowItAtTheTop_AndStaysOnScreen(float handX, float handY, float markX, float markY)
    {
        // A 1080 x 1920 canvas centred on its pivot, and a 420 x 200 mark, given a tenth more room for its pop.
        var steps = new ChargeStepFeedback { markOffset = new Vector2(0f, 190f) };
        var area = new UiRect(-540f, -960f, 1080f, 1920f);

        // With the hand at y = 900 the mark would sit at 1090, off the canvas, so it goes below,
        // to 710. Sideways, half the canvas less half the widened mark, 540 - 231, gives the limit
        // of 309.
        var placed = steps.Within(area, new Vector2(420f, 200f), new Vector2(handX, handY));

        Assert.Equal(new Vector2(markX, markY), placed);
    }

    [Fact]
    public void SwipeWhoosh_SoundsOncePerFastSwing_AndNotForASlowPush()
    {
        var whoosh = engine.Event("whoosh");
        var count = 0;
        whoosh.Subscribe(() => count++);
        var hand = engine.Spawn<Rigidbody>("Hand", b =>
        {
            // Without this, gravity would change the speed that the loop sets for the frame.
            b.UseGravity = false;
            b.SceneObject.Tag = "Hand";
        });
        engine.Spawn<SwipeWhoosh>("Whoosh", w =>
        {
            w.whooshSpeed = 18f;
            w.onWhoosh = whoosh;
        });

        var counts = new List<int>();
        // The threshold is 18. The 20 sounds, the 22 belongs to the same swing and stays silent,
        // and after the slowing through 12 and 5 the next 20 counts as a new swing.
        foreach (var speed in new[] { 10f, 20f, 22f, 12f, 5f, 20f })
        {
            hand.Velocity = new Vector3(0, speed, 0);
            engine.TickFrames(1, Frame);
            counts.Add(count);
        }

        Assert.Equal([0, 1, 1, 1, 1, 2], counts);
    }

    [Fact]
    public void HitStop_FreezesTheTaggedObjects_ForItsGameTime_AndAPauseHoldsIt_WithoutTouchingTheTimeScale()
    {
        Animator animator = null!;
        var body = engine.Spawn<Rigidbody>("Target", b =>
        {
            b.UseGravity = false;
            b.SceneObject.Tag = "SceneObject";
            animator = b.SceneObject.AddComponent<Animator>();
        });
        var hitStop = engine.Spawn<HitStop>("Hit Stop", h =>
        {
            h.duration = 0.1f;
            h.tags = ["SceneObject"];
        });
        engine.TickFrames(1, Frame);
        body.Velocity = new Vector3(3, 0, 0);

        hitStop.Freeze();
        Assert.True(body.IsKinematic);
        Assert.Equal(0f, animator.Speed);
        // Five frames are about 0.083 s, still short of the 0.1 s duration.
        engine.TickFrames(5, Frame);
        Assert.True(hitStop.IsFrozen);

        engine.Time.TimeScale = 0f;
        // Half a second of frames at time scale 0 adds no game time, so the freeze must outlast
        // it.
        engine.TickFrames(30, Frame);
        Assert.True(hitStop.IsFrozen);
        engine.Time.TimeScale = 1f;
        // Makes seven running frames, about 0.117 s. Stopping at six would land on 0.1 s itself,
        // where rounding could decide the result.
        engine.TickFrames(2, Frame);

        Assert.False(hitStop.IsFrozen);
        Assert.False(body.IsKinematic);
        Assert.Equal(1f, animator.Speed);
        // The speed from before the freeze comes back, although the body was kinematic in between.
        Assert.Equal(new Vector3(3, 0, 0), body.Velocity);
    }

    [Fact]
    public void ButtonFeedback_AnnouncesAPressAtTheFingersTouch_OnlyWhileTheButtonCanBePressed()
    {
        var pressed = engine.Event("pressed");
        var count = 0;
        pressed.Subscribe(() => count++);
        Button button = null!;
        engine.Spawn<ButtonFeedback>("Next", f =>
        {
            button = f.SceneObject.AddComponent<Button>();
            f.pressed = pressed;
        });
        engine.TickFrames(1, Frame);

        button.OnPointerDown.Invoke();
        Assert.Equal(1, count);
        button.Interactable = false;
        // Invokes the event directly, past any check made by the button's input handling, so it is
        // the feedback that has to look at Interactable.
        button.OnPointerDown.Invoke();
        Assert.Equal(1, count);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.0225f, 0.5f)]
    [InlineData(0.045f, 1f)]
    [InlineData(0.1725f, 0.25f)]
    [InlineData(0.3f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(-1f, 0f)]
    public void Pulse_SnapsUpAndFadesOut_OverItsLength_AndIsOffBeforeAndAfter(float seconds, float amount)
    {
        // For a length of 0.3 the peak is at 0.045, with a straight rise: 0.0225 gives a half. The
        // fade is squared: 0.1725 is midway from peak to end, and 0.5 × 0.5 = 0.25.
        Assert.Equal(amount, MaterialPulse.Amount(seconds, 0.3f), 3);
        var material = new Material();
        // A material on which the property was not set reads as no pulse.
        Assert.Equal(0f, MaterialPulse.Amount(material));
        material.SetFloat(MaterialPulse.Property, seconds);
        // This overload gets the seconds from the material and is given no length, so its own must
        // agree with the 0.3 used above.
        Assert.Equal(amount, MaterialPulse.Amount(material), 3);
    }

    /// <summary>
    /// Holds a single clip, so whichever way one is picked, the name in the backend's Played list
    /// tells which set was played.
    /// </summary>
    private static SoundSet Set(string name) => new() { soundsElements = [new AudioClip(name, new float[4410], 44100)], isOnePlayShoot = true };
}
