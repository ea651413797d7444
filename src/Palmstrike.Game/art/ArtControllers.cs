/*
 * Builds in code the state machines and keyframed clips for three animated objects. Hand, Fly and
 * Person each declare their parameters, attach a freshly built clip to every state and link the
 * states by conditions on those parameters, so a caller changes the pose by setting a parameter
 * rather than by naming a clip. Curves with movement in them go through Smooth, and the three hand
 * clips share Finger for the per-finger curves. Nothing is cached between calls; the only shared
 * data are the finger tables, which are read by index.
 */
using Palmstrike.Platform.Animation;

/// <summary>
/// The animator controllers of the hand, the fly and the person, with the parameter names the game's
/// components set. Clips move child objects by path (see art/README.md).
/// </summary>
internal static class ArtControllers
{
    /// <summary>
    /// The three hand names serve both as trigger parameters and as state names, so changing one
    /// renames both.
    /// </summary>
    public const string HandIdle = "Idle";
    public const string HandCharge = "Charge";
    public const string HandSlap = "Slap";

    // The fly's and the person's names differ in the case of one letter; both are what the handlers set.
    public const string FlySlapped = "Slapped On/Off";
    public const string PersonSlapped = "Tolvey Slapped On/off";

    /// <summary>
    /// The order matters: Spread is read with the same index, and index 0 gets the thumb's own
    /// values in all three hand clips. The names also become part of the animated paths, so they
    /// must match the child objects.
    /// </summary>
    public static readonly string[] Fingers = ["Thumb", "Index", "Middle", "Ring", "Pinky"];

    /// <summary>How far each finger fans out sideways (degrees about its own Z), thumb first.</summary>
    private static readonly float[] Spread = [0f, 7f, 0f, -7f, -14f];

    public static AnimatorController Hand()
    {
        // Transitions start from any state, so a trigger works whatever pose the hand is in. None
        // fires by itself when the slap ends; going back to idle takes the HandIdle trigger.
        return AnimatorController.Create("Hand")
            .Trigger(HandIdle).Trigger(HandCharge).Trigger(HandSlap)
            .State(HandIdle, HandIdleClip())
            .State(HandCharge, HandChargeClip())
            .State(HandSlap, HandSlapClip())
            .AnyState(HandIdle, 0.15f, AnimatorCondition.Trigger(HandIdle))
            .AnyState(HandCharge, 0.12f, AnimatorCondition.Trigger(HandCharge))
            .AnyState(HandSlap, 0.06f, AnimatorCondition.Trigger(HandSlap))
            .Build();
    }

    public static AnimatorController Fly()
    {
        // A bool rather than a trigger: the fly stays slapped for as long as the value is true,
        // and clearing it leads back to idle.
        return AnimatorController.Create("Fly")
            .Bool(FlySlapped)
            .State("Idle", FlyIdleClip())
            .State("Slapped", FlySlappedClip())
            .Transition("Idle", "Slapped", 0.04f, AnimatorCondition.IsTrue(FlySlapped))
            .Transition("Slapped", "Idle", 0.3f, AnimatorCondition.IsFalse(FlySlapped))
            .Build();
    }

    public static AnimatorController Person()
    {
        return AnimatorController.Create("Person")
            .Bool(PersonSlapped)
            .State("Idle", PersonIdleClip())
            .State("Slapped", PersonSlappedClip())
            .Transition("Idle", "Slapped", 0.03f, AnimatorCondition.IsTrue(PersonSlapped))
            .Transition("Slapped", "Idle", 0.3f, AnimatorCondition.IsFalse(PersonSlapped))
            .Build();
    }

