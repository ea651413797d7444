using System.Numerics;
using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

/// <summary>
/// Moves the tutorial's finger through the move the hint shows, in step with the hint's frames: it
/// touches the hand, and either swipes through the win area towards the target at once, or first
/// drags the hand down into the edge band and holds there while the band glows and a meter fills,
/// then swipes and lifts. Each frame of the hint moves the finger along that frame's stretch of the
/// path over that frame's time, so the picture and the motion never drift apart. The hint's line of text is put
/// where it covers neither the target, the win area, the arrow nor the hand (all of it as drawn).
/// </summary>
public sealed class TutorialGesture : Component
{
    private const float FramesPerSecond = 30f;

    public TutorialManager tutorial = null!;

    /// <summary>The hint's speed, as the tutorial reads it.</summary>
    public FloatVariable speedMultiplier = null!;

    /// <summary>How high the edge band the finger holds in sits, as a share of the screen height.</summary>
    public float edgeHeight = 0.06f;

    /// <summary>
    /// The game's own band glow, which the hint lights as a real charge would: faint while the finger
    /// drags or swipes, the bottom band bright while it holds. Found in the scene when unset.
    /// </summary>
    public ChargeBandGlow? bandGlow;

    /// <summary>The charge the hint's meter shows, 0 to 1; the real charge is left alone.</summary>
    public FloatVariable? demoCharge;

    /// <summary>The line of text's box, moved clear of what the player must see.</summary>
    public RectTransform? textBox;

    /// <summary>Screen pixels kept between the text and what it must not cover.</summary>
    public float clearance = 16f;

    private Sprite? shownSprite;
    private BandGlowLevel shownGlow;
    private readonly List<MeshRenderer> handLooks = [];
    private SceneObject? hand;
    private SceneObject? handLooksOf;
    private SceneObject? winArea;
    private Bounds? targetLooks;
    private RectTransform? arrow;
    private Stage stage = Stage.None;
    private bool holds;
    private float elapsed;
    private float length;

    private enum Stage
    {
        None,
        Touch,
        Drag,
        Hold,
        Swipe,
        Lift,
    }

    protected override void OnLateUpdate()
    {
        var image = tutorial.image;
        if (!image.SceneObject.ActiveSelf)
        {
            shownSprite = null;
            stage = Stage.None;
            Show(BandGlowLevel.Off, 0f);
            return;
        }

        if (!ReferenceEquals(image.Sprite, shownSprite))
        {
            shownSprite = image.Sprite;
            StartFrame();
        }
        else
        {
            elapsed += Engine.Time.DeltaTime * speedMultiplier.Value;
        }

        var progress = length > 0f ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;

        // Measured and placed again every frame: the camera's first swoop and a window changing shape
        // move the path and what the text must clear.
        if (stage != Stage.None && TryPath(out var touch, out var edge, out var swipe))
        {
            Follow(progress, touch, edge, swipe);
            PlaceText(edge);
        }

        switch (stage)
        {
            case Stage.Drag:
                Show(BandGlowLevel.Faint, 0f);
                break;
            case Stage.Hold:
                Show(BandGlowLevel.Bright, progress);
                break;
            case Stage.Swipe:
                Show(holds ? BandGlowLevel.Faint : BandGlowLevel.Off, holds ? 1f : 0f);
                break;
            default:
                Show(BandGlowLevel.Off, 0f);
                break;
        }
    }

    private void StartFrame()
    {
        var type = tutorial.tutorialType;
        var frame = Array.IndexOf(type.sprites, shownSprite);
        stage = frame < 0 ? Stage.None : StageOf(type.sprites[frame]);
        elapsed = 0f;
        length = frame < 0 || frame >= type.times.Length ? 0f : type.times[frame] / FramesPerSecond;
        if (frame == 0)
        {
            holds = Array.Exists(type.sprites, static s => StageOf(s) == Stage.Hold);
            hand = Scene.FindWithTag(GameTags.Hand);
            winArea = Scene.FindWithTag(GameTags.WinArea);
            targetLooks = Scene.FindWithTag(GameTags.Target) is { } target ? VisibleBounds(target) : null;

            // The direction arrow belongs to the HUD.
            arrow = Scene.FindObjectOfType<UiManager>()?.directionArrow.SceneObject.GetComponentInChildren<Image>()?.RectTransform;
        }
    }

