using System.Numerics;
using Palmstrike.Platform.Input;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

/// <summary>
/// Lets the keys work the panels: the first open group of <see cref="groups"/> (the one on top) has
/// the focus, starting on its main button; Tab and Shift+Tab walk its controls in order, the arrow
/// keys move to the nearest control that way, and Enter or Space presses the focused one. A ring
/// around the focused control shows where the focus is while the keys are in use (from a key press
/// until the next press of the pointer); a click on a control moves the focus there.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>The panels the keys can work, the one drawn on top first.</summary>
    public FocusGroup[] groups = [];

    /// <summary>Drawn around the focused control, this far outside it (in the ring's canvas units).</summary>
    public RectTransform ring = null!;

    public float ringPadding = 14f;

    private readonly List<Button> controls = [];
    private FocusGroup? open;
    private Button? lastSelected;
    private bool keysInUse;

    /// <summary>The control Enter or Space would press now; null while no group is open.</summary>
    public Button? Focused { get; private set; }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.Keys != NavigationKeys.None || input.BackPressed)
        {
            keysInUse = true;
        }
        else if (input.Pressed)
        {
            keysInUse = false;
        }

        var group = OpenGroup();
        if (!ReferenceEquals(group, open))
        {
            open = group;
            Focused = null;
            lastSelected = Engine.Ui.SelectedButton;
            if (group is not null)
            {
                group.CollectControls(controls);
                Focused = group.defaultFocus is { } main && controls.Contains(main) ? main : controls.Count > 0 ? controls[0] : null;
            }
        }

        if (group is null)
        {
            controls.Clear();
            ShowRing(null);
            return;
        }

        // A control clicked or pressed takes the focus, so the keys carry on from where the pointer was.
        var selected = Engine.Ui.SelectedButton;
        if (!ReferenceEquals(selected, lastSelected))
        {
            lastSelected = selected;
            if (selected is not null && controls.Contains(selected))
            {
                Focused = selected;
            }
        }

        if (Focused is not null && !Focused.IsInteractable())
        {
            group.CollectControls(controls);
            Focused = controls.Count > 0 ? controls[0] : null;
        }

        var keys = Engine.Input.Keys;
        if (keys != NavigationKeys.None && Focused is not null)
        {
            Move(keys);
            if ((keys & NavigationKeys.Confirm) != 0)
            {
                Focused.Press();
            }
        }

        ShowRing(keysInUse ? Focused : null);
    }

    private FocusGroup? OpenGroup()
    {
        foreach (var group in groups)
        {
            if (group.IsOpen)
            {
                return group;
            }
        }

        return null;
    }

    private void Move(NavigationKeys keys)
    {
        var index = controls.IndexOf(Focused!);
        if (index < 0 || controls.Count == 0)
        {
            return;
        }

        if ((keys & NavigationKeys.Next) != 0)
        {
            Focused = controls[(index + 1) % controls.Count];
        }
        else if ((keys & NavigationKeys.Previous) != 0)
        {
            Focused = controls[(index + controls.Count - 1) % controls.Count];
        }
        else if (Direction(keys) is { } direction && Nearest(Focused!, direction) is { } next)
        {
            Focused = next;
        }
    }

    private static Vector2? Direction(NavigationKeys keys) =>
        (keys & NavigationKeys.Up) != 0 ? Vector2.UnitY
        : (keys & NavigationKeys.Down) != 0 ? -Vector2.UnitY
        : (keys & NavigationKeys.Left) != 0 ? -Vector2.UnitX
        : (keys & NavigationKeys.Right) != 0 ? Vector2.UnitX
        : null;

    /// <summary>
    /// The control that lies that way on screen (within about sixty degrees of it), the nearest first,
    /// a step straight along the way counting for less than one across it; none when nothing lies that way.
    /// </summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var control in controls)
        {
            if (ReferenceEquals(control, from))
            {
                continue;
            }

            var offset = Centre(control) - origin;
            var along = Vector2.Dot(offset, direction);
            var across = MathF.Abs(Vector2.Dot(offset, new Vector2(-direction.Y, direction.X)));
            if (along <= 1f || across > 2f * along)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }

        return best;
    }

    private static Vector2 Centre(Button button)
    {
        var rect = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
    }

    private void ShowRing(Button? around)
    {
        if (around is null || around.SceneObject.GetComponent<RectTransform>() is not { } target || ring.Parent is not { } parent)
        {
            if (ring.SceneObject.ActiveSelf)
            {
                ring.SceneObject.SetActive(false);
            }

            return;
        }

        var rect = target.ScreenRect;
        var scale = ring.Canvas is { } canvas && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        if (!parent.ScreenPointToLocal(new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)), out var local))
        {
            return;
        }

        ring.AnchorMin = new Vector2(0.5f, 0.5f);
        ring.AnchorMax = new Vector2(0.5f, 0.5f);
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = local + ((parent.Pivot - new Vector2(0.5f, 0.5f)) * parent.Size);
        ring.SizeDelta = (new Vector2(rect.Width, rect.Height) / scale) + new Vector2(2f * ringPadding);
        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }
    }
}
