using System.Globalization;
using System.Numerics;
using Corvane.Managers;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

/// <summary>
/// Makes each charge step readable at a glance: when the speed multiplier climbs, the mark
/// ("×1.5", "×2", "×2.5") pops up beside the hand for a moment, the charge hum steps up in pitch,
/// the step's blip plays and <see cref="OnChargeStep"/> is raised for the burst and the haptic. The
/// hum stops once the charge is let go.
/// </summary>
public sealed class ChargeStepFeedback : Component
{
    private const float Unset = -1f;

    // The pop-in overshoots the mark's size by this much: it keeps that much room from the edges.
    private const float PopRoom = 1.1f;

    // Canvas units kept from what the mark moves beside: the arrow may move a little before the next frame places the mark again.
    private const float ClearGap = 8f;

    public FloatVariable rechargeSpeedMultiplier = null!;

    public FloatVariable rechargePercentage = null!;

    /// <summary>The mark; its object is hidden between steps.</summary>
    public TextLabel mark = null!;

    /// <summary>Where the mark sits from the hand, in the canvas's units (up is positive).</summary>
    public Vector2 markOffset = new(0f, 190f);

    /// <summary>Seconds the mark stays in full view before it fades.</summary>
    public float markSeconds = 0.45f;

    /// <summary>The charge hum; its pitch steps up a little with every step.</summary>
    public AudioSource chargeTone = null!;

    /// <summary>Semitones the hum rises at each step.</summary>
    public float semitonesPerStep = 4f;

    /// <summary>Plays the step's blip; steps past the list play none (the last step is the full charge, with its own chime).</summary>
    public AudioBehaviour? audio;

    public List<SoundSet> stepSounds = [];

    /// <summary>Interface elements the mark must not cover (the HUD's corners, the pause button); unset keeps nothing clear.</summary>
    public SceneObjectValueList? keepClear;

    /// <summary>More elements the mark keeps clear of as it does of the HUD (the direction arrow); unset keeps no more clear.</summary>
    public SceneObjectValueList? alsoKeepClear;

    /// <summary>Raised at each step, after the mark and sound.</summary>
    public GameEvent? OnChargeStep;

    private readonly Dictionary<float, string> labels = [];
    private SceneObject? hand;
    private float lastMultiplier = Unset;
    private int step;
    private Tween markTween;
    private Action? hideMark;

    /// <summary>The steps reached in the charge going on now (0 before the first).</summary>
    public int Step => step;

    protected override void OnCreate() => mark.SceneObject.SetActive(false);

    // After every frame step: the charge has written this frame's multiplier and the hand has moved.
    protected override void OnLateUpdate()
    {
        var multiplier = rechargeSpeedMultiplier.Value;
        if (multiplier <= 1f)
        {
            // A press starts every charge from the bottom again.
            step = 0;
            chargeTone.Pitch = 1f;
        }
        else if (lastMultiplier != Unset && multiplier > lastMultiplier)
        {
            step++;
            ShowStep(multiplier);
        }

        lastMultiplier = multiplier;
        if (rechargePercentage.Value <= 0f && chargeTone.IsPlaying)
        {
            chargeTone.Stop();
        }

        if (mark.SceneObject.ActiveSelf)
        {
            Place();
        }
    }

    private void ShowStep(float multiplier)
    {
        chargeTone.Pitch = MathF.Pow(2f, semitonesPerStep * step / 12f);
        if (audio is not null && step - 1 < stepSounds.Count)
        {
            audio.PlaySound(stepSounds[step - 1]);
        }

        mark.Text = Label(multiplier);
        mark.SceneObject.SetActive(true);
        Place();
        var color = mark.Color;
        mark.Color = color with { A = 1f };

        // Pops in past its size and settles, holds, then fades; the next step starts it over.
        markTween.Kill();
        mark.Transform.KillTweens();
        mark.Transform.LocalScale = new Vector3(0.4f);
        mark.Transform.TweenScale(1f, 0.22f).SetEase(Ease.OutBack);
        markTween = mark.TweenAlpha(0f, 0.25f).SetDelay(markSeconds).OnComplete(hideMark ??= HideMark);
        OnChargeStep?.Raise();
    }

    /// <summary>Handler (of the slap): takes the mark away at once, so it never covers the slap's figure.</summary>
    public void HideMark()
    {
        markTween.Kill();
        mark.SceneObject.SetActive(false);
    }

