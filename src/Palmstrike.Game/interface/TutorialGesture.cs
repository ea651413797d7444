using System.Numerics;
using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

/// <summary>
/// Moves the tutorial's finger through the move the level asks for, in step with the hint's frames:
/// it touches the hand, drags it to the edge band below, holds there while the charge fills, swipes
/// through the win area towards the target and lifts. Each frame change starts that frame's stretch
/// of the path over that frame's time, so the picture and the motion never drift apart.
/// </summary>
public sealed class TutorialGesture : Component
{
    private const float FramesPerSecond = 30f;

    public TutorialManager tutorial = null!;

    /// <summary>The hint's speed, as the tutorial reads it.</summary>
    public FloatVariable speedMultiplier = null!;

    /// <summary>How high the edge band the finger holds in sits, as a share of the screen height.</summary>
    public float edgeHeight = 0.06f;

    private Sprite? shownSprite;
    private int frame = -1;

    protected override void OnLateUpdate()
    {
        var image = tutorial.image;
        if (!image.SceneObject.ActiveSelf)
        {
            shownSprite = null;
            return;
        }

        if (ReferenceEquals(image.Sprite, shownSprite))
        {
            return;
        }

        shownSprite = image.Sprite;
        var sprites = tutorial.tutorialType.sprites;
        frame = Array.IndexOf(sprites, shownSprite);
        if (frame < 0 || !TryPath(out var touch, out var edge, out var swipe))
        {
            return;
        }

        // Touch, drag, hold, swipe, lift: where each frame starts and ends.
        var (from, to) = frame switch
        {
            0 => (touch, touch),
            1 => (touch, edge),
            2 => (edge, edge),
            3 => (edge, swipe),
            _ => (swipe, swipe),
        };
        var rect = image.RectTransform;
        Engine.Tweens.Kill(rect);
        rect.AnchoredPosition = from;
        var speed = speedMultiplier.Value;
        if (to != from && speed > 0f)
        {
            var seconds = tutorial.tutorialType.times[frame] / FramesPerSecond / speed;
            rect.TweenAnchoredPosition(to, seconds).SetEase(frame == 3 ? Ease.OutCubic : Ease.InOutSine);
        }
    }

    private bool TryPath(out Vector2 touch, out Vector2 edge, out Vector2 swipe)
    {
        touch = edge = swipe = Vector2.Zero;
        var hand = Scene.FindWithTag(GameTags.Hand);
        var winArea = Scene.FindWithTag(GameTags.WinArea);
        var camera = Engine.Cameras.Main;
        var canvas = tutorial.image.Canvas;
        if (hand is null || winArea is null || camera is null || canvas is null)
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
}