    /// <summary>Relaxed: fingers gently bent, breathing a little.</summary>
    private static AnimationClip HandIdleClip()
    {
        var clip = new AnimationClip("Hand Idle") { Loop = true };
        clip.SetCurve("Wrist", AnimatedProperty.LocalEulerX, Smooth((0, 4), (1.2f, 7), (2.4f, 4)));
        for (var i = 0; i < Fingers.Length; i++)
        {
            // Delays the middle key finger by finger, so the breathing ripples from thumb to
            // pinky. The pinky's tip key lands at 1.3 + 0.48 = 1.78 s; the lag must stay under 1.1
            // s or that key would reach the closing one at 2.4 s.
            var lag = i * 0.12f;
            // Gives 8 degrees for the thumb, then 16, 18, 20 and 22 from index to pinky.
            var curl = i == 0 ? 8f : 14f + (i * 2);
            Finger(clip, i, Smooth((0, curl), (1.2f + lag, curl + 5), (2.4f, curl)), Smooth((0, curl + 4), (1.3f + lag, curl + 9), (2.4f, curl + 4)), Spread[i] * 0.6f);
        }

        return clip;
    }

    /// <summary>Winding up: the wrist cocks back and the fingers cup, trembling with the charge.</summary>
    private static AnimationClip HandChargeClip()
    {
        var clip = new AnimationClip("Hand Charge") { Loop = true };
        clip.SetCurve("Wrist", AnimatedProperty.LocalEulerX, Smooth((0, -28), (0.15f, -30), (0.3f, -28)));
        clip.SetCurve("Wrist", AnimatedProperty.LocalPositionZ, Smooth((0, -0.12f), (0.3f, -0.12f)));
        for (var i = 0; i < Fingers.Length; i++)
        {
            // The sign alternates so neighbouring fingers shake in opposite directions, and Finger
            // gets it added for the base but subtracted for the tip. At 0.15 s the index has its
            // base at 42 and its tip at 46, both from 44.
            var tremble = i % 2 == 0 ? 2f : -2f;
            var curl = i == 0 ? 24f : 44f;
            Finger(clip, i, Smooth((0, curl), (0.15f, curl + tremble), (0.3f, curl)), Smooth((0, curl), (0.15f, curl - tremble), (0.3f, curl)), Spread[i] * 0.3f);
        }

        return clip;
    }

    /// <summary>The slap: the palm opens flat and the wrist whips forward past straight, then settles.</summary>
    private static AnimationClip HandSlapClip()
    {
        var clip = new AnimationClip("Hand Slap");
        // Starts from the angle and pull-back that the charge clip uses, so the strike carries on
        // from the wind-up. It peaks at 0.1 s, drops to 18 and settles at 20.
        clip.SetCurve("Wrist", AnimatedProperty.LocalEulerX, Smooth((0, -30), (0.1f, 26), (0.22f, 18), (0.4f, 20)));
        clip.SetCurve("Wrist", AnimatedProperty.LocalPositionZ, Smooth((0, -0.12f), (0.1f, 0.16f), (0.4f, 0.1f)));
        for (var i = 0; i < Fingers.Length; i++)
        {
            // Negative angles bend the fingers back beyond flat. The base keeps half of this at
            // the end, -4 for a finger and -2 for the thumb, while the tip returns to 0.
            var back = i == 0 ? -4f : -8f;
            Finger(clip, i, Smooth((0, 20), (0.08f, back), (0.4f, back * 0.5f)), Smooth((0, 20), (0.1f, back), (0.4f, 0)), Spread[i] * 1.3f);
        }

        return clip;
    }

    private static void Finger(AnimationClip clip, int finger, AnimationCurve baseCurl, AnimationCurve tipCurl, float spread)
    {
        var name = Fingers[finger];
        clip.SetCurve($"Pose/{name}/Base", AnimatedProperty.LocalEulerX, baseCurl);
        // The fan angle does not change within a clip, so two equal keys are enough; each clip
        // scales it differently, from 0.3 in the charge to 1.3 in the slap.
        clip.SetCurve($"Pose/{name}/Base", AnimatedProperty.LocalEulerZ, AnimationCurve.Constant(0, 0.1f, spread));
        clip.SetCurve($"Pose/{name}/Tip", AnimatedProperty.LocalEulerX, tipCurl);
    }