    /// <summary>
    /// Puts the finger on its stretch of the path for this share of the frame: touch, drag, hold,
    /// swipe, lift, a swipe starting where the finger is. The path is measured anew every frame, so
    /// it stays on the hand while the camera settles or the window changes shape.
    /// </summary>
    private void Follow(float progress, Vector2 touch, Vector2 edge, Vector2 swipe)
    {
        var (from, to, ease) = stage switch
        {
            Stage.Touch => (touch, touch, Ease.Linear),
            Stage.Drag => (touch, edge, Ease.InOutSine),
            Stage.Hold => (edge, edge, Ease.Linear),
            Stage.Swipe => (holds ? edge : touch, swipe, Ease.OutCubic),
            _ => (swipe, swipe, Ease.Linear),
        };
        var moved = speedMultiplier.Value > 0f ? Easing.Evaluate(ease, progress) : 0f;
        tutorial.image.RectTransform.AnchoredPosition = Vector2.Lerp(from, to, moved);
    }

    private static Stage StageOf(Sprite sprite) => sprite.Name switch
    {
        "tutorial_touch" => Stage.Touch,
        "tutorial_drag" => Stage.Drag,
        "tutorial_hold" => Stage.Hold,
        "tutorial_swipe" => Stage.Swipe,
        "tutorial_lift" => Stage.Lift,
        _ => Stage.None,
    };

    // The glow is told only when it changes: between hints the hand's own glow is left alone.
    private void Show(BandGlowLevel glow, float charge)
    {
        if (glow != shownGlow)
        {
            shownGlow = glow;
            bandGlow ??= Scene.FindObjectOfType<ChargeBandGlow>();
            switch (glow)
            {
                case BandGlowLevel.Bright:
                    bandGlow?.DemonstrateBand((int)ChargeBand.Bottom);
                    break;
                case BandGlowLevel.Faint:
                    bandGlow?.DemonstrateDrag();
                    break;
                default:
                    bandGlow?.EndDemonstration();
                    break;
            }
        }

        if (demoCharge is not null && demoCharge.Value != charge)
        {
            demoCharge.Value = charge;
        }
    }

    private bool TryPath(out Vector2 touch, out Vector2 edge, out Vector2 swipe)
    {
        touch = edge = swipe = Vector2.Zero;

        // A level made again (a restart from the menu) brings a new hand and win area.
        if (hand is not { IsDestroyed: false } || winArea is not { IsDestroyed: false })
        {
            hand = Scene.FindWithTag(GameTags.Hand);
            winArea = Scene.FindWithTag(GameTags.WinArea);
        }

        var camera = Engine.Cameras.Main;
        var canvas = tutorial.image.Canvas;
        if (hand is not { IsDestroyed: false } || winArea is not { IsDestroyed: false } || camera is null || canvas is null)
        {
            return false;
        }

        var scale = canvas.ScaleFactor;
        var centre = new Vector2(camera.PixelWidth, camera.PixelHeight) * 0.5f;
        Vector2 OnCanvas(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return (new Vector2(p.X, p.Y) - centre) / scale;
        }

        touch = OnCanvas(hand.Transform.Position);
        edge = new Vector2(touch.X, ((camera.PixelHeight * edgeHeight) - centre.Y) / scale);
        swipe = OnCanvas(winArea.Transform.Position);
        return true;
    }

