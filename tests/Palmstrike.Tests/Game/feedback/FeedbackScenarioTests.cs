/*
 * Plays the main scene headless through simulated pointer input and checks the sounds, haptics,
 * particles, camera shake and hit-stop that answer it. The null audio backend and the haptics
 * service keep lists of what was requested, and the tests read those lists in place of a speaker
 * or a motor. In the slap tests ChargeFully has to run before SwingIntoTheTarget: it leaves the
 * pointer pressed, and the ref position carries the same finger on into the swing, which releases
 * it. The menu test goes through Press instead, which clicks one button by its scene name.
 */
using System.Numerics;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Haptics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Feedback;

/// <summary>The shipped game, played headless: what the player hears, sees and feels around a slap.</summary>
public sealed class FeedbackScenarioTests
{
    [Fact]
    public void AFullChargeAndAWinningSlap_AnswerWithMarksSoundsBurstsShakeHapticsAndAHitStop_AtTimeScaleOne()
    {
        using var game = new MainSceneFixture();
        var pointer = Vector2.Zero;
        var backend = (NullAudioBackend)game.Engine.Audio.Backend;
        var marks = new List<string>();
        var markLabel = game.Scene.Object("chargeMark").GetComponent<TextLabel>()!;
        var hum = game.Scene.Object("chargeHumSound").GetComponent<AudioSource>()!;
        var pitches = new List<float>();
        // Text and pitch are copied inside the event, because both have moved on by the time the
        // charge is full. The expected marks also require the label to be updated before this
        // handler runs.
        game.Asset(GameAssetIds.ChargeStep).Subscribe(() =>
        {
            marks.Add(markLabel.Text);
            pitches.Add(hum.Pitch);
        });

        ChargeFully(game, ref pointer);
        Assert.Equal(["×1.5", "×2", "×2.5"], marks);
        // The hum has to start above its normal pitch of 1 and rise strictly with each of the
        // three steps.
        Assert.True(pitches[0] > 1f && pitches[1] > pitches[0] && pitches[2] > pitches[1], string.Join(", ", pitches));
        Assert.True(markLabel.SceneObject.ActiveInHierarchy);
        Assert.Contains(backend.Played, p => p.Clip.Name == "charge.hum");
        Assert.Contains(backend.Played, p => p.Clip.Name == "ding");
        // The whole sequence since the scene was created is compared, so an extra, missing or
        // reordered request fails here.
        Assert.Equal(
            [HapticKind.LightImpact, HapticKind.Selection, HapticKind.Selection, HapticKind.MediumImpact, HapticKind.Selection],
            game.Engine.Haptics.Requests.Select(r => r.Kind));

        var camera = game.Engine.Cameras.Main!.Transform;
        // The camera's resting place is taken before the slap, as the reference for both the shake
        // and the return from it.
        var rest = camera.LocalPosition;
        var hitStop = game.Scene.Object("hitStop").GetComponent<HitStop>()!;
        var slapBurst = game.Scene.Object("slapBurst").GetComponent<ParticleSystem>()!;
        var handAnimator = game.Hand.GetComponentInChildren<Animator>()!;
        var won = false;
        var frozenFrames = 0;
        var handStill = true;
        var burstSeen = false;
        var shook = false;
        game.Asset(GameAssetIds.LevelWin).Subscribe(() => won = true);
        game.Engine.Haptics.ClearRequests();
        // The list of played clips is not emptied, so its length is noted and the sounds of the
        // charge are skipped later.
        var playedBefore = backend.Played.Count;

        SwingIntoTheTarget(game, ref pointer);
        Assert.True(won);
        Assert.False(markLabel.SceneObject.ActiveInHierarchy);
        // The swing stops once movement is disallowed, so this is where the hand stood at the hit,
        // and the frozen frames are measured against it.
        var struck = game.Hand.Transform.Position;
        for (var frame = 0; frame < 60; frame++)
        {
            // Checked in every frame, so a hit-stop made by slowing global time would fail even if
            // it lasted one frame.
            Assert.Equal(1f, game.Engine.Time.TimeScale);
            if (hitStop.IsFrozen)
            {
                frozenFrames++;
                // One frozen frame with a running animator or a hand displaced by 0.001 units or
                // more turns this false for good. It would stay true if nothing ever froze, which
                // is why the number of frozen frames is checked as well.
                handStill &= handAnimator.Speed == 0f && Vector3.Distance(struck, game.Hand.Transform.Position) < 1e-3f;
            }

            // Burst and shake may be over long before the 60 frames are, so one sighting in any
            // frame is remembered.
            burstSeen |= slapBurst.ParticleCount > 0;
            shook |= Vector3.Distance(camera.LocalPosition, rest) > 0.02f;
            game.Tick();
        }

        var sounds = backend.Played.Skip(playedBefore).Select(p => p.Clip.Name).ToList();
        // Only the prefix is compared, since the slap has several variants and any of them will
        // do.
        Assert.Contains(sounds, name => name.StartsWith("slap", StringComparison.Ordinal));
        Assert.Contains("win", sounds);
        Assert.Contains("whoosh", sounds);
        Assert.True(burstSeen, "no slap burst");
        Assert.True(shook, "no shake");
        // Exact equality: the shake must put the camera back where it was, with no leftover drift.
        Assert.Equal(rest, camera.LocalPosition);
        Assert.InRange(frozenFrames, 4, 7);
        Assert.True(handStill, "the hand moved during the hit-stop");
        Assert.Equal(1f, handAnimator.Speed);
        Assert.Contains(HapticKind.HeavyImpact, game.Engine.Haptics.Requests.Select(r => r.Kind));
        Assert.Contains(HapticKind.Success, game.Engine.Haptics.Requests.Select(r => r.Kind));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void SoundAndVibrationOff_AChargedSlap_PlaysNoSound_AndNoHaptic()
    {
        using var game = new MainSceneFixture();
        var pointer = Vector2.Zero;
        var backend = (NullAudioBackend)game.Engine.Audio.Backend;
        // Both switches go off before the charge begins, since charging already plays sounds and
        // asks for haptics.
        game.Asset(GameAssetIds.AudioStatus).Value = false;
        game.Asset(GameAssetIds.VibrationStatus).Value = false;
        var slapped = false;
        game.Asset(GameAssetIds.Slap).Subscribe(() => slapped = true);

        ChargeFully(game, ref pointer);
        SwingIntoTheTarget(game, ref pointer);
        game.Tick(60);

        // Without this check the empty lists below would also pass when the hand missed the
        // target.
        Assert.True(slapped);
        Assert.Empty(backend.Played);
        Assert.Empty(game.Engine.Haptics.Requests);
        Assert.DoesNotContain(game.Engine.Log.Entries, e => e.Message.StartsWith("Vibration", StringComparison.Ordinal));
    }

    [Fact]
    public void InterfaceButtons_ClickAndTick_AndTheMenusSwitchesSilenceTheVeryNextOnes()
    {
        using var game = new MainSceneFixture();
        var backend = (NullAudioBackend)game.Engine.Audio.Backend;
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        // Only the haptics are cleared. The played clips are kept, so the comparison with a single
        // click also proves that loading the level made no sound.
        game.Engine.Haptics.ClearRequests();

        Press(game, "pauseButton");
        Assert.Equal(["click"], backend.Played.Select(p => p.Clip.Name));
        Assert.Equal([HapticKind.LightImpact], game.Engine.Haptics.Requests.Select(r => r.Kind));

        // Switching the sound off is itself the first press that makes no click; the haptic still comes.
        Press(game, "soundToggle");
        Assert.False(game.Asset(GameAssetIds.AudioStatus).Value);
        Assert.Single(backend.Played);
        Assert.Equal(2, game.Engine.Haptics.Requests.Count);

        // The haptic count stays at 2 through this press and the next, so switching vibration off
        // gives no haptic for that very press.
        Press(game, "vibrationToggle");
        Assert.False(game.Asset(GameAssetIds.VibrationStatus).Value);
        Press(game, "resumeButton");
        Assert.Single(backend.Played);
        Assert.Equal(2, game.Engine.Haptics.Requests.Count);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    private static void Press(MainSceneFixture game, string button)
    {
        var target = game.Scene.Object(button);
        game.TickUntil(() => target.ActiveInHierarchy, 120);
        // The rectangle is read after this wait, so the press lands on the button's centre as it
        // stands then.
        game.Tick(40);
        var rect = target.GetComponent<RectTransform>()!.ScreenRect;
        game.Engine.Input.Simulated.Press(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)));
        // A tick between press and release lets the interface see them in two separate frames.
        game.Tick();
        game.Engine.Input.Simulated.Release();
        game.Tick();
    }

