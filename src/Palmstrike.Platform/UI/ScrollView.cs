using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Scrolls a tall content element up and down inside this element, its window: by dragging (with a
/// glide after a flick), by the mouse wheel over it, or from code. A press that starts on a button in
/// the list and then drags is a scroll, not a click: the button lets go of it. It runs on real time,
/// so it scrolls in menus that stand over a paused game.
/// </summary>
public sealed class ScrollView : Component
{
    [SerializeField]
    private RectTransform? content;

    [SerializeField]
    private float wheelStep = 180f;

    [SerializeField]
    private float dragThreshold = 12f;

    [SerializeField]
    private float deceleration = 4f;

    private bool tracking;
    private bool dragging;
    private float pressY;
    private float lastY;
    private float velocity;
    private float wheelPending;

    /// <summary>The element that scrolls: anchored to the window's top edge, as tall as what it holds.</summary>
    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public float WheelStep
    {
        get => wheelStep;
        set => wheelStep = value;
    }

    /// <summary>Screen pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = value;
    }

    /// <summary>How fast a glide dies away, per second (larger stops sooner).</summary>
    public float Deceleration
    {
        get => deceleration;
        set => deceleration = value;
    }

    /// <summary>How far the content is scrolled down, in canvas units (0 shows its top).</summary>
    public float Position
    {
        get => content?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (content is not null)
            {
                content.AnchoredPosition = content.AnchoredPosition with { Y = Math.Clamp(value, 0f, MaxPosition) };
            }
        }
    }

    /// <summary>The farthest the content can scroll: its height beyond the window's.</summary>
    public float MaxPosition => content is null ? 0f : MathF.Max(0f, content.Size.Y - Window.Size.Y);

    /// <summary>True while a press on the list is moving it.</summary>
    public bool IsDragging => dragging;

    private RectTransform Window => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Scrolls, at once, so that the band from <paramref name="top"/> down <paramref name="height"/> units of the content is in the window, centred when it can be.</summary>
    public void ShowBand(float top, float height)
    {
        Stop();
        Position = top + (height * 0.5f) - (Window.Size.Y * 0.5f);
    }

    /// <summary>Ends any drag, glide or wheel movement where it stands.</summary>
    public void Stop()
    {
        tracking = false;
        dragging = false;
        velocity = 0f;
        wheelPending = 0f;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnUpdate()
    {
        if (content is null)
        {
            return;
        }

        var input = Engine.Input;
        var delta = Engine.Time.RealDeltaTime;
        var window = Window;
        var point = input.Position;
        var over = window.ContainsScreenPoint(point) && RectMask.Admits(SceneObject, point);

        if (input.Pressed && over)
        {
            tracking = true;
            dragging = false;
            velocity = 0f;
            wheelPending = 0f;
            pressY = point.Y;
            lastY = point.Y;
        }

        if (tracking && input.Held && !input.Released)
        {
            if (!dragging && MathF.Abs(point.Y - pressY) > dragThreshold)
            {
                dragging = true;
                Engine.Ui.CancelPress();
            }

            if (dragging)
            {
                // The content follows the finger: pixels become canvas units at the window's own scale.
                var moved = (point.Y - lastY) / UnitsToPixels(window);
                Position += moved;
                velocity = delta > 0f ? float.Lerp(velocity, moved / delta, 0.5f) : velocity;
            }

            lastY = point.Y;
        }
        else if (tracking)
        {
            tracking = false;
            dragging = false;
        }
        else if (velocity != 0f)
        {
            Position += velocity * delta;
            velocity *= MathF.Exp(-deceleration * delta);
            if (MathF.Abs(velocity) < 20f || Position <= 0f || Position >= MaxPosition)
            {
                velocity = 0f;
            }
        }

        // A notch away from the player scrolls towards the top, as every list on a desktop does.
        if (input.ScrollDelta != 0f && over)
        {
            velocity = 0f;
            wheelPending -= input.ScrollDelta * wheelStep;
        }

        if (wheelPending != 0f)
        {
            var step = wheelPending * (1f - MathF.Exp(-18f * delta));
            var before = Position;
            Position += MathF.Abs(wheelPending) < 1f ? wheelPending : step;
            wheelPending = Position == before ? 0f : wheelPending - (Position - before);
        }
    }

    private static float UnitsToPixels(RectTransform window)
    {
        var matrix = window.LocalToScreenMatrix;
        var scale = MathF.Sqrt((matrix.M21 * matrix.M21) + (matrix.M22 * matrix.M22));
        return scale > 0f ? scale : 1f;
    }
}