    /// <summary>
    /// Tries the text box at heights across the screen, the middle first, and keeps the first that
    /// covers nothing the player must see; where every height covers something, the one that covers least.
    /// </summary>
    private void PlaceText(Vector2 edge)
    {
        if (textBox is null || textBox.Canvas is not { } canvas || Engine.Cameras.Main is not { } camera)
        {
            return;
        }

        var scale = canvas.ScaleFactor;
        var screen = new Vector2(camera.PixelWidth, camera.PixelHeight);
        var size = textBox.Size * scale;
        Span<UiRect> avoid = stackalloc UiRect[8];
        Span<float> weight = stackalloc float[8];
        var count = 0;
        // The target and the arrow must be seen; the hand and the win area only matter less.
        if (targetLooks is { } looks)
        {
            weight[count] = 10f;
            avoid[count++] = ScreenRects.OfWorld(camera, looks);
        }

        if (winArea is { IsDestroyed: false } && winArea.GetComponent<Collider>() is { } area)
        {
            weight[count] = 1f;
            avoid[count++] = ScreenRects.OfWorld(camera, area.Bounds);
        }

        // All of the hand as drawn, fingers and cuff: its collider is only a ball in the palm.
        if (hand is { IsDestroyed: false })
        {
            if (!ReferenceEquals(handLooksOf, hand))
            {
                handLooksOf = hand;
                handLooks.Clear();
                handLooks.AddRange(hand.GetComponentsInChildren<MeshRenderer>());
            }

            var drawn = handLooks.Count > 0 ? ScreenRects.OfMeshes(camera, handLooks) : default;
            if (drawn.Width <= 0f && hand.GetComponent<Collider>() is { } ball)
            {
                drawn = ScreenRects.OfWorld(camera, ball.Bounds);
            }

            weight[count] = 1f;
            avoid[count++] = drawn;
        }

        if (arrow is { IsDestroyed: false } && arrow.SceneObject.ActiveInHierarchy)
        {
            weight[count] = 10f;
            avoid[count++] = arrow.ScreenRect;
        }

        // The spot the finger holds in: the text must not hide the band being taught.
        var finger = tutorial.image.RectTransform.Size * scale * 0.5f;
        var hold = (edge * scale) + (screen * 0.5f);
        if (holds && count < avoid.Length)
        {
            weight[count] = 1f;
            avoid[count++] = UiRect.FromMinMax(hold - finger, hold + finger);
        }

        var best = float.MaxValue;
        var bestY = 0f;
        var top = screen.Y - (size.Y * 0.5f) - (screen.Y * 0.16f);
        var bottom = size.Y * 0.5f;
        var step = MathF.Max(8f, screen.Y / 80f);
        for (var offset = 0f; offset <= screen.Y; offset += step)
        {
            for (var sign = 1f; sign >= -1f; sign -= 2f)
            {
                var y = (screen.Y * 0.5f) + (sign * offset);
                if (y > top || y < bottom)
                {
                    continue;
                }

                var box = new UiRect((screen.X - size.X) * 0.5f, y - (size.Y * 0.5f), size.X, size.Y);
                var covered = 0f;
                for (var i = 0; i < count; i++)
                {
                    covered += weight[i] * Overlap(box, avoid[i], clearance);
                }

                if (covered < best)
                {
                    best = covered;
                    bestY = y;
                }
            }

            if (best == 0f)
            {
                break;
            }
        }

        if (best < float.MaxValue)
        {
            textBox.AnchorMin = new Vector2(0.5f, 0.5f);
            textBox.AnchorMax = new Vector2(0.5f, 0.5f);
            textBox.AnchoredPosition = new Vector2(0f, (bestY - (screen.Y * 0.5f)) / scale);
        }
    }

    /// <summary>The box the text keeps clear of the target: its collider's, grown by a quarter each way for the parts around it.</summary>
    public static Bounds? VisibleBounds(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetComponentInChildren<Collider>() is { } collider
            ? new Bounds(collider.Bounds.Center, collider.Bounds.Size * 1.5f)
            : null;
    }

    private static float Overlap(UiRect a, UiRect b, float margin)
    {
        var width = MathF.Min(a.X + a.Width, b.X + b.Width + margin) - MathF.Max(a.X, b.X - margin);
        var height = MathF.Min(a.Y + a.Height, b.Y + b.Height + margin) - MathF.Max(a.Y, b.Y - margin);
        return width > 0f && height > 0f ? width * height : 0f;
    }
}