    // Down into the bottom band under the win area and held there until fully charged.
    private static void ChargeFully(MainSceneFixture game, ref Vector2 pointer)
    {
        var percentage = game.Asset(GameAssetIds.RechargePercentage);
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        // The pointer stays pressed from here on. Whatever position the caller passed in is
        // replaced.
        pointer = game.PressIntoChargeBand();

        game.TickUntil(() => percentage.Value >= 1f, 200);
    }

    // A fast stroke up through the win area into the target.
    private static void SwingIntoTheTarget(MainSceneFixture game, ref Vector2 pointer)
    {
        var allowMove = game.Asset(GameAssetIds.AllowMove);
        var inWinArea = game.Asset(GameAssetIds.IsInWinArea);
        var winArea = game.Engine.Scene.FindWithTag("WinArea")!.Transform.Position;
        var target = game.Engine.Scene.FindWithTag("SceneObject")!.Transform.Position;
        // Movement being disallowed ends the stroke, and 120 steps bound it if that never happens.
        // The aim is chosen anew at each step: the win area until the hand is inside it, then the
        // target.
        for (var i = 0; i < 120 && allowMove.Value; i++)
        {
            game.SteerHand(ref pointer, inWinArea.Value ? target : winArea, 0.05f);
        }

        // No tick follows, so the release takes effect in the first frame the caller runs.
        game.Engine.Input.Simulated.Release();
    }
}