    /// <summary>Hovering: wings buzzing fast, the body bobbing slowly.</summary>
    private static AnimationClip FlyIdleClip()
    {
        var clip = new AnimationClip("Fly Idle") { Loop = true };
        const int beats = 24;
        // One key per half beat plus a closing one: 49 keys. The last index, 48, is even like the
        // first, so the loop ends on the angle it began with.
        var left = new (float, float)[(beats * 2) + 1];
        var right = new (float, float)[(beats * 2) + 1];
        for (var i = 0; i <= beats * 2; i++)
        {
            var up = i % 2 == 0;
            // Dividing by a float avoids integer division, which would give 0 for every key but
            // the last. Keys fall 0.025 s apart, making 20 beats a second.
            left[i] = (i / (beats * 2f) * 1.2f, up ? 30 : -12);
            right[i] = left[i];
        }

        clip.SetCurve("Body/WingLeft", AnimatedProperty.LocalEulerZ, Smooth(left));
        clip.SetCurve("Body/WingRight", AnimatedProperty.LocalEulerZ, Smooth(right));
        clip.SetCurve("Body", AnimatedProperty.LocalPositionY, Smooth((0, 0), (0.6f, 0.06f), (1.2f, 0)));
        clip.SetCurve("Body", AnimatedProperty.LocalEulerZ, Smooth((0, -4), (0.6f, 4), (1.2f, -4)));
        return clip;
    }

    /// <summary>Slapped: squashed flat at once, then a tumbling spin down to land on its back.</summary>
    private static AnimationClip FlySlappedClip()
    {
        var clip = new AnimationClip("Fly Slapped");
        clip.SetCurve("Body", AnimatedProperty.LocalScaleX, Smooth((0, 1), (0.06f, 1.45f), (0.9f, 1.35f)));
        clip.SetCurve("Body", AnimatedProperty.LocalScaleY, Smooth((0, 1), (0.06f, 0.32f), (0.9f, 0.4f)));
        clip.SetCurve("Body", AnimatedProperty.LocalScaleZ, Smooth((0, 1), (0.06f, 1.35f), (0.9f, 1.25f)));
        // Falls to -0.9, rebounds to -0.86 and drops back, a small bounce on landing.
        clip.SetCurve("Body", AnimatedProperty.LocalPositionY, Smooth((0, 0), (0.1f, 0.05f), (0.8f, -0.9f), (0.9f, -0.86f), (1f, -0.9f)));
        // One and a half turns during the fall, then 20 degrees more as it comes to rest.
        clip.SetCurve("Body", AnimatedProperty.LocalEulerY, Smooth((0, 0), (0.8f, 540), (1f, 560)));
        clip.SetCurve("Body", AnimatedProperty.LocalEulerZ, Smooth((0, 0), (0.8f, 170), (1f, 180)));
        clip.SetCurve("Body/WingLeft", AnimatedProperty.LocalEulerZ, Smooth((0, 0), (0.2f, -35), (1f, -30)));
        clip.SetCurve("Body/WingRight", AnimatedProperty.LocalEulerZ, Smooth((0, 0), (0.2f, -35), (1f, -30)));
        return clip;
    }

    /// <summary>Standing idle: a slow sway of body, head and arms.</summary>
    private static AnimationClip PersonIdleClip()
    {
        var clip = new AnimationClip("Person Idle") { Loop = true };
        clip.SetCurve("Body", AnimatedProperty.LocalEulerZ, Smooth((0, -2.5f), (1.1f, 2.5f), (2.2f, -2.5f)));
        clip.SetCurve("Body/Head", AnimatedProperty.LocalEulerZ, Smooth((0, 3), (1.2f, -3), (2.2f, 3)));
        // Holds the head's turn at 0 because the slapped clip moves it; the blush scales below are
        // held at 0 for the same reason, which also keeps the blush invisible while idle.
        clip.SetCurve("Body/Head", AnimatedProperty.LocalEulerY, Smooth((0, 0), (2.2f, 0)));
        clip.SetCurve("Body/Head/Blush", AnimatedProperty.LocalScaleX, AnimationCurve.Constant(0, 2.2f, 0));
        clip.SetCurve("Body/Head/Blush", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(0, 2.2f, 0));
        clip.SetCurve("Body/Head/Blush", AnimatedProperty.LocalScaleZ, AnimationCurve.Constant(0, 2.2f, 0));
        clip.SetCurve("Body/ArmLeft", AnimatedProperty.LocalEulerZ, Smooth((0, -8), (1.1f, -4), (2.2f, -8)));
        clip.SetCurve("Body/ArmRight", AnimatedProperty.LocalEulerZ, Smooth((0, 8), (1.1f, 4), (2.2f, 8)));
        // One blink per loop: the eye narrows to 0.15 of its height at 2.0 s and is open again at
        // 2.1 s.
        clip.SetCurve("Body/Head/EyeLeft", AnimatedProperty.LocalScaleY, Smooth((0, 1), (1.9f, 1), (2.0f, 0.15f), (2.1f, 1), (2.2f, 1)));
        clip.SetCurve("Body/Head/EyeRight", AnimatedProperty.LocalScaleY, Smooth((0, 1), (1.9f, 1), (2.0f, 0.15f), (2.1f, 1), (2.2f, 1)));
        return clip;
    }