    private void Place()
    {
        var camera = Engine.Cameras.Main;
        if (camera is null || FeedbackTargets.Find(Scene, ref hand, FeedbackTargets.HandTag) is not { } found
            || mark.RectTransform.Parent is not { } parent)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(found.Transform.Position);
        if (!parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local))
        {
            return;
        }

        var rect = mark.RectTransform;
        var size = rect.Size;
        var area = parent.Rect;
        var parentOnScreen = parent.ScreenRect;
        var unit = parentOnScreen.Width > 0f ? area.Width / parentOnScreen.Width : 1f;

        // The mark's footprint on screen at a position: its size as the pop-in overshoots it, with
        // half the gap it keeps around it.
        var kept = (size * PopRoom) + new Vector2(ClearGap);
        UiRect Full(Vector2 at) => new(
            parentOnScreen.X + ((at.X - (kept.X * 0.5f) - area.Min.X) / unit),
            parentOnScreen.Y + ((at.Y - (kept.Y * 0.5f) - area.Min.Y) / unit),
            kept.X / unit,
            kept.Y / unit);

        var position = Within(area, size, local);
        if (ScreenRects.FirstHit(keepClear, alsoKeepClear, Full(position)) is { } covered)
        {
            // Over the HUD or the arrow: the other side of the hand, or beside what it covers (left,
            // right, below or above it), whichever clear spot is nearest; failing all, beside it on the near side.
            var half = size * (0.5f * PopRoom);
            var onScreen = Full(position);
            var coveredSize = new Vector2(covered.Width, covered.Height) * unit;
            var offset = ((coveredSize + (2f * half)) * 0.5f) + new Vector2(ClearGap);
            var centre = position + ((covered.Center - onScreen.Center) * unit);
            Span<Vector2> spots =
            [
                Within(area, size, local, flip: true),
                Held(area, half, new Vector2(centre.X - offset.X, position.Y)),
                Held(area, half, new Vector2(centre.X + offset.X, position.Y)),
                Held(area, half, new Vector2(position.X, centre.Y - offset.Y)),
                Held(area, half, new Vector2(position.X, centre.Y + offset.Y)),
            ];
            var nearest = float.PositiveInfinity;
            var chosen = spots[MathF.Abs(spots[1].X - position.X) <= MathF.Abs(spots[2].X - position.X) ? 1 : 2];
            foreach (var spot in spots)
            {
                var distance = Vector2.DistanceSquared(spot, position);
                if (distance < nearest && ScreenRects.FirstHit(keepClear, alsoKeepClear, Full(spot)) is null)
                {
                    (nearest, chosen) = (distance, spot);
                }
            }

            position = chosen;
        }

        rect.LocalPosition = new Vector3(position, 0f);
    }

    // Beside the hand, and on screen: a hand charging in the top band gets its mark below it, and
    // one at a side edge gets it pulled in.
    internal Vector2 Within(UiRect area, Vector2 size, Vector2 hand, bool flip = false)
    {
        var half = size * (0.5f * PopRoom);
        var position = hand + markOffset;
        var above = !(position.Y + half.Y > area.Max.Y || position.Y - half.Y < area.Min.Y);
        if (above == flip)
        {
            position.Y = hand.Y - markOffset.Y;
        }

        position.X = Math.Clamp(position.X, area.Min.X + half.X, Math.Max(area.Min.X + half.X, area.Max.X - half.X));
        position.Y = Math.Clamp(position.Y, area.Min.Y + half.Y, Math.Max(area.Min.Y + half.Y, area.Max.Y - half.Y));
        return position;
    }

    // Held inside the area, room for the pop-in kept.
    private static Vector2 Held(UiRect area, Vector2 half, Vector2 at) => new(
        Math.Clamp(at.X, area.Min.X + half.X, Math.Max(area.Min.X + half.X, area.Max.X - half.X)),
        Math.Clamp(at.Y, area.Min.Y + half.Y, Math.Max(area.Min.Y + half.Y, area.Max.Y - half.Y)));

    // One string per multiplier, made the first time it is reached.
    private string Label(float multiplier)
    {
        if (!labels.TryGetValue(multiplier, out var label))
        {
            label = "\u00D7" + multiplier.ToString("0.##", CultureInfo.InvariantCulture);
            labels.Add(multiplier, label);
        }

        return label;
    }
}
