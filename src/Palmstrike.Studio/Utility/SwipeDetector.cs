using System.Numerics;
using Palmstrike.Platform.Input;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>
/// Reports four-direction swipes through a shared 2-vector event, with the unit direction. A swipe is
/// travel along the dominant axis beyond <see cref="SWIPE_THRESHOLD"/> pixels, measured from the last
/// report (or from where the touch began); while the finger moves, or only at release when
/// <see cref="detectSwipeAfterRelease"/> is set. Every touch feeds the same two positions.
/// </summary>
public class SwipeDetector : Component
{
    private Vector2 fingerDownPos;

    private Vector2 fingerUpPos;

    public bool detectSwipeAfterRelease;

    /// <summary>Pixels of travel that must be exceeded (not merely reached).</summary>
    public float SWIPE_THRESHOLD = 20f;

    public Vector2GameEvent? onSwipe;

    /// <summary>Compares the two positions and reports a swipe when one axis dominates past the threshold.</summary>
    public void DetectSwipe()
    {
        var vertical = VerticalMoveValue();
        var horizontal = HorizontalMoveValue();
        if (vertical > SWIPE_THRESHOLD && vertical > horizontal)
        {
            var d = fingerDownPos.Y - fingerUpPos.Y;
            if (d > 0f)
            {
                OnSwipeUp();
            }
            else if (d < 0f)
            {
                OnSwipeDown();
            }

            fingerUpPos = fingerDownPos;
        }
        else if (horizontal > SWIPE_THRESHOLD && horizontal > vertical)
        {
            var d = fingerDownPos.X - fingerUpPos.X;
            if (d > 0f)
            {
                OnSwipeRight();
            }
            else if (d < 0f)
            {
                OnSwipeLeft();
            }

            fingerUpPos = fingerDownPos;
        }

        // Otherwise the reference stays, and travel keeps adding up until one axis passes and dominates.
    }

    public float VerticalMoveValue() => MathF.Abs(fingerDownPos.Y - fingerUpPos.Y);

    public float HorizontalMoveValue() => MathF.Abs(fingerDownPos.X - fingerUpPos.X);

    public void OnSwipeUp() => onSwipe?.Raise(new Vector2(0f, 1f));

    public void OnSwipeDown() => onSwipe?.Raise(new Vector2(0f, -1f));

    public void OnSwipeLeft() => onSwipe?.Raise(new Vector2(-1f, 0f));

    public void OnSwipeRight() => onSwipe?.Raise(new Vector2(1f, 0f));

    protected override void OnUpdate()
    {
        // The engine's own list, in its order: the same touches InputHelper.GetTouches copies, without a copy a frame.
        var touches = Engine.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase == TouchPhase.Began)
            {
                fingerUpPos = touch.Position;
                fingerDownPos = touch.Position;
            }

            if (!detectSwipeAfterRelease && touch.Phase == TouchPhase.Moved)
            {
                fingerDownPos = touch.Position;
                DetectSwipe();
            }

            if (touch.Phase == TouchPhase.Ended)
            {
                fingerDownPos = touch.Position;
                DetectSwipe();
            }
        }
    }
}