    /// <summary>Slapped: the head snaps aside and wobbles back, the cheek flushes red, the arms fly up.</summary>
    private static AnimationClip PersonSlappedClip()
    {
        var clip = new AnimationClip("Person Slapped");
        // Swings around a turned-away angle with shrinking steps of 36, 22, 14, 8 and 4 degrees.
        // It ends at -34 rather than 0, so the head faces forward again only through the return to
        // idle.
        clip.SetCurve("Body/Head", AnimatedProperty.LocalEulerY, Smooth((0, 0), (0.07f, -58), (0.25f, -22), (0.42f, -44), (0.6f, -30), (0.8f, -38), (1.1f, -34)));
        clip.SetCurve("Body/Head", AnimatedProperty.LocalEulerZ, Smooth((0, 0), (0.08f, -22), (0.3f, -4), (0.55f, -16), (0.9f, -12)));
        clip.SetCurve("Body", AnimatedProperty.LocalEulerZ, Smooth((0, 0), (0.1f, -7), (0.4f, 3), (0.8f, -2), (1.1f, -1)));
        foreach (var axis in new[] { AnimatedProperty.LocalScaleX, AnimatedProperty.LocalScaleY, AnimatedProperty.LocalScaleZ })
        {
            // The blush stays at zero size until 0.06 s, just before the head's furthest turn,
            // then swells past full size and settles. All three axes need the curve, since idle
            // holds each at 0.
            clip.SetCurve("Body/Head/Blush", axis, Smooth((0, 0), (0.06f, 0), (0.16f, 1.35f), (0.3f, 1f), (1.1f, 1.05f)));
        }

        foreach (var eye in new[] { "Body/Head/EyeLeft", "Body/Head/EyeRight" })
        {
            clip.SetCurve(eye, AnimatedProperty.LocalScaleY, Smooth((0, 1), (0.05f, 0.2f), (0.5f, 0.25f), (1.1f, 0.3f)));
        }

        // The arms start at the idle clip's first angles, -8 and 8, and swing out with opposite
        // signs.
        clip.SetCurve("Body/ArmLeft", AnimatedProperty.LocalEulerZ, Smooth((0, -8), (0.12f, -70), (0.5f, -40), (1.1f, -30)));
        clip.SetCurve("Body/ArmRight", AnimatedProperty.LocalEulerZ, Smooth((0, 8), (0.12f, 75), (0.5f, 45), (1.1f, 35)));
        return clip;
    }

    /// <summary>A curve through the points with Catmull-Rom slopes (flat at the ends), so motion has no kinks.</summary>
    internal static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        // Times must strictly increase, since the slope divides by the gap between a key's two
        // neighbours. One or two points give only flat slopes, so a two-point curve eases in and
        // out.
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            // Zero slope at both ends also lets a looping clip join without a jerk when its first
            // and last values match.
            var slope = 0f;
            if (i > 0 && i < points.Length - 1)
            {
                var (t0, v0) = points[i - 1];
                var (t1, v1) = points[i + 1];
                // For the slap's wrist key at 0.1 s the neighbours are -30 at 0 s and 18 at 0.22
                // s, giving 48 / 0.22, about 218 degrees a second. The key's own value plays no
                // part, so a peak is not necessarily flat.
                slope = (v1 - v0) / (t1 - t0);
            }

            keys[i] = new Keyframe(points[i].Time, points[i].Value, slope, slope);
        }

        return new AnimationCurve(keys);
    }
}
